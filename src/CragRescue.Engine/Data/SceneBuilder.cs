namespace CragRescue.Engine.Data;

/// <summary>Creates the objects of a checked plan. Runs inside a batch, so no behaviour wakes before
/// every object and field of the scene is in place.</summary>
internal static class SceneBuilder
{
    public const string TemplatesRootName = "[templates]";

    public static List<SceneObject> Build(GameRuntime rt, ScenePlan plan, Transform? parent = null)
    {
        var built = new List<SceneObject>();
        rt.Batch(() =>
        {
            try
            {
                if (plan.Templates.Count > 0)
                {
                    // Templates sit under an inactive root: never woken, never found by name, cloned on demand.
                    var holder = TemplatesRoot(rt);
                    foreach (var t in plan.Templates) Create(rt, plan, t, holder.Transform);
                }
                foreach (var r in plan.Roots) built.Add(Create(rt, plan, r, parent));
                foreach (var r in plan.Templates.Concat(plan.Roots))
                    foreach (var o in BuiltNow(r))
                        foreach (var c in o.Components) AssignFields(c);
            }
            catch
            {
                // Nothing half-built may wake: take down what exists before the batch ends.
                foreach (var t in plan.Templates.Concat(plan.Roots))
                    if (t.Built is not null) rt.DestroyNow(t.Built);
                throw;
            }
        });
        return built;
    }

    static SceneObject TemplatesRoot(GameRuntime rt)
    {
        foreach (var r in rt.Roots)
            if (r.Name == TemplatesRootName && !r.IsDestroyed) return r;
        var holder = new SceneObject(rt, TemplatesRootName, null);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The objects of a subtree that are built with it: a lazy object below the top waits,
    /// with everything under it, until it is switched on.</summary>
    static IEnumerable<ObjectPlan> BuiltNow(ObjectPlan top)
    {
        var stack = new Stack<ObjectPlan>();
        stack.Push(top);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.Lazy && o.Built?._pendingBuild is not null) continue;
            yield return o;
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    /// <summary>A lazy object as checked: checked now if it was left unchecked at load.</summary>
    static ObjectPlan Checked(ScenePlan plan, ObjectPlan p) => p.Unchecked ? plan.Planner!.CheckLater(p) : p;

    /// <summary>Builds a lazy object's components and subtree, the first time it is switched on.</summary>
    static void BuildLazy(GameRuntime rt, ScenePlan plan, ObjectPlan lazy)
    {
        var o = lazy.Built!;
        var p = Checked(plan, lazy);
        o._pendingCheck = null;
        o.LoadProblem = p.Refused;
        if (p.Refused is not null) return; // it stays an empty stand-in, as a level refused at load does
        if (lazy.Unchecked)
        {
            // Its prefab's own settings were not known when it was made.
            o.Tag = p.Tag;
            o.Layer = p.Layer;
            o.Transform.SetLocalPositionAndRotation(p.Position, p.Rotation);
            o.Transform.LocalScale = p.Scale;
        }
        var templates = plan.Templates.Where(t => t.Built is null).ToList();
        rt.Batch(() =>
        {
            try
            {
                if (templates.Count > 0)
                {
                    var holder = TemplatesRoot(rt);
                    foreach (var t in templates) Create(rt, plan, t, holder.Transform);
                }
                AddComponents(o, p);
                foreach (var child in p.Children) Create(rt, plan, child, o.Transform);
                foreach (var top in templates.Append(p))
                    foreach (var x in BuiltNow(top))
                        foreach (var c in x.Components) AssignFields(c);
            }
            catch
            {
                foreach (var child in p.Children)
                    if (child.Built is not null) rt.DestroyNow(child.Built);
                // Templates made for it are made again with the next lazy object that is built.
                foreach (var t in templates)
                {
                    if (t.Built is not null) rt.DestroyNow(t.Built);
                    t.Built = null;
                }
                throw;
            }
        });
    }

    static SceneObject Create(GameRuntime rt, ScenePlan plan, ObjectPlan p, Transform? parent)
    {
        var o = new SceneObject(rt, p.Name, parent);
        o.SetActive(false);
        o.Tag = p.Tag;
        o.Layer = p.Layer;
        o.Transform.SetLocalPositionAndRotation(p.Position, p.Rotation);
        o.Transform.LocalScale = p.Scale;
        p.Built = o;
        o.LoadProblem = p.Refused;
        if (p.Lazy)
        {
            // A level the player is not on costs nothing: check it when it is first asked about, build it when it is
            // switched on.
            if (p.Unchecked) o._pendingCheck = () => Checked(plan, p).Refused;
            o._pendingBuild = () => BuildLazy(rt, plan, p);
            return o;
        }
        AddComponents(o, p);
        foreach (var child in p.Children) Create(rt, plan, child, o.Transform);
        o.SetActive(p.Active);
        return o;
    }

    static void AddComponents(SceneObject o, ObjectPlan p)
    {
        foreach (var c in p.Components)
        {
            // A component an earlier one required is already there: the file's entry configures it.
            var existing = o.GetComponent(c.Type);
            if (existing is not null && existing._addedAsRequirement && existing.GetType() == c.Type)
            {
                existing._addedAsRequirement = false;
                c.Built = existing;
                continue;
            }
            var comp = (Component)Activator.CreateInstance(c.Type)!;
            c.Built = comp;
            o.AddComponentInstance(comp);
        }
    }

    static void AssignFields(ComponentPlan c)
    {
        foreach (var f in c.Fields)
        {
            try { f.Member.Set(c.Built!, Value(f.Value)); }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or System.Reflection.TargetInvocationException)
            {
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                throw new DataException(f.Value.Node.File, f.Value.Node.Line, c.Owner.Path, $"{c.Type.Name}.{f.Member.Name}: {inner.Message}");
            }
        }
    }

    static object? Value(ValuePlan v)
    {
        switch (v)
        {
            case ConstantValue k: return k.Value;
            case ReferenceValue r: return Pick(r.Target!.Built!, r.Wanted);
            case TemplateValue t: return Pick(t.Template.Built!, t.Wanted);
            case CollectionValue cv:
                return ValueConverters.MakeCollection(cv.CollectionType, cv.ElementType, cv.Items.Select(Value).ToList());
            case NestedValue nv:
                {
                    var o = Activator.CreateInstance(nv.Type)!;
                    foreach (var (m, val) in nv.Fields) m.Set(o, Value(val));
                    return o;
                }
            default: throw new InvalidOperationException("unknown value plan");
        }
    }

    static object? Pick(SceneObject o, Type wanted)
    {
        if (wanted == typeof(SceneObject)) return o;
        if (wanted == typeof(Transform)) return o.Transform;
        return o.GetComponent(wanted);
    }
}
