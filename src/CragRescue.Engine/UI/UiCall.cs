using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace CragRescue.Engine.UI;

/// <summary>
/// A click action written in a scene: call the public operation <see cref="method"/> of a component on
/// <see cref="target"/> (the first that has it, or the one of type <see cref="component"/>), with an
/// optional argument for operations that take one bool, number or string
/// (<c>{ "target": "@/GameManager", "method": "NextLevel", "argument": "true" }</c>).
/// </summary>
[Serializable]
public sealed class UiCall
{
    public SceneObject? target;
    public string method = "";
    public string? component;
    public string? argument;

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Runs the call; a missing target or operation is logged, never thrown.</summary>
    public void Invoke()
    {
        if (target is null || target.IsDestroyed) { Log.Error($"button call '{method}': its target is missing"); return; }
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if (component is not null && t.Name != component && t.FullName != component) continue;
            var m = Methods.GetOrAdd((t, method), static k => Find(k.Item1, k.Item2));
            if (m is null) continue;
            var ps = m.GetParameters();
            object?[]? args = null;
            if (ps.Length == 1)
            {
                if (!TryConvert(argument, ps[0].ParameterType, out var v))
                {
                    Log.Error($"button call {t.Name}.{method}: cannot pass '{argument}' as {ps[0].ParameterType.Name}");
                    return;
                }
                args = new[] { v };
            }
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e) { Log.Error($"{target.Transform.Path} ({t.Name}).{method}: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}\n{e.InnerException?.StackTrace}"); }
            return;
        }
        Log.Error($"button call '{method}': no component on '{target.Name}' has it");
    }

    /// <summary>Why a call of <paramref name="method"/> on an object with components of <paramref name="types"/>
    /// could not run, or null when it can (scene loading refuses such buttons up front).</summary>
    internal static string? Problem(string targetPath, IEnumerable<Type> types, string method, string? component, string? argument)
    {
        if (string.IsNullOrEmpty(method)) return "a button call needs a \"method\"";
        bool typeSeen = false;
        foreach (var t in types)
        {
            if (component is not null && t.Name != component && t.FullName != component) continue;
            typeSeen = true;
            var m = Methods.GetOrAdd((t, method), static k => Find(k.Item1, k.Item2));
            if (m is null) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && !TryConvert(argument, ps[0].ParameterType, out _))
                return $"button call {t.Name}.{method}: cannot pass '{argument}' as {ps[0].ParameterType.Name}";
            return null;
        }
        if (component is not null && !typeSeen) return $"button call '{method}': '{targetPath}' has no component {component}";
        return $"button call '{method}': no component on '{targetPath}' has a public operation of that name taking nothing or one bool, int, float or string";
    }

    static MethodInfo? Find(Type t, string name)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            if (ps.Length == 1 && (ps[0].ParameterType == typeof(bool) || ps[0].ParameterType == typeof(int)
                || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(string))) return m;
        }
        return null;
    }

    static bool TryConvert(string? s, Type t, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) { value = s ?? ""; return true; }
        if (t == typeof(bool)) { if (bool.TryParse(s ?? "false", out var b)) { value = b; return true; } return false; }
        if (t == typeof(int)) { if (int.TryParse(s ?? "0", NumberStyles.Integer, inv, out var i)) { value = i; return true; } return false; }
        if (t == typeof(float)) { if (float.TryParse(s ?? "0", NumberStyles.Float, inv, out var f)) { value = f; return true; } return false; }
        return false;
    }
}
