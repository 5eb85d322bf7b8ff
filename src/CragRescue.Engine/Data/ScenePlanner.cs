using System.Numerics;

namespace CragRescue.Engine.Data;

/// <summary>
/// Reads a scene or prefab file into a checked <see cref="ScenePlan"/>: every component type, field,
/// value, prefab and reference is verified before a single object exists, so a bad file fails with
/// "file:line: object path: reason" and nothing half-built ever runs.
///
/// An object is written as
/// <code>
/// { "name": "Rope1", "id": "r1", "tag": "mrope", "layer": "Rope", "active": true,
///   "position": [0, 5, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "RopeScript", "segments": 20, "target": "@../Player" } ],
///   "children": [ ... ] }
/// </code>
/// or as a prefab instance <c>{ "prefab": "Dragon", "position": [...], "components": [...],
/// "override": { "Sensor": { "active": false, "components": [ { "type": "DragonHandler", "speed": 3 } ] } } }</c>,
/// where instance components set fields of the prefab's component of that type (or add one), and
/// override keys are paths inside the prefab. References: "@/Root/Child" from the scene root,
/// "@~/Child" from the prefab instance's root, "@../X" and "@Child" from the object itself, "@." the object,
/// "@#id" by id (nearest instance first). "%Name" is a prefab kept aside as a template for cloning.
/// </summary>
internal sealed class ScenePlanner
{
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "id", "tag", "layer", "active", "position", "rotation", "scale",
        "components", "children", "prefab", "override", "note", "lazy",
    };

    readonly string _contentDir;
    readonly Dictionary<string, DataNode> _prefabFiles = new(StringComparer.Ordinal);
    readonly Dictionary<string, ObjectPlan> _templates = new(StringComparer.Ordinal);
    readonly Stack<string> _expanding = new();
    readonly List<ReferenceValue> _references = new();
    readonly List<(NestedValue Call, ObjectPlan Owner)> _buttonCalls = new();
    ScenePlan _plan = null!;
    readonly bool _checkLazyLater;

    /// <param name="checkLazyLater">Leave lazy objects unchecked until they are first needed (a scene the game
    /// loads: the level scene's 48 levels nobody plays cost it nothing); a tool that checks a whole file checks them now.</param>
    public ScenePlanner(string contentDir, bool checkLazyLater = false)
    {
        _contentDir = contentDir;
        _checkLazyLater = checkLazyLater;
    }

    /// <summary>Plans a scene file: <c>{ "objects": [ ... ] }</c>.</summary>
    public ScenePlan PlanScene(string relativePath) => PlanScene(ReadContent(relativePath), relativePath);

    /// <summary>Plans a scene written out in full (<paramref name="text"/>), named <paramref name="file"/> in messages.</summary>
    public ScenePlan PlanSceneText(string text, string file) => PlanScene(DataReader.Parse(text, file), file);

    ScenePlan PlanScene(DataNode node, string relativePath)
    {
        _plan = new ScenePlan { File = relativePath, Planner = _checkLazyLater ? this : null };
        if (node.Kind != DataKind.Object) throw Fail(node, "", "a scene file holds an object with \"objects\"");
        foreach (var m in node.Members)
            if (m.Key is not ("objects" or "note")) throw Fail(m.Value, "", $"unknown key '{m.Key}' in a scene file");
        var objects = node["objects"] ?? throw Fail(node, "", "a scene file needs \"objects\"");
        if (objects.Kind != DataKind.Array) throw Fail(objects, "", "\"objects\" must be an array");
        foreach (var o in objects.Items)
        {
            var p = PlanObject(o, null, null);
            _plan.Roots.Add(p);
        }
        CheckWhole(_plan.Roots.Concat(_plan.Templates).ToList());
        return _plan;
    }

    /// <summary>Plans one prefab as a root object (for cloning at run time).</summary>
    public ScenePlan PlanPrefab(string prefabName)
    {
        _plan = new ScenePlan { File = PrefabPath(prefabName) };
        var instance = DataNode.Object(new() { new("prefab", DataNode.String(prefabName, 0, _plan.File)) }, 0, _plan.File);
        _plan.Roots.Add(PlanObject(instance, null, null));
        CheckWhole(_plan.Roots.Concat(_plan.Templates).ToList());
        return _plan;
    }

    /// <summary>The extra top-level entries of a prefab file besides "root" (a level's recorded solution).</summary>
    public DataNode PrefabFile(string prefabName) => LoadPrefabFile(prefabName, DataNode.Null(0, prefabName));

    // ---- files ----

    DataNode ReadContent(string relativePath)
    {
        var full = SafePath(relativePath, DataNode.Null(0, relativePath));
        if (!File.Exists(full)) throw new DataException(relativePath, 0, "", "file not found under content/");
        return DataReader.ReadFile(full, relativePath);
    }

    string SafePath(string relative, DataNode at)
    {
        // Content names come from files that anyone can edit: keep every path inside content/.
        var root = Path.GetFullPath(_contentDir);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Fail(at, "", $"'{relative}' is outside the content folder");
        return full;
    }

    static string PrefabPath(string name) => name.Contains('/') ? name + ".json" : "prefabs/" + name + ".json";

    DataNode LoadPrefabFile(string name, DataNode at)
    {
        if (_prefabFiles.TryGetValue(name, out var cached)) return cached;
        var rel = PrefabPath(name);
        var full = SafePath(rel, at);
        if (!File.Exists(full)) throw Fail(at, "", $"unknown prefab '{name}' (no {rel})");
        var node = DataReader.ReadFile(full, rel);
        if (node.Kind != DataKind.Object || node["root"] is not { Kind: DataKind.Object })
            throw new DataException(rel, node.Line, "", "a prefab file holds an object with a \"root\" object");
        _prefabFiles[name] = node;
        return node;
    }

    // ---- objects ----

    /// <summary>
    /// A lazy object (a level of the level scene, built only when switched on) is refused alone when its file does
    /// not read or check:
    /// it stands in as an empty, switched-off object of the same name, the reason is logged with its file, line and
    /// object path, and the rest of the scene loads. One broken level must not take the other 48 with it.
    /// </summary>
    static bool Refusable(ObjectPlan o) => o.Lazy;

    ObjectPlan PlanObject(DataNode n, ObjectPlan? parent, ObjectPlan? instanceRoot)
    {
        if (n.Kind != DataKind.Object || n["lazy"] is not { Kind: DataKind.Bool, AsBool: true })
            return PlanObjectChecked(n, parent, instanceRoot);
        if (_checkLazyLater && n["active"] is { Kind: DataKind.Bool, AsBool: false } && n["name"] is { Kind: DataKind.String } name
            && StandIn(n, name.AsString, parent, instanceRoot) is { } standIn)
            return standIn;
        return PlanRefusable(n, parent, instanceRoot);
    }

    /// <summary>An unchecked lazy object: its entry's own settings now, its prefab, components and children when it is
    /// first needed. An entry whose own settings are wrong is checked now, to be refused as it always was.</summary>
    ObjectPlan? StandIn(DataNode n, string name, ObjectPlan? parent, ObjectPlan? instanceRoot)
    {
        var p = new ObjectPlan { Name = name, Node = n, Parent = parent, Unchecked = true, LaterInstanceRoot = instanceRoot };
        p.InstanceRoot = n["prefab"] is null ? instanceRoot ?? p : p;
        foreach (var m in n.Members)
            if (!ObjectKeys.Contains(m.Key)) return null;
        try { ApplyObjectProperties(p, n); }
        catch (DataException) { return null; }
        return p;
    }

    /// <summary>
    /// Checks an unchecked lazy object in the scene as it stands (its references out resolve against the rest of the
    /// scene) and puts the checked object in its place; refused alone, as at load, when its content does not check.
    /// </summary>
    internal ObjectPlan CheckLater(ObjectPlan standIn)
    {
        if (standIn.Checked is { } done) return done;
        var siblings = standIn.Parent?.Children ?? _plan.Roots;
        int templates = _plan.Templates.Count;
        var p = PlanRefusable(standIn.Node, standIn.Parent, standIn.LaterInstanceRoot);
        p.Built = standIn.Built;
        int at = siblings.IndexOf(standIn);
        if (at >= 0) siblings[at] = p;
        standIn.Checked = p;
        if (p.Refused is null)
        {
            var now = new List<ObjectPlan> { p };
            now.AddRange(_plan.Templates.Skip(templates));
            try { CheckWhole(now); }
            catch (DataException e) { Refuse(p, e); }
        }
        if (p.Refused is not null)
        {
            // Templates first named by the refused object go with it: nothing else has seen them.
            var made = _plan.Templates.Skip(templates).ToList();
            _plan.Templates.RemoveRange(templates, made.Count);
            foreach (var (name, t) in _templates.ToList())
                if (made.Contains(t)) _templates.Remove(name);
        }
        _references.Clear();
        _buttonCalls.Clear();
        return p;
    }

    /// <summary>What is checked once the objects <paramref name="tops"/> (with everything under them) are planned: their
    /// references, their button calls, the components' own checks.</summary>
    void CheckWhole(List<ObjectPlan> tops)
    {
        ResolveReferences(tops);
        CheckButtonCalls();
        RunPlanChecks(tops);
    }

    ObjectPlan PlanRefusable(DataNode n, ObjectPlan? parent, ObjectPlan? instanceRoot)
    {
        int references = _references.Count, calls = _buttonCalls.Count;
        try { return PlanObjectChecked(n, parent, instanceRoot); }
        catch (DataException e)
        {
            // What the refused object had asked to be resolved goes with it.
            _references.RemoveRange(references, _references.Count - references);
            _buttonCalls.RemoveRange(calls, _buttonCalls.Count - calls);
            string name = n["name"] is { Kind: DataKind.String } nn ? nn.AsString : n["prefab"] is not null ? Str(n["prefab"]) : "New Object";
            var p = new ObjectPlan { Name = name, Node = n, Parent = parent, Active = false };
            p.InstanceRoot = p;
            Refuse(p, e);
            return p;
        }
    }

    void Refuse(ObjectPlan o, DataException e)
    {
        o.Components.Clear();
        o.Children.Clear();
        o.Lazy = false;
        o.Active = false;
        o.Refused = e.Message;
        _plan.Refused.Add(o);
        Log.Error($"{e.Message} ({o.Path} is left out; the rest of {_plan.File} loads)");
    }

    /// <summary>The refusable object <paramref name="o"/> belongs to, or null.</summary>
    static ObjectPlan? RefusableAbove(ObjectPlan o)
    {
        for (var x = o; x is not null; x = x.Parent) if (Refusable(x)) return x;
        return null;
    }

    static bool InRefused(ObjectPlan o)
    {
        for (var x = o; x is not null; x = x.Parent) if (x.Refused is not null) return true;
        return false;
    }

    ObjectPlan PlanObjectChecked(DataNode n, ObjectPlan? parent, ObjectPlan? instanceRoot)
    {
        if (n.Kind != DataKind.Object) throw Fail(n, parent?.Path ?? "", "an object must be written as { ... }");
        foreach (var m in n.Members)
            if (!ObjectKeys.Contains(m.Key)) throw Fail(m.Value, (parent?.Path ?? "") + "/" + Str(n["name"] ?? n["prefab"]), $"unknown key '{m.Key}' on an object");

        ObjectPlan p;
        if (n["prefab"] is DataNode prefabName)
        {
            p = ExpandPrefab(n, prefabName, parent);
        }
        else
        {
            if (n["override"] is DataNode ov) throw Fail(ov, parent?.Path ?? "", "\"override\" belongs to prefab instances");
            var name = n["name"] is DataNode nn ? RequireString(nn, parent, "name") : "New Object";
            p = new ObjectPlan { Name = name, Node = n, Parent = parent };
            p.InstanceRoot = instanceRoot ?? p;
            ApplyObjectProperties(p, n);
            if (n["components"] is DataNode comps) ApplyComponents(p, comps);
            if (n["children"] is DataNode kids) AddChildren(p, kids);
        }
        return p;
    }

    ObjectPlan ExpandPrefab(DataNode n, DataNode prefabName, ObjectPlan? parent)
    {
        var name = RequireString(prefabName, parent, "prefab");
        if (_expanding.Contains(name)) throw Fail(prefabName, parent?.Path ?? "", $"prefab '{name}' contains itself");
        if (_expanding.Count > 16) throw Fail(prefabName, parent?.Path ?? "", "prefabs nested too deeply");
        var file = LoadPrefabFile(name, prefabName);
        _expanding.Push(name);
        try
        {
            var rootNode = file["root"]!;
            if (rootNode["prefab"] is not null) throw Fail(rootNode, "", "a prefab's root cannot itself be a prefab instance");
            var p = PlanObject(rootNode, parent, null); // its own instance root
            // Instance settings on top of the prefab's own.
            if (n["name"] is DataNode nn) p.Name = RequireString(nn, parent, "name");
            ApplyObjectProperties(p, n);
            if (n["components"] is DataNode comps) ApplyComponents(p, comps);
            if (n["children"] is DataNode kids) AddChildren(p, kids);
            if (n["override"] is DataNode ov)
            {
                if (ov.Kind != DataKind.Object) throw Fail(ov, p.Path, "\"override\" maps paths inside the prefab to settings");
                foreach (var (key, value) in ov.Members)
                {
                    var target = key is "" or "." ? p : FindByPath(p, key);
                    if (target is null) throw Fail(value, p.Path, $"override path '{key}' is not in prefab '{name}'");
                    if (value.Kind != DataKind.Object) throw Fail(value, target.Path, "an override is an object of settings");
                    foreach (var m in value.Members)
                        if (m.Key is not ("name" or "tag" or "layer" or "active" or "position" or "rotation" or "scale" or "components" or "children"))
                            throw Fail(m.Value, target.Path, $"'{m.Key}' cannot be overridden");
                    if (value["name"] is DataNode on) target.Name = RequireString(on, target, "name");
                    ApplyObjectProperties(target, value);
                    if (value["components"] is DataNode oc) ApplyComponents(target, oc);
                    if (value["children"] is DataNode okids) AddChildren(target, okids);
                }
            }
            // Objects of this instance resolve "@~/" from its root; nested instances keep their own.
            p.InstanceRoot = p;
            return p;
        }
        finally { _expanding.Pop(); }
    }

    static ObjectPlan? FindByPath(ObjectPlan from, string path) => FindByPath(from, path, out _);

    /// <param name="unchecked">The unchecked lazy object the path would go on into, when that is why it finds nothing.</param>
    static ObjectPlan? FindByPath(ObjectPlan from, string path, out ObjectPlan? @unchecked)
    {
        @unchecked = null;
        var t = from;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..") { t = t.Parent; if (t is null) return null; continue; }
            if (t.Unchecked) { @unchecked = t; return null; }
            t = t.Child(part);
            if (t is null) return null;
        }
        return t;
    }

    void ApplyObjectProperties(ObjectPlan p, DataNode n)
    {
        if (n["id"] is DataNode id) p.Id = RequireString(id, p, "id");
        if (n["tag"] is DataNode tag) p.Tag = RequireString(tag, p, "tag");
        if (n["active"] is DataNode act)
        {
            if (act.Kind != DataKind.Bool) throw Fail(act, p.Path, "\"active\" must be true or false");
            p.Active = act.AsBool;
        }
        if (n["lazy"] is DataNode lazy)
        {
            if (lazy.Kind != DataKind.Bool) throw Fail(lazy, p.Path, "\"lazy\" must be true or false");
            p.Lazy = lazy.AsBool;
        }
        if (n["layer"] is DataNode layer)
        {
            if (layer.Kind == DataKind.Number && layer.AsNumber is >= 0 and <= 31 && layer.AsNumber == Math.Floor(layer.AsNumber)) p.Layer = (int)layer.AsNumber;
            else if (layer.Kind == DataKind.String && Layers.NameToLayer(layer.AsString) is int l and >= 0) p.Layer = l;
            else throw Fail(layer, p.Path, $"unknown layer {layer}");
        }
        if (n["position"] is DataNode pos)
        {
            CheckNumber(pos, PositionRange, p, "position");
            p.Position = Convert<Vector3>(pos, p, "position");
        }
        if (n["rotation"] is DataNode rot)
        {
            CheckNumber(rot, RotationRange, p, "rotation");
            p.Rotation = Convert<Quaternion>(rot, p, "rotation");
        }
        if (n["scale"] is DataNode sc)
        {
            CheckNumber(sc, ScaleRange, p, "scale");
            p.Scale = sc.Kind == DataKind.Number ? new Vector3((float)sc.AsNumber) : Convert<Vector3>(sc, p, "scale");
        }
    }

    void AddChildren(ObjectPlan p, DataNode kids)
    {
        if (kids.Kind != DataKind.Array) throw Fail(kids, p.Path, "\"children\" must be an array");
        foreach (var k in kids.Items)
        {
            var child = PlanObject(k, p, p.InstanceRoot);
            p.Children.Add(child);
        }
    }

    void ApplyComponents(ObjectPlan p, DataNode comps)
    {
        if (comps.Kind != DataKind.Array) throw Fail(comps, p.Path, "\"components\" must be an array");
        foreach (var c in comps.Items)
        {
            if (c.Kind != DataKind.Object || c["type"] is not { Kind: DataKind.String } typeNode)
                throw Fail(c, p.Path, "a component is written as { \"type\": \"Name\", fields... }");
            var type = ComponentTypes.Find(typeNode.AsString, out var problem) ?? throw Fail(typeNode, p.Path, problem!);
            // The same type again on an object (or on a prefab instance) sets the fields of the one already there.
            var plan = p.Components.Find(x => x.Type == type);
            if (plan is null || c["add"] is { Kind: DataKind.Bool, AsBool: true })
            {
                plan = new ComponentPlan { Type = type, Node = c, Owner = p };
                p.Components.Add(plan);
            }
            foreach (var (key, value) in c.Members)
            {
                if (key is "type" or "add" or "note") continue;
                var member = SceneFields.Find(type, key) ?? FindIgnoringCase(type, key)
                    ?? throw Fail(value, p.Path, $"{type.Name} has no field '{key}'");
                plan.Fields.Add(new FieldPlan { Member = member, Value = PlanValue(value, member.Type, p, $"{type.Name}.{key}", member.Range) });
            }
        }
    }

    static SceneMember? FindIgnoringCase(Type t, string key)
    {
        SceneMember? found = null;
        foreach (var m in SceneFields.For(t))
        {
            if (!string.Equals(m.Name, key, StringComparison.OrdinalIgnoreCase)) continue;
            if (found is not null) return null; // two members differ only by case: insist on the exact name
            found = m;
        }
        return found;
    }

    // ---- values ----

    static bool IsReferenceType(Type t)
        => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !ValueConverters.IsCollection(t, out _));

    ValuePlan PlanValue(DataNode n, Type target, ObjectPlan owner, string what, SceneRangeAttribute? range = null)
    {
        CheckNumbers(n, target, range, owner, what);
        if (IsReferenceType(target))
        {
            if (n.Kind == DataKind.Null) return new ConstantValue { Node = n, Value = null };
            if (n.Kind == DataKind.String && n.AsString.StartsWith('@'))
            {
                var r = new ReferenceValue { Node = n, Path = n.AsString[1..], Wanted = target, Context = owner };
                _references.Add(r);
                return r;
            }
            if (n.Kind == DataKind.String && n.AsString.StartsWith('%'))
                return new TemplateValue { Node = n, Template = Template(n), Wanted = target };
            if (!ValueConverters.Has(target))
                throw Fail(n, owner.Path, $"{what}: expected a reference \"@path\" or a template \"%Prefab\", found {n}");
        }
        if (ValueConverters.IsCollection(target, out var element) && !ValueConverters.Has(target))
        {
            if (n.Kind != DataKind.Array) throw Fail(n, owner.Path, $"{what}: expected an array, found {n}");
            var cv = new CollectionValue { Node = n, CollectionType = target, ElementType = element };
            for (int i = 0; i < n.Items.Count; i++) cv.Items.Add(PlanValue(n.Items[i], element, owner, $"{what}[{i}]", range));
            return cv;
        }
        if (n.Kind == DataKind.Object && target.IsClass && !ValueConverters.Has(target) && target.GetConstructor(Type.EmptyTypes) is not null)
        {
            var nv = new NestedValue { Node = n, Type = target };
            foreach (var (key, value) in n.Members)
            {
                var member = SceneFields.Find(target, key) ?? FindIgnoringCase(target, key)
                    ?? throw Fail(value, owner.Path, $"{what}: {target.Name} has no field '{key}'");
                nv.Fields.Add((member, PlanValue(value, member.Type, owner, $"{what}.{key}", member.Range)));
            }
            if (target == typeof(UI.UiCall)) _buttonCalls.Add((nv, owner));
            return nv;
        }
        try { return new ConstantValue { Node = n, Value = ValueConverters.Convert(n, target) }; }
        catch (FormatException e) { throw Fail(n, owner.Path, $"{what}: {e.Message}"); }
    }

    // ---- number ranges ----

    // A level is some 32 x 13 m and a page 1920 x 1080 units: ten thousand of either is far off any screen, and a
    // holder 60 km up once took seconds a frame.
    static readonly SceneRangeAttribute PositionRange = new(-10_000, 10_000);
    static readonly SceneRangeAttribute RotationRange = new(-3600, 3600);
    static readonly SceneRangeAttribute ScaleRange = new(-1000, 1000);

    static void CheckNumbers(DataNode n, Type target, SceneRangeAttribute? range, ObjectPlan owner, string what)
    {
        var t = Nullable.GetUnderlyingType(target) ?? target;
        // Enums and layer masks check their own numbers; a collection's items are checked one by one.
        if (t.IsEnum || t == typeof(LayerMask)) return;
        if (n.Kind == DataKind.Array && ValueConverters.IsCollection(t, out _) && !ValueConverters.Has(t)) return;
        CheckNumber(n, range ?? SceneRangeAttribute.Default, owner, what);
    }

    // The object's path is worked out only for a fault: every value of a deep character rig building its path
    // was most of what a level's check allocated.
    static void CheckNumber(DataNode n, SceneRangeAttribute range, ObjectPlan owner, string what)
    {
        if (n.Kind == DataKind.Number)
        {
            if (!range.Holds(n.AsNumber)) throw Fail(n, owner.Path, $"{what} is {n}, outside the allowed {range}");
        }
        else if (n.Kind == DataKind.Array)
        {
            foreach (var item in n.Items) CheckNumber(item, range, owner, what);
        }
    }

    // ---- checks of whole components ----

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.MethodInfo[]> PlanChecks = new();

    static System.Reflection.MethodInfo[] PlanChecksOf(Type t) => PlanChecks.GetOrAdd(t, static t =>
        t.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.FlattenHierarchy)
            .Where(m => m.IsDefined(typeof(ScenePlanCheckAttribute), false) && m.ReturnType == typeof(string)
                        && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(PlannedComponent))
            .ToArray());

    /// <summary>Runs the components' own checks once every reference is resolved (<see cref="ScenePlanCheckAttribute"/>).</summary>
    void RunPlanChecks(List<ObjectPlan> tops)
    {
        foreach (var o in tops.SelectMany(r => r.Subtree()).ToList())
        {
            foreach (var c in o.Components.ToList())
            {
                foreach (var check in PlanChecksOf(c.Type))
                {
                    if (InRefused(o)) break;
                    var planned = new PlannedComponent(c);
                    if (check.Invoke(null, new object[] { planned }) is not string problem) continue;
                    var e = Fail(planned.Blamed ?? c.Node, o.Path, $"{c.Type.Name}: {problem}");
                    if (RefusableAbove(o) is not { } whole) throw e;
                    Refuse(whole, e);
                }
            }
        }
    }

    ObjectPlan Template(DataNode n)
    {
        var name = n.AsString[1..];
        if (_templates.TryGetValue(name, out var t)) return t;
        var instance = DataNode.Object(new() { new("prefab", DataNode.String(name, n.Line, n.File)) }, n.Line, n.File);
        t = PlanObject(instance, null, null);
        _templates[name] = t;
        _plan.Templates.Add(t);
        return t;
    }

    // The object's path is only worked out when there is a fault to report: building it for every value
    // was a good share of a big scene's check.
    static T Convert<T>(DataNode n, ObjectPlan owner, string what)
    {
        try { return (T)ValueConverters.Convert(n, typeof(T))!; }
        catch (FormatException e) { throw Fail(n, owner.Path, $"{what}: {e.Message}"); }
    }

    // ---- references ----

    /// <param name="checkedNow">The tops of what was just planned (the whole scene, or a lazy object checked later).</param>
    void ResolveReferences(List<ObjectPlan> checkedNow)
    {
        var all = _plan.Roots.Concat(_plan.Templates).SelectMany(r => r.Subtree()).ToList();
        foreach (var r in _references)
        {
            if (InRefused(r.Context)) continue;
            try
            {
                var target = Resolve(r, all, out var into);
                // Into a lazy object not yet checked: what is inside is not known, but nothing there may be pointed at.
                if (target is null && into is not null) CheckLazyReach(r, into, inside: true);
                if (target is null) throw Fail(r.Node, r.Context.Path, $"reference '@{r.Path}' finds no object");
                if (target.Unchecked) CheckLazyReach(r, target);
                if (r.Wanted != typeof(SceneObject) && r.Wanted != typeof(Transform)
                    && !target.Components.Exists(c => r.Wanted.IsAssignableFrom(c.Type)))
                    throw Fail(r.Node, r.Context.Path, $"reference '@{r.Path}' finds '{target.Path}', which has no {r.Wanted.Name}");
                // A level pointing into another level is refused alone, like any other fault inside it.
                CheckLazyReach(r, target);
                r.Target = target;
            }
            catch (DataException e) when (RefusableAbove(r.Context) is { } whole)
            {
                Refuse(whole, e);
            }
        }
        _references.Clear();
        foreach (var o in checkedNow.SelectMany(t => t.Subtree()))
            if (o.Lazy && o.Active && !InRefused(o)) throw Fail(o.Node, o.Path, "a \"lazy\" object must start switched off (\"active\": false)");
    }

    /// <summary>A lazy subtree has no objects until it is first switched on, and its root no components:
    /// from outside, only the root itself (as an object or transform) can be referred to.</summary>
    /// <param name="inside">The reference goes on below <paramref name="target"/>.</param>
    static void CheckLazyReach(ReferenceValue r, ObjectPlan target, bool inside = false)
    {
        for (var l = target; l is not null; l = l.Parent)
        {
            if (!l.Lazy || IsWithin(r.Context, l)) continue;
            bool bareRoot = !inside && ReferenceEquals(l, target) && (r.Wanted == typeof(SceneObject) || r.Wanted == typeof(Transform));
            if (!bareRoot)
                throw Fail(r.Node, r.Context.Path, $"reference '@{r.Path}' reaches into '{l.Path}', which is built only when it is switched on");
        }
    }

    static bool IsWithin(ObjectPlan o, ObjectPlan root)
    {
        for (var x = o; x is not null; x = x.Parent) if (ReferenceEquals(x, root)) return true;
        return false;
    }

    /// <summary>A button that calls an operation nobody has would only fail when a player presses it:
    /// check every call against the components its target will carry.</summary>
    void CheckButtonCalls()
    {
        foreach (var (call, owner) in _buttonCalls)
        {
            if (InRefused(owner)) continue;
            try { CheckButtonCall(call, owner); }
            catch (DataException e) when (RefusableAbove(owner) is { } whole) { Refuse(whole, e); }
        }
        _buttonCalls.Clear();
    }

    void CheckButtonCall(NestedValue call, ObjectPlan owner)
    {
        ValuePlan? target = null;
        string method = "";
        string? component = null, argument = null;
        foreach (var (m, v) in call.Fields)
        {
            var text = (v as ConstantValue)?.Value as string;
            switch (m.Name)
            {
                case nameof(UI.UiCall.target): target = v; break;
                case nameof(UI.UiCall.method): method = text ?? ""; break;
                case nameof(UI.UiCall.component): component = text; break;
                case nameof(UI.UiCall.argument): argument = text; break;
            }
        }
        if (target is TemplateValue) return;
        if (target is not ReferenceValue { Target: { } to })
            throw Fail(call.Node, owner.Path, $"button call '{method}' needs a \"target\" object");
        var types = to.Components.Select(c => c.Type).ToList();
        // Components the listed ones require are added with them, so their operations count too.
        foreach (var t in types.ToArray())
            foreach (RequiresAttribute r in Attribute.GetCustomAttributes(t, typeof(RequiresAttribute), true))
                types.AddRange(r.Types);
        var problem = UI.UiCall.Problem(to.Path, types, method, component, argument);
        if (problem is not null) throw Fail(call.Node, owner.Path, problem);
    }

    ObjectPlan? Resolve(ReferenceValue r, List<ObjectPlan> all, out ObjectPlan? @unchecked)
    {
        @unchecked = null;
        var path = r.Path;
        if (path.StartsWith('#'))
        {
            var id = path[1..];
            for (var scope = r.Context.InstanceRoot; scope is not null; scope = scope.Parent?.InstanceRoot)
            {
                var hit = scope.Subtree().FirstOrDefault(o => o.Id == id);
                if (hit is not null) return hit;
                if (scope.Parent is null) break;
            }
            return all.FirstOrDefault(o => o.Id == id);
        }
        if (path.StartsWith('/'))
        {
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var root in _plan.Roots)
            {
                if (root.Name != parts[0]) continue;
                var hit = FindByPath(root, string.Join('/', parts.Skip(1)), out var into);
                if (hit is not null) return hit;
                @unchecked ??= into;
            }
            return null;
        }
        if (path == "~" || path.StartsWith("~/"))
            return FindByPath(r.Context.InstanceRoot ?? r.Context, path.Length > 2 ? path[2..] : "", out @unchecked);
        return FindByPath(r.Context, path, out @unchecked);
    }

    // ---- helpers ----

    static string Str(DataNode? n) => n is { Kind: DataKind.String } ? n.AsString : "?";

    static string RequireString(DataNode n, string path, string what)
        => n.Kind == DataKind.String ? n.AsString : throw Fail(n, path, $"\"{what}\" must be a string");

    static string RequireString(DataNode n, ObjectPlan? owner, string what)
        => n.Kind == DataKind.String ? n.AsString : throw Fail(n, owner?.Path ?? "", $"\"{what}\" must be a string");

    static DataException Fail(DataNode at, string objectPath, string message) => new(at.File, at.Line, objectPath, message);
}
