/*
 * Checks how scenes replace one another and what a new launch resets. Scenes are registered with a
 * name, an index and a source, whose Prepare reads the data and whose Build creates the objects
 * from it. Sources written for these tests block, count or fail in Prepare, which exposes when
 * each half runs. The remaining tests open launches in sequence and compare statics, time and
 * random numbers.
 */
using CragRescue.Engine;
using CragRescue.Engine.Scenes;

namespace CragRescue.Engine.Tests.Core;

public class SceneAndLaunchTests
{
    /// <summary>Statics that live for a whole launch, as the game's controllers keep them.</summary>
    static class RunState
    {
        [PerLaunch] public static int levelsPlayed;
        [PerLaunch] public static float percentage;
        [PerLaunch] public static string? sceneName;
        [PerLaunch] public static int currentLevel;

        /// <summary>
        /// Gives currentLevel a first value other than the type's default: a new launch sees 1
        /// here, while the other three fields return to 0 or null.
        /// </summary>
        [PerLaunch]
        static void FirstValues() => currentLevel = 1;
    }

    static SceneInfo CodeScene(string name, int index, Action build) => new(name, index, new CodeSceneSource(_ => build()));

    [Fact]
    public void SceneSwitchDestroysTheOldSceneButKeepsObjectsMarkedToSurvive()
    {
        using var l = new Launch();
        var scenes = l.Host.Runtime.Scenes;
        var loaded = new List<(int, string)>();
        scenes.SceneLoaded += (i, n) => loaded.Add((i, n));
        scenes.Register(CodeScene("first", 0, () =>
        {
            var keeper = Launch.Obj("SoundManager");
            keeper.AddComponent<Probe>().label = "keeper";
            // Marks the object while its scene is being built; it then outlives the switch, and
            // its Probe never journals destroyed.
            SceneObject.DontDestroyOnLoad(keeper);
            Launch.Obj("Menu").AddComponent<Probe>().label = "menu";
        }));
        scenes.Register(CodeScene("1Menu", 1, () => Launch.Obj("Level").AddComponent<Probe>().label = "level"));
        scenes.LoadNow(0);
        l.Host.Step();

        Scene.Load("1Menu");
        Assert.NotNull(SceneObject.Find("Menu")); // the switch waits for the end of the frame
        l.Host.Step();

        Assert.Null(SceneObject.Find("Menu"));
        Assert.NotNull(SceneObject.Find("SoundManager"));
        Assert.NotNull(SceneObject.Find("Level"));
        // The event fires once per load, for the immediate one as well as the one requested by
        // name.
        Assert.Equal(new[] { (0, "first"), (1, "1Menu") }, loaded);
        Assert.Equal(1, Scene.ActiveBuildIndex);
        Assert.Contains("menu.destroyed", Probe.Journal);
        Assert.DoesNotContain("keeper.destroyed", Probe.Journal);
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndWaitsForActivation()
    {
        // Turning off the wait lets frames continue while the read is still blocked, which the
        // progress checks below depend on.
        using var host = new Hosting.HeadlessHost(new RuntimeOptions { WaitForBackgroundLoads = false });
        var scenes = host.Runtime.Scenes;
        var gate = new ManualResetEventSlim(false);
        scenes.Register(new SceneInfo("slow", 2, new SlowSource(gate)));
        var op = Scene.LoadAsync("slow");
        op.AllowSceneActivation = false;
        host.Step(3);
        Assert.False(op.IsDone);
        // Progress stays below 0.9 while Prepare is held at the gate; reaching 0.9 means the read
        // is finished and only activation is outstanding.
        Assert.InRange(op.Progress, 0f, 0.89f);
        gate.Set();
        Assert.True(host.StepUntil(() => { Thread.Sleep(1); return op.Progress >= 0.9f; }, 5000)); // the read runs on a worker thread
        host.Step(2);
        // Two further frames with the read complete change nothing: without permission to
        // activate, Build does not run and its object cannot be found.
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.Find("FromSlow"));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("FromSlow"));
    }

    sealed class SlowSource(ManualResetEventSlim gate) : SceneSource
    {
        /// <summary>
        /// The time limit frees the worker even if an assertion fails before the gate is opened.
        /// </summary>
        public override object? Prepare() { gate.Wait(TimeSpan.FromSeconds(10)); return null; }
        /// <summary>
        /// The reference can be discarded because constructing the object is enough for Find to see
        /// it later.
        /// </summary>
        public override void Build(GameRuntime runtime, object? prepared) => _ = new SceneObject("FromSlow");
    }

    [Fact]
    public void AScene_ReadAheadOnAWorker_IsBuiltFromThatReading_AndAFailedReadIsReportedByTheLoad()
    {
        using var host = new Hosting.HeadlessHost();
        var scenes = host.Runtime.Scenes;
        var counted = new CountingSource();
        scenes.Register(new SceneInfo("first", 0, counted));
        var worker = new Thread(() => scenes.ReadAhead("first"));
        worker.Start();
        // Joining guarantees the reading is complete before the load asks for it.
        worker.Join();
        scenes.LoadNow(0);
        // One read, and Build received the value 1 from it. A load that ignored the earlier
        // reading would show (2, 2) already.
        Assert.Equal((1, 1), (counted.Reads, counted.BuiltFrom));

        // Read afresh by a later load: a reading is used once.
        scenes.LoadNow(0);
        Assert.Equal((2, 2), (counted.Reads, counted.BuiltFrom));

        var broken = new CountingSource { Broken = true };
        scenes.Register(new SceneInfo("broken", 1, broken));
        // Neither call throws: a failed read and an unknown name both pass quietly here, and the
        // failure surfaces only from LoadNow.
        scenes.ReadAhead("broken");
        scenes.ReadAhead("not in the list");
        Assert.Throws<SceneLoadException>(() => scenes.LoadNow("broken"));
        // The failed reading is not kept, so the load tried again: one read ahead plus one by the
        // load makes two.
        Assert.Equal(2, broken.Reads);
    }

    sealed class CountingSource : SceneSource
    {
        public int Reads, BuiltFrom;
        public bool Broken;
        /// <summary>
        /// Both branches raise Reads, the failing one while it builds its message, so failed
        /// attempts are counted too.
        /// </summary>
        public override object? Prepare() => Broken ? throw new SceneLoadException($"broken read {++Reads}") : ++Reads;
        public override void Build(GameRuntime runtime, object? prepared) => BuiltFrom = (int)prepared!;
    }

    [Fact]
    public void EveryLaunchStartsItsStaticsFresh()
    {
        using (var first = new Launch())
        {
            Assert.Equal(1, RunState.currentLevel);
            RunState.levelsPlayed = 7;
            RunState.percentage = 0.5f;
            RunState.sceneName = "Ingamenew-2db";
            RunState.currentLevel = 12;
            // Changes engine state along with the game's own fields, to show that the next launch
            // resets both.
            Time.TimeScale = 0;
        }
        using var second = new Launch();
        Assert.Equal(0, RunState.levelsPlayed);
        Assert.Equal(0f, RunState.percentage);
        Assert.Null(RunState.sceneName);
        Assert.Equal(1, RunState.currentLevel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void SeededRandomnessRepeatsAcrossLaunches()
    {
        float[] Draw(int seed)
        {
            using var h = new Hosting.HeadlessHost(new RuntimeOptions { Seed = seed });
            // ToArray draws all five numbers before the host is disposed; a lazy sequence would
            // draw them afterwards.
            return Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0f, 10f)).ToArray();
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void UnknownSceneIsRefusedWithTheEnginesMessage()
    {
        using var l = new Launch();
        // The refusal comes from the call itself, without waiting for the end of a frame as a
        // valid switch does.
        var e = Assert.Throws<ArgumentException>(() => Scene.Load("nowhere"));
        Assert.Contains("not in the build list", e.Message);
    }
}
