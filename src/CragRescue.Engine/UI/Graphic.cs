using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

/// <summary>
/// Base of what a canvas draws (images, raw images, texts). Its colour's alpha, its cross-fade alpha and
/// the alpha of the canvas groups above it multiply. With <see cref="RaycastTarget"/> it catches the
/// pointer: a press on it goes to its button, and never to the 3D scene below.
/// </summary>
public abstract class Graphic : Component
{
    float _fadeAlpha = 1f;
    float _fadeFrom, _fadeTo, _fadeDuration, _fadeElapsed;
    bool _fading, _fadeUnscaled;

    [SceneField] public Color Color { get; set; } = Color.White;
    [SceneField] public bool RaycastTarget { get; set; } = true;

    /// <summary>The alpha a cross-fade has reached (multiplies the colour's alpha).</summary>
    public float FadeAlpha => _fadeAlpha;

    public bool IsFading => _fading;

    /// <summary>Fades the drawn alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds,
    /// in real time when <paramref name="ignoreTimeScale"/> (so it runs on a paused game). A duration of 0 sets it at once.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (duration <= 0f)
        {
            _fading = false;
            _fadeAlpha = alpha;
            return;
        }
        _fadeFrom = _fadeAlpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0;
        _fadeUnscaled = ignoreTimeScale;
        _fading = true;
    }

    internal void StepFade(float scaledDt, float unscaledDt)
    {
        if (!_fading) return;
        _fadeElapsed += _fadeUnscaled ? unscaledDt : scaledDt;
        float t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _fadeAlpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f) _fading = false;
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Adds this graphic's drawing to the frame.</summary>
    internal abstract void Emit(UiFrame frame, in UiLayoutBox box);
}
