/*
 * Showing the object hides its graphic at once and schedules FadeIn after delayTime; when loop is
 * set, FadeIn and FadeOut go on scheduling each other by name.
 */
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>Fades its object's text (or, without one, its image) in when shown; with <see cref="loop"/> it keeps blinking.</summary>
public class CrossFade : Behaviour
{
    [PerLaunch] public static CrossFade? instance;
    public float duration = 0.5f;
    public float delayTime = 0.5f;
    public Image? thisImg;
    public Text? thisText;
    public float waitTime = 1f;
    public bool loop;

    /// <summary>
    /// The text wins when both are present; with neither, this is null and the fades do nothing.
    /// </summary>
    Graphic? Target => (Graphic?)thisText ?? thisImg;

    protected override void OnCreate()
    {
        instance = this;
        thisImg = GetComponent<Image>();
        thisText = GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        Invoke(nameof(FadeIn), delayTime);
        Target?.CrossFadeAlpha(0f, 0f, true);
    }

    public void FadeIn()
    {
        Target?.CrossFadeAlpha(1f, duration, true);
        // waitTime counts from the start of the fade-in: the defaults give 0.5 s of fading, then
        // 0.5 s fully visible.
        if (loop) Invoke(nameof(FadeOut), waitTime);
    }

    public void FadeOut()
    {
        Target?.CrossFadeAlpha(0f, duration, true);
        Invoke(nameof(FadeIn), duration);
    }

    protected override void OnDisable() => Target?.CrossFadeAlpha(1f, duration, true);
}
