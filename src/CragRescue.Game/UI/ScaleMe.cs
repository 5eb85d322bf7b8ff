using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>Pops a row of buttons in, one after another, each time the object is shown.</summary>
public class ScaleMe : Behaviour
{
    public SceneObject[] buttons = Array.Empty<SceneObject>();
    public float time = 0.5f;
    public float delay = 1f;
    public float buttonQueDelay = 0.2f;
    public Ease easetype = Ease.OutBack;

    protected override void OnEnable()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is null) continue;
            Tween.ScaleFrom(buttons[i], new Vector3(0f, 0f, Tween.Keep), time: time, delay: (delay + i) * buttonQueDelay, ease: easetype);
            Log.Info("scaleme onenable");
        }
    }

    // A pop-in cut short must never leave a button small for the next opening.
    protected override void OnDisable()
    {
        foreach (var b in buttons)
        {
            if (b is null || b.IsDestroyed) continue;
            Tween.Stop(b, TweenKind.Scale);
            b.Transform.LocalScale = Vector3.One;
        }
    }
}
