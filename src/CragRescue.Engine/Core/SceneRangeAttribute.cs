namespace CragRescue.Engine;

/// <summary>
/// The values a scene file may give a numeric field (every number of it, for a vector or an array). A value outside
/// is refused when the file loads, with its file, line, object and this range, before it can hang or swamp the
/// game. A field without one still has to stay within <see cref="Default"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRangeAttribute(double min, double max) : Attribute
{
    /// <summary>What any number in a content file may be unless its field says otherwise: far beyond what a
    /// level, a page or a price needs, and far below where a float stops counting whole units.</summary>
    public static readonly SceneRangeAttribute Default = new(-1_000_000, 1_000_000);

    public double Min { get; } = min;
    public double Max { get; } = max;

    public bool Holds(double v) => v >= Min && v <= Max;

    public override string ToString() => FormattableString.Invariant($"{Min:G} to {Max:G}");
}

/// <summary>
/// Marks a static method of a component type that checks the component as a scene file sets it, once every
/// reference of the file is resolved: <c>static string? Check(PlannedComponent c)</c> returns why the component
/// cannot be built (a rope far too long to simulate), or null. The file is then refused like any other fault.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ScenePlanCheckAttribute : Attribute
{
}
