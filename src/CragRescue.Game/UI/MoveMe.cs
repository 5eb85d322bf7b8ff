using CragRescue.Engine;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// Slides a page's buttons in from the side and fades the page in when it opens; slides them back out on
/// request. The page object stays active after <see cref="TweenOut"/>: whoever called it decides when it goes.
/// </summary>
public class MoveMe : Behaviour
{
    public int x;
    public float time = 0.5f;
    public SceneObject[] button = Array.Empty<SceneObject>();
    public Ease easetype = Ease.OutQuart;
    public CanvasGroup? canvasgroup;
    public Image? bg;
    public bool changeAlpha;

    /// <summary>Each button's own place, as the scene lays it out.</summary>
    System.Numerics.Vector3[]? _rest;

    protected override void OnEnable()
    {
        _rest ??= button.Select(b => b?.Transform.LocalPosition ?? default).ToArray();
        canvasgroup = GetComponent<CanvasGroup>();
        if (canvasgroup is not null) canvasgroup.Alpha = 0f;
        bg?.CrossFadeAlpha(0f, 0f, true);
        TweenIn();
    }

    public void TweenIn()
    {
        for (int i = 0; i < button.Length; i++)
        {
            if (button[i] is null) continue;
            Tween.MoveFrom(button[i], new System.Numerics.Vector3(x, Tween.Keep, Tween.Keep), time: time, delay: (i + 1) * 0.2f,
                ease: easetype, isLocal: true);
        }
        bg?.CrossFadeAlpha(1f, 0.5f, true);
        changeAlpha = true;
    }

    protected override void OnUpdate()
    {
        ParkHiddenButtons();
        if (!changeAlpha) return;
        if (canvasgroup is null) { changeAlpha = false; return; }
        canvasgroup.Alpha += Time.DeltaTime;
        if (canvasgroup.Alpha >= 1f) changeAlpha = false;
    }

    /// <summary>
    /// Slides the buttons back out, the last one in first: a row listed front first (the button nearest its
    /// far side leads the way in) then leaves back first, and no button ever passes over another.
    /// </summary>
    public void TweenOut()
    {
        for (int i = 0; i < button.Length; i++)
        {
            var b = button[button.Length - 1 - i];
            if (b is null) continue;
            Tween.MoveTo(b, new System.Numerics.Vector3(x, Tween.Keep, Tween.Keep), time: 0.5f, delay: (i + 1) * 0.2f,
                ease: easetype, isLocal: true);
        }
        changeAlpha = true;
        bg?.CrossFadeAlpha(0f, 0.5f, true);
    }

    /// <summary>
    /// A page may hide one of its buttons while it slides in (the character page shows either Select or the
    /// need-coins button); hiding stops the slide where it began, off screen. A hidden button waits at its
    /// own place instead, so it shows there when the page brings it out.
    /// </summary>
    void ParkHiddenButtons()
    {
        if (_rest is null) return;
        for (int i = 0; i < button.Length && i < _rest.Length; i++)
            if (button[i] is { ActiveSelf: false } b && !b.IsDestroyed) b.Transform.LocalPosition = _rest[i];
    }

    // A page opened again slides from where its buttons already are.
    protected override void OnDisable() => x = 0;
}
