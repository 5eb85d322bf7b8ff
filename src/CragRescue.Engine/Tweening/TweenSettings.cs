namespace CragRescue.Engine.Tweening;

/// <summary>The options every tween shares, gathered once from <see cref="Tween"/>'s named arguments.</summary>
internal readonly record struct TweenSettings(
    float Time,
    float Delay,
    Ease Ease,
    LoopType Loop,
    bool IsLocal,
    bool IgnoreTimeScale,
    Action? OnStart,
    Action? OnUpdate,
    Action? OnComplete);
