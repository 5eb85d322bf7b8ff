using System.Reflection;

namespace CragRescue.Engine;

/// <summary>
/// Marks a static field that lives for one launch of the game: it survives scene loads, but every
/// new launch (and every test launch in the same process) starts it from its default value again.
/// On a static method with no parameters it marks an initialiser that runs after the fields were
/// cleared, for statics whose first value is not the type's default.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method)]
public sealed class PerLaunchAttribute : Attribute
{
}

/// <summary>The one mechanism that hands per-launch statics fresh values.</summary>
public static class LaunchStatics
{
    static readonly object Gate = new();
    static List<FieldInfo>? _fields;
    static List<MethodInfo>? _initialisers;
    static readonly HashSet<Assembly> Scanned = new();

    /// <summary>Clears every [PerLaunch] static in the loaded game assemblies, then runs the initialisers.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Scan();
            foreach (var f in _fields!)
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            foreach (var m in _initialisers!)
                m.Invoke(null, null);
        }
    }

    static void Scan()
    {
        _fields ??= new List<FieldInfo>();
        _initialisers ??= new List<MethodInfo>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || Scanned.Contains(asm)) continue;
            Scanned.Add(asm);
            if (!ReferencesEngine(asm)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(flags))
                    if (f.IsDefined(typeof(PerLaunchAttribute)) && !f.IsLiteral && !f.IsInitOnly) _fields.Add(f);
                foreach (var m in t.GetMethods(flags))
                    if (m.IsDefined(typeof(PerLaunchAttribute)) && m.GetParameters().Length == 0) _initialisers.Add(m);
            }
        }
    }

    static bool ReferencesEngine(Assembly asm)
    {
        var engine = typeof(LaunchStatics).Assembly;
        if (asm == engine) return true;
        var name = engine.GetName().Name;
        return asm.GetReferencedAssemblies().Any(r => r.Name == name);
    }
}
