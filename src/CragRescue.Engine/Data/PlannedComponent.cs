using System.Numerics;

namespace CragRescue.Engine.Data;

/// <summary>A component as a scene file sets it, before anything is built: what a <see cref="ScenePlanCheckAttribute"/>
/// method looks at (the world positions of its object and of the objects it refers to, the numbers it is given).</summary>
public sealed class PlannedComponent
{
    readonly ComponentPlan _plan;

    internal PlannedComponent(ComponentPlan plan) => _plan = plan;

    /// <summary>The value the check read first, to name its file and line when the check refuses.</summary>
    internal DataNode? Blamed { get; private set; }

    /// <summary>The object's path in the scene.</summary>
    public string Path => _plan.Owner.Path;

    /// <summary>Where the object will stand in the world.</summary>
    public Vector3 Position => WorldPosition(_plan.Owner);

    /// <summary>The number the file gives <paramref name="field"/>, or <paramref name="absent"/> when it gives none.</summary>
    public double Number(string field, double absent)
    {
        var f = Last(field);
        if (f?.Value is not ConstantValue { Value: IConvertible v } || v is string or bool) return absent;
        Blamed ??= f.Value.Node;
        return Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Where the object that <paramref name="field"/> refers to will stand, or null when it refers to none.</summary>
    public Vector3? PositionOf(string field)
    {
        var f = Last(field);
        if (f?.Value is not ReferenceValue { Target: { } target }) return null;
        Blamed ??= f.Value.Node;
        return WorldPosition(target);
    }

    // A later value of a field wins (an instance's over its prefab's).
    FieldPlan? Last(string field) => _plan.Fields.LastOrDefault(f => f.Member.Name == field);

    static Vector3 WorldPosition(ObjectPlan o)
    {
        var world = Matrix4x4.Identity;
        for (var x = o; x is not null; x = x.Parent)
            world *= Matrix4x4.CreateScale(x.Scale) * Matrix4x4.CreateFromQuaternion(x.Rotation) * Matrix4x4.CreateTranslation(x.Position);
        return Vector3.Transform(Vector3.Zero, world);
    }
}
