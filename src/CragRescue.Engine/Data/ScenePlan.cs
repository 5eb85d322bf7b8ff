using System.Numerics;

namespace CragRescue.Engine.Data;

/// <summary>One object of a checked scene or prefab, ready to be built. Prefab instances are already
/// expanded and their overrides applied.</summary>
internal sealed class ObjectPlan
{
    public required string Name;
    public required DataNode Node;
    public string? Id;
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    /// <summary>Built only when first switched on (see "lazy" in content files).</summary>
    public bool Lazy;
    /// <summary>A lazy object whose entry is read and checked only when it is first needed (<see cref="ScenePlanner.CheckLater"/>):
    /// until then it stands in without components or children.</summary>
    public bool Unchecked;
    /// <summary>The instance root an unchecked object's entry is to be planned under.</summary>
    public ObjectPlan? LaterInstanceRoot;
    /// <summary>What an unchecked object became once checked.</summary>
    public ObjectPlan? Checked;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    /// <summary>Why this object's content was refused (it stands in empty); null for a sound object.</summary>
    public string? Refused;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();
    public ObjectPlan? Parent;
    /// <summary>The root of the prefab instance (or of the file) this object belongs to; "@~/" starts there.</summary>
    public ObjectPlan? InstanceRoot;
    public SceneObject? Built;

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public ObjectPlan? Child(string name)
    {
        foreach (var c in Children) if (c.Name == name) return c;
        return null;
    }

    public IEnumerable<ObjectPlan> Subtree()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.Subtree()) yield return d;
    }
}

internal sealed class ComponentPlan
{
    public required Type Type;
    public required DataNode Node;
    public required ObjectPlan Owner;
    /// <summary>Field values in the order the file gives them; a later value of the same field wins.</summary>
    public readonly List<FieldPlan> Fields = new();
    public Component? Built;
}

internal sealed class FieldPlan
{
    public required SceneMember Member;
    public required ValuePlan Value;
}

internal abstract class ValuePlan
{
    public required DataNode Node;
}

internal sealed class ConstantValue : ValuePlan
{
    public object? Value;
}

/// <summary>"@path" — a reference to an object of the scene, or to one of its components.</summary>
internal sealed class ReferenceValue : ValuePlan
{
    public required string Path;
    public required Type Wanted;
    public required ObjectPlan Context;
    public ObjectPlan? Target;
}

/// <summary>"%prefab" — a template object (inactive, kept aside) that game code clones.</summary>
internal sealed class TemplateValue : ValuePlan
{
    public required ObjectPlan Template;
    public required Type Wanted;
}

internal sealed class CollectionValue : ValuePlan
{
    public required Type CollectionType;
    public required Type ElementType;
    public readonly List<ValuePlan> Items = new();
}

/// <summary>A plain data class (a [Serializable] class) written as an object.</summary>
internal sealed class NestedValue : ValuePlan
{
    public required Type Type;
    public readonly List<(SceneMember Member, ValuePlan Value)> Fields = new();
}

/// <summary>A whole checked scene: its root objects and the templates its fields refer to.</summary>
internal sealed class ScenePlan
{
    public readonly List<ObjectPlan> Roots = new();
    public readonly List<ObjectPlan> Templates = new();
    public required string File;
    /// <summary>The objects refused alone, each with its reason.</summary>
    public readonly List<ObjectPlan> Refused = new();
    /// <summary>The planner that left lazy objects unchecked, to check them when they are first needed.</summary>
    public ScenePlanner? Planner;
}
