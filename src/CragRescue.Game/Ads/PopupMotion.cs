using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>
/// How the ad layer's popups move: a panel drops in from above with a spring, and buttons pop up from
/// nothing. Both ignore the time scale so that a popup over a paused level still arrives.
/// </summary>
public static class PopupMotion
{
    /// <summary>Puts the panel at its place first, so a second opening mid-slide starts over instead of
    /// settling wherever the first slide had got to.</summary>
    public static void SlideIn(SceneObject? panel)
    {
        if (panel is null) return;
        Tween.Stop(panel, TweenKind.Position);
        panel.Transform.LocalPosition = Vector3.Zero;
        Tween.MoveFrom(panel, new Vector3(0, 1000, 0), time: 0.4f, ease: Ease.Spring, isLocal: true, ignoreTimeScale: true);
    }

    /// <summary>Grows a button from nothing to full size after <paramref name="delay"/> seconds.</summary>
    public static void PopIn(SceneObject? button, float time, float delay = 0f)
    {
        if (button is null) return;
        Tween.Stop(button, TweenKind.Scale);
        button.Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(button, new Vector3(0, 0, 1), time: time, delay: delay, ease: Ease.Spring, ignoreTimeScale: true);
    }
}
