namespace CragRescue.Engine;

/// <summary>
/// A non-public field or a property that scene files may set and that cloning copies. Public instance
/// fields are scene fields without it; [NonSceneField] opts a public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSceneFieldAttribute : Attribute
{
}
