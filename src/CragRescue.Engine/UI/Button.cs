using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

/// <summary>
/// A clickable element: a press on it and a release still over it runs <see cref="OnClick"/>. It lights
/// up under the pointer and sinks while pressed (its graphic is tinted and the button and its children
/// are drawn slightly smaller), so a click is felt. A button that is not interactable, or under a canvas
/// group that is not, is greyed and ignores the pointer, but still keeps it from the scene below.
/// </summary>
public sealed class Button : Component
{
    [SceneField] ButtonClickedEvent onClick = new();

    [SceneField] public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by the button's state; unset, the image on the same object.</summary>
    [SceneField] public Graphic? TargetGraphic { get; set; }
    [SceneField] public Color NormalColor { get; set; } = Color.White;
    [SceneField] public Color HighlightedColor { get; set; } = new(1.08f, 1.08f, 1.08f, 1f);
    [SceneField] public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    [SceneField] public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.7f);
    /// <summary>Drawn size while pressed, as a fraction.</summary>
    [SceneField] public float PressedScale { get; set; } = 0.93f;
    [SceneField] public float HighlightedScale { get; set; } = 1.03f;
    /// <summary>Seconds the tint and size take to follow the state (real time).</summary>
    [SceneField] public float FadeDuration { get; set; } = 0.08f;

    internal Color _tint = Color.White;
    internal float _scale = 1f;

    /// <summary>The calls made on a click; add actions in code with <c>OnClick.AddListener</c>.</summary>
    public ButtonClickedEvent OnClick
    {
        get => onClick ??= new ButtonClickedEvent();
        set => onClick = value ?? new ButtonClickedEvent();
    }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    internal Graphic? ResolveTarget() => TargetGraphic is { } g && !g.IsDestroyed ? g : GetComponent<Image>() ?? (Graphic?)GetComponent<RawImage>();

    internal void StepVisuals(float dt, bool groupInteractable)
    {
        bool usable = Interactable && groupInteractable;
        Color wantTint; float wantScale;
        if (!usable) { wantTint = DisabledColor; wantScale = 1f; }
        else if (IsPressed) { wantTint = PressedColor; wantScale = PressedScale; }
        else if (IsHovered) { wantTint = HighlightedColor; wantScale = HighlightedScale; }
        else { wantTint = NormalColor; wantScale = 1f; }
        float k = FadeDuration <= 0 ? 1f : Math.Clamp(dt / FadeDuration, 0f, 1f);
        _tint = Color.Lerp(_tint, wantTint, k);
        _scale += (wantScale - _scale) * k;
    }

    /// <summary>Runs the click as if the user had clicked (does nothing when not interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        _tint = Interactable ? NormalColor : DisabledColor;
        _scale = 1f;
    }
}
