using System.Collections.Concurrent;
using System.Reflection;

namespace CragRescue.Engine;

/// <summary>One settable member of a component that scenes bind and clones copy.</summary>
public sealed class SceneMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }
    /// <summary>The values a scene file may give it (<see cref="SceneRangeAttribute"/>), or null for the default range.</summary>
    public SceneRangeAttribute? Range { get; init; }
}

/// <summary>The scene-settable members of a component type: public instance fields, and fields or
/// properties marked [SceneField]. Base class members come first.</summary>
public static class SceneFields
{
    static readonly ConcurrentDictionary<Type, IReadOnlyList<SceneMember>> Cache = new();

    public static IReadOnlyList<SceneMember> For(Type t) => Cache.GetOrAdd(t, Compute);

    public static SceneMember? Find(Type t, string name)
    {
        foreach (var m in For(t)) if (m.Name == name) return m;
        return null;
    }

    static IReadOnlyList<SceneMember> Compute(Type t)
    {
        var chain = new List<Type>();
        for (var x = t; x is not null && x != typeof(object) && x != typeof(EngineObject); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        var list = new List<SceneMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in chain)
        {
            foreach (var f in type.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSceneFieldAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                if (!f.IsPublic && !f.IsDefined(typeof(SceneFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var fi = f;
                list.Add(new SceneMember { Name = f.Name, Type = f.FieldType, Get = fi.GetValue, Set = fi.SetValue, Range = f.GetCustomAttribute<SceneRangeAttribute>() });
            }
            foreach (var p in type.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(SceneFieldAttribute)) || !p.CanRead || !p.CanWrite) continue;
                var pi = p;
                list.Add(new SceneMember { Name = p.Name, Type = p.PropertyType, Get = pi.GetValue, Set = pi.SetValue, Range = p.GetCustomAttribute<SceneRangeAttribute>() });
            }
        }
        return list;
    }
}
