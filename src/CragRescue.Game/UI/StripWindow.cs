using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// Shows only the thumbnails of a scrolling strip that sit inside its window, fading them at the edges;
/// the ones outside take no taps. Each thumbnail needs a canvas group.
/// </summary>
public class StripWindow : Behaviour
{
    public SceneObject? strip;
    public float width = 756f;
    public float fade = 120f;

    protected override void OnLateUpdate()
    {
        if (strip is null) return;
        float offset = strip.Transform.LocalPosition.X;
        var t = strip.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var thumb = t.GetChild(i).SceneObject;
            if (thumb.GetComponent<CanvasGroup>() is not { } g) continue;
            float outside = MathF.Abs(thumb.Transform.LocalPosition.X + offset) - width / 2f;
            float a = Math.Clamp(1f - outside / fade, 0f, 1f);
            g.Alpha = a;
            g.Interactable = g.BlocksRaycasts = a > 0.5f;
        }
    }
}
