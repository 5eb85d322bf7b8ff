/*
 * Checks designer mode against throwaway copies of the game's content: a saved level file reloads
 * the running level, a broken edit is reported while play goes on, and function keys record,
 * replay and outline a solution. DesignerLaunch copies the content to a temporary folder, starts a
 * headless host on it, attaches DesignerMode and loads one level. DesignerModeTests then writes
 * the level file or taps keys, steps frames and looks at the scene. GameManager.instance and
 * Camera.Main are static and may change on a reload, so they are read afresh afterwards.
 * LevelFileEditorTests needs no host: it passes text to LevelFileEditor and parses the result.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Input;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Game.Designer;

namespace CragRescue.Game.Tests.Designer;

/// <summary>A launch in designer mode on a copy of the game's content that the test may edit.</summary>
public sealed class DesignerLaunch : IDisposable
{
    /// <summary>
    /// The Guid gives each launch its own folder, so edits and preferences from one test cannot
    /// reach another, and Dispose can delete the whole tree.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "cr-designer-" + Guid.NewGuid().ToString("N"));
    public string Content { get; }
    public HeadlessHost Host { get; }
    public DesignerMode Mode { get; }

    /// <summary>
    /// The order matters: the content is copied before the host is pointed at it, and the level
    /// number goes into the levelUnlocked preference before the scene loads, because that
    /// preference decides which level comes up.
    /// </summary>
    public DesignerLaunch(int level)
    {
        Log.EchoToConsole = false;
        Content = Path.Combine(_root, "content");
        Copy(ContentLocator.Find(), Content);
        Host = new HeadlessHost(new RuntimeOptions { DataDir = Path.Combine(_root, "data"), ContentDir = Content, Headless = true });
        GameSetup.Configure(Host.Runtime);
        Mode = DesignerMode.Attach(Host.Runtime);
        // At this interval the 0.5 s that the broken-edit test waits covers about ten looks at the
        // file.
        Mode.PollSeconds = 0.05f;
        Preferences.SetInt(GameEnums.levelUnlocked, level);
        Host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
        Host.Step(2);
    }

    public string LevelFile(int level) => Path.Combine(Content, LevelVerifier.LevelFile(level) + ".json");

    /// <summary>Saves new text into the level file with a later time stamp, as an editor does.</summary>
    public void Save(int level, string text)
    {
        var file = LevelFile(level);
        File.WriteAllText(file, text);
        // Five seconds ahead makes the save count as newer than the copied file, even where the
        // file system keeps coarse time stamps.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
    }

    /// <summary>
    /// Copies recursively and leaves out folders named "remote" at every depth. File.Copy throws if
    /// the target exists, which cannot happen in a folder made for this launch.
    /// </summary>
    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) != "remote") Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>
    /// The host goes first because its data and content folders lie under the tree being deleted.
    /// An IOException, such as from a file still open, leaves the folder behind instead of failing
    /// the test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

public class DesignerModeTests
{
    static Vector3 AnchorOf(string rope) => SceneObject.Find(rope)!.Transform.Position;

    [Fact]
    public void SavingTheLevelFileReloadsTheLevelInPlaceWithinASecondKeepingTheCamera()
    {
        using var d = new DesignerLaunch(2);
        Assert.Equal(new Vector3(-6, 9.6f, 0), AnchorOf("RopeLeft"));
        var cam = CragRescue.Engine.Rendering.Camera.Main!;
        var moved = cam.Transform.Position + new Vector3(1.5f, 0.5f, 0);
        // The camera is moved off its starting place, so finding it here after the reload shows
        // that its position was carried over and not just set again by the level.
        cam.Transform.Position = moved;
        var oldController = GameManager.instance;

        var text = File.ReadAllText(d.LevelFile(2));
        // The text must match the level file to the last space. If the file is laid out
        // differently, Replace changes nothing and the check for the new anchor at (-5, 10.2)
        // fails.
        d.Save(2, text.Replace("\"name\": \"RopeLeft\", \"position\": [-6, 9.6, 0]", "\"name\": \"RopeLeft\", \"position\": [-5, 10.2, 0]"));
        Assert.True(d.Host.StepUntil(() => d.Mode.Reloads == 1, maxFrames: 60), "no reload within a second");
        d.Host.Step(2);

        // A different GameManager shows that the level was built anew, not patched.
        Assert.NotSame(oldController, GameManager.instance);
        Assert.Equal(2, GameManager.instance!.currentLevelNumber);
        Assert.Equal(new Vector3(-5, 10.2f, 0), AnchorOf("RopeLeft"));
        Assert.True(Vector3.Distance(moved, CragRescue.Engine.Rendering.Camera.Main!.Transform.Position) < 1e-3f);
        Assert.Null(d.Mode.Error);
    }

    /// <summary>
    /// The first text does not parse, so the error has to name the file. The second is valid JSON
    /// with an unknown component type, so the error has to name that type.
    /// </summary>
    [Theory]
    [InlineData("not json at all {", "level02.json")]
    [InlineData("{ \"root\": { \"name\": \"Level2\", \"components\": [ { \"type\": \"NoSuchBehaviour\" } ] } }", "NoSuchBehaviour")]
    public void ABrokenEditShowsItsErrorAndKeepsTheLastGoodLevelRunning(string broken, string named)
    {
        using var d = new DesignerLaunch(2);
        var running = GameManager.instance;
        d.Save(2, broken);
        d.Host.StepSeconds(0.5f);

        // A failed reload is not counted, so the counter stays at 0.
        Assert.Equal(0, d.Mode.Reloads);
        Assert.NotNull(d.Mode.Error);
        Assert.Contains(named, d.Mode.Error);
        Assert.Same(running, GameManager.instance);
        Assert.NotNull(SceneObject.Find("RopeLeft"));
        // The error is on screen, over the level.
        Assert.Contains(SceneObject.FindObjectsOfType<CragRescue.Engine.UI.Text>(), t => t.Value.Contains(named));
    }

    [Fact]
    public void StrokesRecordedWithF7BecomeTheLevelsSolutionAndWin()
    {
        using var d = new DesignerLaunch(2);
        d.Host.Input.Tap(KeyCode.F7);
        d.Host.StepInput();
        d.Host.Step(3);
        Assert.True(d.Mode.Recording);
        d.Host.StepSeconds(1f);
        d.Host.SwipeWorld(new Vector3(-7, 8, 0), new Vector3(3, 8, 0), 30);
        d.Host.StepInput();
        d.Host.Step();
        d.Host.Input.Tap(KeyCode.F7);
        d.Host.StepInput();

        Assert.False(d.Mode.Recording);
        // The plans are read back from the copied file, which shows that the recording reached the
        // disk.
        var (solution, losing) = LevelVerifier.ReadPlans(d.Content, 2);
        var swipe = Assert.Single(solution!.Swipes);
        // Recording ran for about a second before the stroke, so its time must lie near 1 s, with
        // room for the few frames around it.
        Assert.InRange(swipe.At, 0.9f, 1.3f);
        Assert.True(Vector3.Distance(new Vector3(-7, 8, 0), swipe.From) < 0.05f, swipe.From.ToString());
        Assert.True(Vector3.Distance(new Vector3(3, 8, 0), swipe.To) < 0.05f, swipe.To.ToString());
        Assert.NotNull(losing);
        // The rest of the file is as the designer wrote it.
        var text = File.ReadAllText(d.LevelFile(2));
        // A file written out again from its parsed form would lose this leading comment.
        Assert.StartsWith("// Level 2: two ropes on one handle", text);
        Assert.Contains("\"losing\"", text);
        // No more input is given: the climber has to arrive within 900 frames of the end of the
        // recording.
        Assert.True(d.Host.StepUntil(() => CharacterController.instance?.myPlayerState == CharacterController.PlayerState.reachDestination, 900));
    }

    [Fact]
    public void TheOverlayNamesRopesAndHazardsAndDrawsTheSolutionsStrokes()
    {
        using var d = new DesignerLaunch(6);
        d.Host.Input.Tap(KeyCode.F1);
        d.Host.StepInput();
        d.Host.Step();
        var labels = SceneObject.FindObjectsOfType<CragRescue.Engine.UI.Text>().Select(t => t.Value).ToList();
        Assert.Contains(labels, l => l.StartsWith("rope ", StringComparison.Ordinal));
        Assert.Contains(labels, l => l.StartsWith("hazard ", StringComparison.Ordinal));
        Assert.Contains(labels, l => l.StartsWith("1: ", StringComparison.Ordinal));
        // The overlay is fetched while it shows; the second F1 must switch off this same object.
        var overlay = SceneObject.Find("DesignerOverlay")!;
        Assert.Contains(overlay.GetComponentsInChildren<CragRescue.Engine.Rendering.LineRenderer>(), l => l.SceneObject.Name.StartsWith("Stroke", StringComparison.Ordinal));
        Assert.Contains(overlay.GetComponentsInChildren<CragRescue.Engine.Rendering.LineRenderer>(), l => l.SceneObject.Name.StartsWith("Outline", StringComparison.Ordinal));

        d.Host.Input.Tap(KeyCode.F1);
        d.Host.StepInput();
        d.Host.Step();
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void F5ReplaysTheRecordedSolutionToTheFinish()
    {
        using var d = new DesignerLaunch(3);
        d.Host.Input.Tap(KeyCode.F5);
        d.Host.StepInput();
        // A frame without a climber counts as not yet arrived, so the wait goes on through it. The
        // limit of 1800 frames is 30 s at 60 frames a second.
        Assert.True(d.Host.StepUntil(() => CharacterController.instance?.myPlayerState == CharacterController.PlayerState.reachDestination, 1800));
    }

    [Fact]
    public void WithoutDesignerModeTheRopeDebugKeysDoNothing()
    {
        using var l = new CragRescue.Game.Tests.Level.PlayedLevel(2);
        // Enabled is static, so this also shows that no earlier DesignerLaunch in the process has
        // left the mode on.
        Assert.False(DesignerMode.Enabled);
        l.Host.Input.Tap(KeyCode.D);
        l.Host.StepInput();
        l.Host.Step(2);
        Assert.True(l.Rope("RopeLeft").rope);
    }
}

public class LevelFileEditorTests
{
    /// <summary>
    /// No test case contains 1.25, so reading it back shows that the new stroke took the old plan's
    /// place.
    /// </summary>
    static readonly IReadOnlyList<LevelVerifier.Swipe> One = new[] { new LevelVerifier.Swipe(1.25f, new Vector3(-7, 8, 0), new Vector3(3.5f, 8, 0), 30) };

    /// <summary>
    /// The cases are a solution between two other keys, the word inside comments and as a plain
    /// value before the real key, no solution, no solution but a trailing comma that the insertion
    /// has to cope with, and a solution that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"root\": {}, \"solution\": { \"swipes\": [] }, \"losing\": { \"swipes\": [] } }")]
    [InlineData("// a comment with \"solution\": in it\n{ \"root\": { \"note\": \"solution\" },\n  /* \"solution\": 1 */ \"solution\": {\"swipes\": [ { \"at\": 9 } ]}\n}")]
    [InlineData("{ \"root\": {} }")]
    [InlineData("{ \"root\": {}, }")]
    [InlineData("{ \"root\": {}, \"solution\": 5 }")]
    public void OnlyTheTopLevelSolutionChanges(string text)
    {
        var after = LevelFileEditor.ReplaceSolution(text, LevelFileEditor.Format(One));
        // Parsing the result also shows that the edited text is still readable as a level file.
        var node = CragRescue.Engine.Data.DataReader.Parse(after, "level.json");
        var swipes = node["solution"]!["swipes"]!.Items;
        Assert.Single(swipes);
        Assert.Equal(1.25, swipes[0]["at"]!.AsNumber, 3);
        Assert.NotNull(node["root"]);
        if (text.Contains("losing")) Assert.NotNull(node["losing"]);
        if (text.Contains("\"note\"")) Assert.Equal("solution", node["root"]!["note"]!.AsString);
    }
}
