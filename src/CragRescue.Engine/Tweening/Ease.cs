namespace CragRescue.Engine.Tweening;

/// <summary>
/// The easing curves a tween can follow: linear, a spring, and the in / out / in-out forms of the
/// classic Penner families. Content files and code may also name them as strings ("easeOutQuart",
/// "linear", "spring"); see <see cref="Easing.Parse"/>.
/// </summary>
public enum Ease
{
    Linear,
    Spring,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
