namespace CragRescue.Engine.Animation;

/// <summary>
/// One moving thing in a clip: a part of the model (by <see cref="Rig"/> name, a path "body/torso/head",
/// or "" for the animated object itself) and what of it moves. Position, rotation and scale take up to
/// three curves (a missing one leaves that axis at rest); a member track takes one.
/// </summary>
public sealed class ClipTrack
{
    public required string Part { get; init; }
    public required TrackTarget Target { get; init; }
    public Curve? X { get; init; }
    public Curve? Y { get; init; }
    public Curve? Z { get; init; }
    /// <summary>Member tracks: the component's type name ("CanvasGroup").</summary>
    public string? Component { get; init; }
    /// <summary>Member tracks: the float field or property ("Alpha"; case does not matter).</summary>
    public string? Member { get; init; }
    /// <summary>Member tracks: the value over time.</summary>
    public Curve? Value { get; init; }
}
