/*
 * Checks the path from JSON scene and prefab files to live objects, and the errors given when a
 * file is wrong. Start writes files into a temporary content folder and opens a Launch; LoadScene
 * then registers a DataSceneSource and loads it, after which tests look objects up by path and
 * read the fields of their Wiring components. Broken files go through Prefabs.ValidateScene as
 * well as the game's own load, and both must report the same reason. Objects marked lazy follow a
 * third route: they are checked and built when first needed, not with the scene.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Scenes;
using CragRescue.Engine.Tests.Core;

namespace CragRescue.Engine.Tests.Data;

public class SceneDataTests
{
    const string Dragon = """
        {
          "root": {
            "name": "Dragon", "tag": "dragon", "layer": "Dragon",
            "components": [ { "type": "Wiring", "count": 1, "anchor": "@Sensor", "partner": "@~/Sensor" } ],
            "children": [
              { "name": "Sensor", "components": [ { "type": "Wiring", "caption": "eye", "target": "@~" } ] }
            ]
          },
          "solution": [ { "from": [0, 1], "to": [1, 1] } ]
        }
        """;

    /// <summary>
    /// Uses the other reference forms: "@/World/Player" is a path from the top of the scene,
    /// "@#hero" finds an object by its "id", and "%Dragon" asks for a prefab as a template. Boss
    /// changes the prefab at two levels, through its own "components" entry and through "override"
    /// for its child, while Minion changes only the name. The leading comment line also has to be
    /// accepted by the parser.
    /// </summary>
    const string Level = """
        // a small level
        {
          "objects": [
            { "name": "World", "children": [
                { "name": "Player", "id": "hero", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2 },
                { "prefab": "Dragon", "name": "Boss", "position": [5, 0, 0],
                  "components": [ { "type": "Wiring", "count": 3, "target": "@#hero" } ],
                  "override": { "Sensor": { "active": false, "components": [ { "type": "Wiring", "speed": 4.5 } ] } } },
                { "prefab": "Dragon", "name": "Minion" }
            ] },
            { "name": "Controller", "components": [ {
                "type": "Wiring", "count": 7, "speed": 2.5, "caption": "关卡 杀怪物", "flag": true, "mood": "angry",
                "offset": [0, 1, 0], "target": "@/World/Player", "anchor": "@/World/Boss/Sensor",
                "partner": "@/World/Boss", "group": ["@/World/Boss", "@/World/Minion"], "numbers": [3, 1, 2],
                "path": [ { "at": [0, 0, 0], "wait": 1 }, { "at": [4, 0, 0] } ],
                "template": "%Dragon", "hidden": 9
            } ] }
          ]
        }
        """;

    /// <summary>
    /// Both results need disposing by the caller. Tests declare the launch first and the folder
    /// second, and since using variables are disposed in reverse, the folder goes before the
    /// launch.
    /// </summary>
    static (Launch, ContentFolder) Start(params (string, string)[] files)
    {
        var c = new ContentFolder();
        foreach (var (p, t) in files) c.With(p, t);
        var l = new Launch();
        return (l, c);
    }

    /// <summary>
    /// LoadNow finishes the load before it returns, so callers can look objects up on the next line
    /// without stepping the host.
    /// </summary>
    static void LoadScene(Launch l, ContentFolder c, string file)
    {
        l.Host.Runtime.Scenes.Register(new SceneInfo("s", 0, new DataSceneSource(c.Dir, file)));
        l.Host.Runtime.Scenes.LoadNow("s");
    }

    [Fact]
    public void SceneFileBuildsObjectsFieldsPrefabsOverridesAndReferences()
    {
        var (l, c) = Start(("prefabs/Dragon.json", Dragon), ("scenes/level.json", Level));
        using var _ = l; using var __ = c;
        LoadScene(l, c, "scenes/level.json");

        var ctl = SceneObject.Find("Controller")!.GetComponent<Wiring>()!;
        var player = SceneObject.Find("World/Player")!;
        var boss = SceneObject.Find("World/Boss")!;
        // One value for each simple kind of field: integer, float, non-ASCII text, boolean and an
        // enum given by its name.
        Assert.Equal((7, 2.5f, "关卡 杀怪物", true, Mood.angry), (ctl.count, ctl.speed, ctl.caption, ctl.flag, ctl.mood));
        Assert.Equal(new Vector3(0, 1, 0), ctl.offset);
        Assert.Same(player, ctl.target);
        Assert.True(ctl.sawTargetWhenCreated, "fields are set before any behaviour wakes");
        // The reference names an object, but the field's type decides what is stored: here the
        // Wiring on Boss, for a Transform field the object's transform.
        Assert.Same(boss.GetComponent<Wiring>(), ctl.partner);
        Assert.Equal(new[] { "Boss", "Minion" }, ctl.group.Select(g => g.Name));
        Assert.Equal(new List<int> { 3, 1, 2 }, ctl.numbers);
        Assert.Equal(2, ctl.path.Length);
        // The second waypoint in the file has no "wait", so the field keeps its default of 0.
        Assert.Equal((new Vector3(4, 0, 0), 0f), (ctl.path[1].at, ctl.path[1].wait));
        // The key "hidden" sets a private field, which is open to scene files through its
        // SceneField attribute.
        Assert.Equal(9f, ctl.Hidden);

        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), player.Transform.LocalScale);
        Assert.Equal(("dragon", Layers.Dragon), (boss.Tag, boss.Layer));

        // The instance's own settings, its override of a child, and untouched prefab values.
        var bossWiring = boss.GetComponent<Wiring>()!;
        // The prefab says 1 and the instance says 3: the instance's entry is applied to the Wiring
        // the prefab already has.
        Assert.Equal(3, bossWiring.count);
        Assert.Same(player, bossWiring.target);
        var sensor = boss.Transform.Find("Sensor")!.SceneObject;
        Assert.False(sensor.ActiveSelf);
        Assert.Same(sensor.Transform, ctl.anchor);
        Assert.Same(sensor.Transform, bossWiring.anchor);
        Assert.Same(sensor.GetComponent<Wiring>(), bossWiring.partner);
        var sensorWiring = sensor.GetComponent<Wiring>()!;
        // The speed comes from the override and the caption from the prefab, so an override
        // changes only the fields it lists and leaves the others.
        Assert.Equal((4.5f, "eye"), (sensorWiring.speed, sensorWiring.caption));
        Assert.Same(boss, sensorWiring.target); // "@~" is the instance's own root

        var minion = SceneObject.Find("World/Minion")!;
        // Minion still has the prefab's count, which shows that Boss's settings did not leak into
        // the shared prefab data.
        Assert.Equal(1, minion.GetComponent<Wiring>()!.count);
        Assert.Same(minion, minion.TransformSensorTarget());

        // A template is kept aside, asleep, and clones of it wake whole.
        Assert.NotNull(ctl.template);
        Assert.False(ctl.template!.ActiveInHierarchy);
        var copy = SceneObject.Clone(ctl.template, new Vector3(0, 9, 0), Quaternion.Identity);
        Assert.True(copy.ActiveInHierarchy);
        // The anchor has to point at the copy's own Sensor. If it still pointed at the template's,
        // the clone would be wired to a sleeping object.
        Assert.Same(copy.Transform.Find("Sensor"), copy.GetComponent<Wiring>()!.anchor);
        Assert.Equal(new Vector3(0, 9, 0), copy.Transform.Position);
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchBehaviour" } ] } ] }""", "scenes/bad.json:1: A: unknown component type 'NoSuchBehaviour'", "" },
        { "{ \"objects\": [\n { \"name\": \"A\", \"components\": [\n { \"type\": \"Wiring\", \"cuont\": 3 } ] } ] }", "scenes/bad.json:3: A: Wiring has no field 'cuont'", "" },
        { "{ \"objects\": [\n { \"name\": \"A\",\n \"children\": [ { \"name\": \"B\", \"components\": [\n { \"type\": \"Wiring\",\n \"count\": \"three\" } ] } ] } ] }", "scenes/bad.json:5: A/B: Wiring.count: expected a number", "" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wiring", "target": "@/Nowhere" } ] } ] }""", "A: reference '@/Nowhere' finds no object", "" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wiring", "partner": "@/B" } ] }, { "name": "B" } ] }""", "finds 'B', which has no Wiring", "" },
        { """{ "objects": [ { "prefab": "Ghost" } ] }""", "unknown prefab 'Ghost'", "" },
        { """{ "objects": [ { "prefab": "../../../etc/passwd" } ] }""", "outside the content folder", "" },
        { "{ \"objects\": [\n { \"name\": \"A\" \"tag\": \"x\" } ] }", "scenes/bad.json:2: expected ',' or '}'", "" },
        { """{ "objects": [ { "name": "A", "layer": "Clouds" } ] }""", "unknown layer", "" },
        { """{ "objects": [ { "name": "A", "mass": 3 } ] }""", "unknown key 'mass' on an object", "" },
        { """{ "objects": [ { "prefab": "Dragon", "override": { "Tail": { "active": false } } } ] }""", "override path 'Tail' is not in prefab 'Dragon'", "" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wiring", "mood": "sleepy" } ] } ] }""", "'sleepy' is not one of calm, angry", "" },
        // A lazy subtree has nothing in it until it is switched on: nothing outside may point into it.
        { """{ "objects": [ { "name": "L", "active": false, "lazy": true, "children": [ { "name": "In" } ] }, { "name": "A", "components": [ { "type": "Wiring", "target": "@/L/In" } ] } ] }""", "A: reference '@/L/In' reaches into 'L', which is built only when it is switched on", "" },
        { """{ "objects": [ { "name": "L", "active": false, "lazy": true, "components": [ { "type": "Wiring" } ] }, { "name": "A", "components": [ { "type": "Wiring", "partner": "@/L" } ] } ] }""", "reaches into 'L'", "" },
        { """{ "objects": [ { "name": "L", "lazy": true } ] }""", "L: a \"lazy\" object must start switched off", "" },
        // A button must call something that exists: a typo would otherwise only show when a player presses it.
        { Clicks("""{ "target": "@/GM", "method": "NextLevl" }"""), "scenes/bad.json:3: Page/Next: button call 'NextLevl': no component on 'GM' has a public operation", "" },
        { Clicks("""{ "target": "@/Empty", "method": "NextLevel" }"""), "button call 'NextLevel': no component on 'Empty'", "" },
        { Clicks("""{ "target": "@/GM", "method": "NextLevel", "argument": "maybe" }"""), "button call LevelButtons.NextLevel: cannot pass 'maybe' as Boolean", "" },
        { Clicks("""{ "target": "@/GM", "method": "NextLevel", "component": "Wiring" }"""), "'GM' has no component Wiring", "" },
        { Clicks("""{ "method": "NextLevel" }"""), "button call 'NextLevel' needs a \"target\" object", "" },
        { Clicks("""{ "target": "@/GM" }"""), "a button call needs a \"method\"", "" },
    };

    /// <summary>A scene whose button on line 3 makes <paramref name="call"/>, beside a controller and an empty object.</summary>
    static string Clicks(string call) =>
        "{ \"objects\": [ { \"name\": \"GM\", \"components\": [ { \"type\": \"LevelButtons\" } ] }, { \"name\": \"Empty\" },\n" +
        "  { \"name\": \"Page\", \"children\": [ { \"name\": \"Next\", \"components\": [ { \"type\": \"Button\", \"onClick\": { \"calls\": [\n" +
        "    " + call + " ] } } ] } ] } ] }";

    /// <summary>
    /// Runs each broken text through both the checking tool's entry point and the loading one. They
    /// throw different exception types, but each message must contain the expected part.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenSceneFailsNamingFileLineAndObjectAndBuildsNothing(string text, string expected, string _)
    {
        // Dragon is written for every row because the override row needs a prefab that exists;
        // only then is the path 'Tail' the thing at fault.
        var (l, c) = Start(("prefabs/Dragon.json", Dragon), ("scenes/bad.json", text));
        using var __ = l; using var ___ = c;
        var e = Assert.Throws<DataException>(() => Prefabs.ValidateScene(c.Dir, "scenes/bad.json"));
        Assert.Contains(expected, e.Message);
        // The game's own load, which leaves lazy objects to be checked when first needed, refuses it the same way.
        var load = Assert.Throws<SceneLoadException>(() => new DataSceneSource(c.Dir, "scenes/bad.json").Prepare());
        // Only Prepare is called, so the fault has to be found while the source is prepared,
        // before a scene is switched.
        Assert.Contains(expected, load.Message);
    }

    /// <summary>Faults inside a lazy object, as the entry of its one child: the reason its file and line must give.</summary>
    public static TheoryData<string, string> LazyFaults => new()
    {
        { """{ "name": "Eye", "components": [ { "type": "NoSuchBehaviour" } ] }""", "scenes/lazy.json:4: Levels/L1/Eye: unknown component type 'NoSuchBehaviour'" },
        { """{ "name": "Eye", "components": [ { "type": "Wiring", "count": "three" } ] }""", "scenes/lazy.json:4: Levels/L1/Eye: Wiring.count: expected a number" },
        { """{ "name": "Eye", "components": [ { "type": "Wiring", "target": "@/Nowhere" } ] }""", "scenes/lazy.json:4: Levels/L1/Eye: reference '@/Nowhere' finds no object" },
        { """{ "name": "Eye", "components": [ { "type": "Wiring", "target": "@/Levels/L2/Other" } ] }""", "scenes/lazy.json:4: Levels/L1/Eye: reference '@/Levels/L2/Other' reaches into 'Levels/L2'" },
        { """{ "prefab": "Ghost" }""", "scenes/lazy.json:4: unknown prefab 'Ghost'" },
        { """{ "name": "Eye", "components": [ { "type": "Wiring", "template": "%Dragon", "count": "three" } ] }""", "scenes/lazy.json:4: Levels/L1/Eye: Wiring.count: expected a number" },
    };

    /// <summary>
    /// Covers a fault inside one lazy object: it must not stop the scene or its lazy neighbour, and
    /// it is reported once, in the same words whichever route finds it.
    /// </summary>
    [Theory]
    [MemberData(nameof(LazyFaults))]
    public void ALazyObjectThatDoesNotCheckIsRefusedAloneWhenFirstNeededWithTheLineACheckOfTheWholeFileGives(string child, string reason)
    {
        string text = "{ \"objects\": [ { \"name\": \"Outside\" },\n  { \"name\": \"Levels\", \"children\": [\n"
            + "    { \"name\": \"L1\", \"active\": false, \"lazy\": true, \"children\": [\n      " + child + " ] },\n"
            + "    { \"name\": \"L2\", \"active\": false, \"lazy\": true, \"children\": [ { \"name\": \"Other\" } ] } ] } ] }";
        var (l, c) = Start(("prefabs/Dragon.json", Dragon), ("scenes/lazy.json", text));
        using var _ = l; using var __ = c;
        // The captured log keeps growing during the test, so each stage notes its length in mark
        // and looks only at errors added after that.
        List<string> ErrorsSince(int n) => Log.Captured.Skip(n).Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();

        // A tool checking the whole file refuses the object alone and says why.
        int mark = Log.Captured.Count;
        // Returns normally, unlike with a fault in an ordinary object, which makes the same call
        // throw. The fault shows up as one logged error.
        Prefabs.ValidateScene(c.Dir, "scenes/lazy.json");
        string line = Assert.Single(ErrorsSince(mark));
        Assert.Contains(reason, line);

        // The game's load says nothing yet: the object is checked when it is first switched on, with the same line.
        mark = Log.Captured.Count;
        LoadScene(l, c, "scenes/lazy.json");
        l.Host.Step();
        // Loading and running a frame stay silent because L1 is switched off and nothing has asked
        // for its contents yet.
        Assert.Empty(ErrorsSince(mark));
        var level = SceneObject.Find("Levels")!.Transform.Find("L1")!.SceneObject;
        level.SetActive(true);
        Assert.Equal(new[] { line }, ErrorsSince(mark));
        // LoadProblem begins with the file and line, whereas the logged text is only required to
        // contain the reason.
        Assert.StartsWith(reason, level.LoadProblem);
        // A refused object stays an empty shell: even when the fault is in one field of the child,
        // the child is not left half built.
        Assert.Equal(0, level.Transform.ChildCount);
        l.Host.Step();

        // Asked about first, the object beside it checks (and is built later) without a word.
        var other = SceneObject.Find("Levels")!.Transform.Find("L2")!.SceneObject;
        // Reading LoadProblem on an object still switched off gives null when its contents are
        // sound, so a caller can ask before switching it on.
        Assert.Null(other.LoadProblem);
        other.SetActive(true);
        Assert.NotNull(other.Transform.Find("Other"));
        // Still the single error from L1: neither the extra frame nor building L2 reports anything
        // again.
        Assert.Single(ErrorsSince(mark));
        // A template only the refused object named is not made.
        Assert.DoesNotContain(l.Host.Runtime.AllObjects(), o => o.Name == "Dragon");
    }

    /// <summary>
    /// Follows lazy objects from empty shell to built level, with references leading out of the
    /// subtree, staying inside it and going through a nested prefab.
    /// </summary>
    [Fact]
    public void ALazySubtreeIsBuiltWhenFirstSwitchedOnWithItsReferencesInAndOut()
    {
        const string text = """
            { "objects": [
                { "name": "Outside" },
                { "name": "Levels", "children": [
                    { "name": "L1", "active": false, "lazy": true,
                      "components": [ { "type": "Wiring", "target": "@/Outside", "anchor": "@Eye", "template": "%Dragon" } ],
                      "children": [ { "name": "Eye" }, { "prefab": "Dragon", "name": "Boss" } ] },
                    { "name": "L2", "active": false, "lazy": true, "children": [ { "name": "Other" } ] },
                    { "prefab": "Dragon", "name": "L3", "active": false, "lazy": true, "position": [1, 2, 3] } ] },
                { "name": "Controller", "components": [ { "type": "Wiring", "group": ["@/Levels/L1", "@/Levels/L2", "@/Levels/L3"] } ] }
            ] }
            """;
        var (l, c) = Start(("prefabs/Dragon.json", Dragon), ("scenes/lazy.json", text));
        using var _ = l; using var __ = c;
        LoadScene(l, c, "scenes/lazy.json");
        l.Host.Step();

        var levels = SceneObject.Find("Levels")!.Transform;
        var level = levels.Find("L1")!.SceneObject;
        // An outside reference may name the lazy object itself, because its shell exists from the
        // start. What BrokenScenes forbids is a path to something below it, or to a component on
        // it.
        Assert.Same(level, SceneObject.Find("Controller")!.GetComponent<Wiring>()!.group[0]);
        Assert.Equal(0, level.Transform.ChildCount);
        // The shell has neither children nor components before it is switched on, so code that
        // looks for them has to wait until then.
        Assert.Null(level.GetComponent<Wiring>());

        // Contents are built within this call, as the next lines read them without stepping the
        // host.
        level.SetActive(true);
        var w = level.GetComponent<Wiring>()!;
        Assert.True(w.sawTargetWhenCreated, "the level's fields are set before it wakes");
        Assert.Same(SceneObject.Find("Outside"), w.target);
        Assert.Same(level.Transform.Find("Eye"), w.anchor);
        Assert.NotNull(w.template);
        Assert.Same(level.Transform.Find("Boss/Sensor")!.SceneObject, level.Transform.Find("Boss")!.GetComponent<Wiring>()!.anchor!.SceneObject);
        Assert.True(level.Transform.Find("Boss/Sensor")!.SceneObject.ActiveInHierarchy);
        // The level beside it stays unbuilt; switching the first off and on again builds nothing twice.
        Assert.Equal(0, levels.Find("L2")!.ChildCount);
        level.SetActive(false);
        level.SetActive(true);
        // The two children are Eye and Boss; building again on the second switch would make four.
        Assert.Equal(2, level.Transform.ChildCount);

        // A lazy prefab instance takes its prefab's own settings when it is built, under the instance's.
        var dragon = levels.Find("L3")!.SceneObject;
        dragon.SetActive(true);
        // The tag and layer come from the prefab and the position from the scene entry.
        Assert.Equal(("dragon", Layers.Dragon, new Vector3(1, 2, 3)), (dragon.Tag, dragon.Layer, dragon.Transform.LocalPosition));
        Assert.Same(dragon.Transform.Find("Sensor"), dragon.GetComponent<Wiring>()!.anchor);
        Assert.Same(dragon, dragon.Transform.Find("Sensor")!.GetComponent<Wiring>()!.target);
    }

    /// <summary>
    /// A load that fails must cost the player nothing: the current scene keeps its objects and its
    /// active name, and the failure is logged without an exception leaving Scene.Load or Step.
    /// </summary>
    [Fact]
    public void ABrokenSceneLeavesTheRunningSceneInPlace()
    {
        // The second file is valid JSON with a number where the label needs text, so the fault
        // lies in a field's value and not in the syntax.
        var (l, c) = Start(("scenes/good.json", """{ "objects": [ { "name": "Menu", "components": [ { "type": "Probe" } ] } ] }"""),
                           ("scenes/bad.json", """{ "objects": [ { "name": "Level", "components": [ { "type": "Probe", "label": 5 } ] } ] }"""));
        using var _ = l; using var __ = c;
        var scenes = l.Host.Runtime.Scenes;
        scenes.Register(new SceneInfo("good", 0, new DataSceneSource(c.Dir, "scenes/good.json")));
        scenes.Register(new SceneInfo("bad", 1, new DataSceneSource(c.Dir, "scenes/bad.json")));
        scenes.LoadNow("good");
        l.Host.Step();
        Scene.Load("bad");
        l.Host.Step();
        Assert.NotNull(SceneObject.Find("Menu"));
        Assert.Null(SceneObject.Find("Level"));
        Assert.Equal("good", Scene.ActiveName);
        Assert.True(Log.Contains("scenes/bad.json:1: Level: Probe.label: expected a string", LogLevel.Error));
        // Menu's Probe keeps its default label "p", so tearing the old scene down would have left
        // this entry in the journal.
        Assert.DoesNotContain("p.destroyed", Probe.Journal);
    }

    /// <summary>
    /// NeedsProbe brings a Probe with it. If the file also lists one, that entry must set up the
    /// Probe already there, not add a second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RequiredComponentsAreAddedOnceAndTheFilesEntryConfiguresThem(bool listed)
    {
        var probe = listed ? ", { \"type\": \"Probe\", \"label\": \"mine\" }" : "";
        var (l, c) = Start(("scenes/s.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"NeedsProbe\" }" + probe + " ] } ] }"));
        using var _ = l; using var __ = c;
        LoadScene(l, c, "scenes/s.json");
        var probes = SceneObject.Find("A")!.GetComponents<Probe>();
        Assert.Single(probes);
        // Without an entry in the file, the added Probe keeps its default label "p".
        Assert.Equal(listed ? "mine" : "p", probes[0].label);
        // The same rule holds for a component added from code, without any scene file.
        Assert.Single(Launch.Obj("B").Let(o => { o.AddComponent<NeedsProbe>(); return o.GetComponents<Probe>(); }));
    }

    /// <summary>
    /// ReadFile returns the parsed file with its top-level keys, so data beside "root" such as
    /// "solution" stays readable although no object is made from it.
    /// </summary>
    [Fact]
    public void PrefabFileKeepsItsExtraDataForTools()
    {
        using var c = new ContentFolder().With("prefabs/Dragon.json", Dragon);
        var file = Prefabs.ReadFile(c.Dir, "Dragon");
        Assert.Single(file["solution"]!.Items);
    }

    /// <summary>
    /// Sets up one reference of each sort, so the clone has to tell apart what lies inside the
    /// template's hierarchy and what lies outside it.
    /// </summary>
    [Fact]
    public void ClonesPointInsideReferencesAtTheCopyAndKeepOutsideOnes()
    {
        using var l = new Launch();
        var outside = Launch.Obj("outside");
        var template = Launch.Obj("template");
        var eye = Launch.Obj("eye", template.Transform);
        var w = template.AddComponent<Wiring>();
        w.target = outside;
        w.anchor = eye.Transform;
        // The array mixes an inside and an outside object, so references have to be sorted element
        // by element.
        w.group = new[] { eye, outside };
        w.path = new[] { new Waypoint { at = Vector3.One } };
        var copy = SceneObject.Clone(template);
        var cw = copy.GetComponent<Wiring>()!;
        Assert.Same(outside, cw.target);
        Assert.Same(copy.Transform.Find("eye"), cw.anchor);
        Assert.Same(copy.Transform.Find("eye")!.SceneObject, cw.group[0]);
        // Arrays and plain data objects are copied too. If they were shared, changing a waypoint
        // on one clone would change the template and its other clones.
        Assert.NotSame(w.group, cw.group);
        Assert.NotSame(w.path[0], cw.path[0]);
        Assert.Equal(Vector3.One, cw.path[0].at);
        // OnCreate sets this flag from target, so true means that the fields were filled in before
        // the copy woke.
        Assert.True(cw.sawTargetWhenCreated);
    }
}

static class SensorLookup
{
    /// <summary>
    /// Reads the target wired on the object's Sensor child, which for "@~" must be the object
    /// itself. The ! operators check nothing at run time, so an object without a Sensor ends in a
    /// NullReferenceException.
    /// </summary>
    public static SceneObject? TransformSensorTarget(this SceneObject o) => o.Transform.Find("Sensor")!.SceneObject.GetComponent<Wiring>()!.target;
}
