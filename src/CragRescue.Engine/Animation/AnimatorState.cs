namespace CragRescue.Engine.Animation;

/// <summary>A state of a controller: the clip it plays, at what speed, and (for a clip that ends) the state it
/// goes on to when the clip is over.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }
    public required AnimationClip Clip { get; init; }
    public float Speed { get; init; } = 1f;
    /// <summary>Where a non-looping clip goes once over; null holds its last pose.</summary>
    public string? Next { get; init; }
    /// <summary>Seconds of cross-fade into <see cref="Next"/>.</summary>
    public float NextFade { get; init; } = 0.2f;
}
