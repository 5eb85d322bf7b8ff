/*
 * Finds by reflection which of three per-frame methods a component type overrides and caches the
 * resulting mask per type, so the reflection is not repeated for each new component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CragRescue.Engine;

/// <summary>Which per-frame moments a component type overrides, so the frame loop only visits those.</summary>
internal static class CallbackTable
{
    static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Type t) => Cache.GetOrAdd(t, Compute);

    static CallbackMask Compute(Type t)
    {
        var m = CallbackMask.None;
        if (Overrides(t, nameof(Component.OnUpdate))) m |= CallbackMask.Update;
        if (Overrides(t, nameof(Component.OnLateUpdate))) m |= CallbackMask.LateUpdate;
        if (Overrides(t, nameof(Component.OnFixedUpdate))) m |= CallbackMask.FixedUpdate;
        return m;
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup includes inherited methods, so an override in an intermediate base class
        // counts; only Component's own empty version gives false.
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}
