using System.Reflection;

namespace CragRescue.Engine.Data;

/// <summary>Finds component classes by the names content files use: the simple class name, or the
/// full name (namespace included) where two classes share one.</summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly Dictionary<string, List<Type>> BySimple = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> ByFull = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> Scanned = new();
    // Looking over every loaded assembly on each lookup made a big scene's check slow; look again only
    // after an assembly has loaded.
    static volatile bool _assembliesChanged = true;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _assembliesChanged = true;

    // Names already answered, read without the lock (a big scene asks for the same few types thousands of times).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        if (!_assembliesChanged && Found.TryGetValue(name, out var known)) return known;
        var t = FindLocked(name, out problem);
        if (t is not null) Found[name] = t;
        return t;
    }

    static Type? FindLocked(string name, out string? problem)
    {
        problem = null;
        lock (Gate)
        {
            Scan();
            // The game's assemblies load lazily: a content file may name a class before any code touched it.
            if (!ByFull.ContainsKey(name) && !BySimple.ContainsKey(name) && LoadReferencedAssemblies()) Scan();
            if (ByFull.TryGetValue(name, out var t)) return t;
            if (BySimple.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"component type '{name}' is ambiguous; use one of: {string.Join(", ", list.Select(x => x.FullName))}";
                return null;
            }
            problem = $"unknown component type '{name}'";
            return null;
        }
    }

    static bool LoadReferencedAssemblies()
    {
        var engineName = typeof(Component).Assembly.GetName().Name;
        bool loaded = false;
        var loadedNames = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().ToArray())
        {
            if (asm.IsDynamic) continue;
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (r.Name is null || loadedNames.Contains(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try
                {
                    var a = Assembly.Load(r);
                    loadedNames.Add(r.Name);
                    if (a.GetReferencedAssemblies().Any(x => x.Name == engineName)) loaded = true;
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return loaded;
    }

    static void Scan()
    {
        if (!_assembliesChanged) return;
        _assembliesChanged = false;
        var engine = typeof(Component).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || Scanned.Contains(asm)) continue;
            Scanned.Add(asm);
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (!BySimple.TryGetValue(t.Name, out var list)) BySimple[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
                if (t.FullName is not null) ByFull[t.FullName] = t;
            }
        }
    }
}
