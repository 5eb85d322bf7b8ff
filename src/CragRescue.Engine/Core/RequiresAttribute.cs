namespace CragRescue.Engine;

/// <summary>Components this one cannot work without: adding it adds each of them first, unless the
/// object already has one.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}
