/*
 * Cloning takes two passes inside one runtime batch. CopyTree first builds the objects and bare
 * components, recording each original and its copy in a shared map and each component pair in a
 * list. CopyFields then goes through the pairs, and CopyValue uses the finished map to redirect
 * references.
 */
using System.Collections;
using System.Numerics;

namespace CragRescue.Engine;

/// <summary>
/// Copies a template subtree: names, tags, layers, active flags, poses and every scene field of every
/// component. References to objects or components inside the template are pointed at their copies;
/// references outside stay as they are. The copy wakes only after it is complete.
/// </summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (template is null || template.IsDestroyed) throw new ArgumentException("the template to clone is missing or destroyed");
        var rt = GameRuntime.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        SceneObject copy = null!;
        rt.Batch(() =>
        {
            copy = CopyTree(rt, template, parent, map, pairs, isRoot: true);
            if (position is Vector3 p) copy.Transform.Position = p;
            if (rotation is Quaternion r) copy.Transform.Rotation = r;
            // CopyTree copied the local pose, which means something else once the copy is a root.
            // For a template at local x 1 under an unrotated, unscaled parent at x 10, the copy
            // first lands at 1 and is moved here to 11. With a parent given, the local pose is
            // kept relative to it.
            if (position is null && rotation is null && parent is null)
            {
                copy.Transform.Position = template.Transform.Position;
                copy.Transform.Rotation = template.Transform.Rotation;
            }
            // Fields wait until the whole tree is mapped, because a component on the root may
            // refer to a child that is copied later.
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
        });
        return copy;
    }

    static SceneObject CopyTree(GameRuntime rt, SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        src.EnsureBuilt();
        // Built inactive so nothing wakes half-made; the real flag is restored below.
        var o = new SceneObject(rt, src.Name, null);
        o.SetActive(false);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        map[src] = o;
        map[src.Transform] = o.Transform;
        var st = src.Transform;
        o.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        o.Transform.LocalScale = st.LocalScale;
        foreach (var c in src._components)
        {
            // The new object already has its own Transform, mapped and posed above.
            if (c is Transform || c._destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Attach(o);
            // Registration reads this mask to pick the per-frame lists, so it must be set before
            // the component goes live.
            nc._mask = CallbackTable.For(nc.GetType());
            o._components.Add(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var child in st._children)
            if (!child.SceneObject._destroyed) CopyTree(rt, child.SceneObject, o.Transform, map, pairs, false);
        o.SetActive(src.ActiveSelf);
        return o;
    }

    static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var m in SceneFields.For(from.GetType()))
        {
            // Enabled is a scene field too, but its setter can notify the runtime, so it is left
            // until the other fields hold their values.
            if (m.Name == nameof(Component.Enabled)) continue;
            m.Set(to, CopyValue(m.Get(from), map, 0));
        }
        to.Enabled = from.Enabled;
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            // This case comes first so that an engine object is only ever redirected or kept,
            // never duplicated as data.
            case EngineObject e: return map.TryGetValue(e, out var mapped) ? mapped : e;
            case string: return v;
            case Array a:
                {
                    var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                    for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map, depth + 1), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) copy.Add(CopyValue(item, map, depth + 1));
                    return copy;
                }
        }
        var t = v.GetType();
        // The depth limit ends the recursion when data classes refer back to themselves: from
        // depth 9 on, the original instance is returned and shared.
        if (t.IsValueType || depth > 8) return v;
        // A plain data class set in the scene (a rope preset, a waypoint list): copied, not shared.
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false))
        {
            var copy = Activator.CreateInstance(t)!;
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        // Any other class instance, such as a delegate or a type not marked serializable, is
        // shared with the template.
        return v;
    }
}
