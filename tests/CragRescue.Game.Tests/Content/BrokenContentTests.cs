/*
 * Damages one file in a private copy of the game's content and checks that the fault is reported
 * while the rest of the game keeps working. The scene list, a level, a sound and a scene are each
 * broken in turn. Scene list faults go through Run, which calls Program.Main and captures stderr;
 * most others start a HeadlessHost on the copy and inspect the game and its log. Several tests
 * change process-wide state, such as the console, the content variable and the log echo, and Run
 * puts back what it changed.
 */
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Content;

/// <summary>An install with a damaged content file: the game says which file and why, and plays what it can.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each case, so each case damages
    /// its own copy and starts from whole content.
    /// </summary>
    readonly ContentCopy _content = new();
    readonly string _data = Path.Combine(Path.GetTempPath(), "cr-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _content.Dispose();
        // A case that never started the game has no data folder. The DirectoryNotFoundException
        // this raises is an IOException, so it is swallowed here.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>Runs the game's own entry point on the damaged install; its exit code and what it wrote to stderr.</summary>
    (int Code, string Errors) Run(params string[] args)
    {
        // Stderr, the environment variable and the log echo belong to the whole process, so their
        // old values are kept and put back even if Main throws.
        var errors = new StringWriter();
        var before = Console.Error;
        string? content = Environment.GetEnvironmentVariable("CRAGRESCUE_CONTENT");
        bool echo = Log.EchoToConsole;
        Console.SetError(errors);
        Environment.SetEnvironmentVariable("CRAGRESCUE_CONTENT", _content.Dir);
        // The executable logs to the console as well, as it does for a player (other tests quieten it).
        Log.EchoToConsole = true;
        // The tuple is built before the finally block runs, so the captured text is complete when
        // stderr is switched back.
        try { return (Program.Main(args), errors.ToString()); }
        finally
        {
            Log.EchoToConsole = echo;
            Console.SetError(before);
            // If the variable was not set before, content is null, and setting null removes the
            // variable again.
            Environment.SetEnvironmentVariable("CRAGRESCUE_CONTENT", content);
        }
    }

    [Theory]
    [InlineData("missing", "the list of scenes is missing")]
    [InlineData("truncated", "is never closed")]
    [InlineData("empty", "unexpected end of the document")]
    [InlineData("no list", "needs \"scenes\"")]
    [InlineData("name not a text", "a scene needs \"name\", a text")]
    [InlineData("no index", "a scene needs \"index\"")]
    public void A_missing_or_damaged_scene_list_is_a_clear_message_and_exit_code_2(string damage, string reason)
    {
        // Taken from the undamaged content, so the truncated case cuts a real scene list in half.
        string original = ContentCopy.Original("scenes.json");
        switch (damage)
        {
            case "missing": _content.Remove("scenes.json"); break;
            case "truncated": _content.Write("scenes.json", original[..(original.Length / 2)]); break;
            case "empty": _content.Write("scenes.json", ""); break;
            // The key is there but holds a number, which must be refused in the same way as a list
            // that is absent.
            case "no list": _content.Write("scenes.json", "{ \"scenes\": 5 }"); break;
            case "name not a text": _content.Write("scenes.json", "{ \"scenes\": [ { \"name\": 7, \"index\": 0, \"file\": \"x\" } ] }"); break;
            case "no index": _content.Write("scenes.json", "{ \"scenes\": [ { \"name\": \"0Splash\", \"file\": \"x\" } ] }"); break;
        }
        var (code, errors) = Run("--headless", "--frames", "5", "--data-dir", _data);
        Assert.Equal(2, code);
        // The player must be told the full path of the damaged file, not only its name.
        Assert.Contains(Path.Combine(_content.Dir, "scenes.json"), errors);
        Assert.Contains(reason, errors);
        // Lines of a .NET stack trace begin with "   at ", so this shows that the player gets a
        // message and not an exception dump.
        Assert.DoesNotContain("   at ", errors);
        // The reason must also reach the log file, for a player who never sees the console.
        Assert.Contains(reason, File.ReadAllText(Path.Combine(_data, "game.log")));
    }

    /// <summary>Ways one level file goes wrong: the fault, and where and what the log must say about it.</summary>
    public static TheoryData<string, string, string> LevelFaults() => new()
    {
        { "cut short", "levels/level05.json:", "never closed" },
        { "unknown field", "levels/level05.json:22: ", "Level5/PlayerHolder: unknown key 'bogus' on an object" },
        { "bad value", "levels/level05.json:26: ", "Level5/RopeTop: RopeScript.isPlayerRope: expected true or false" },
        { "reference to nothing", "levels/level05.json:24: ", "Level5/RopeLeft: reference '@../NoHolder' finds no object" },
        { "unknown prefab", "levels/level05.json:22: ", "unknown prefab 'PlayerHoldr'" },
    };

    /// <summary>
    /// Returns level 5's text with one named fault in it. The edits match the exact wording and
    /// spacing of level05.json, and the expected messages in LevelFaults carry its line numbers, so
    /// a change to that file can require changes in both places.
    /// </summary>
    static string BreakLevel5(string fault)
    {
        string text = ContentCopy.Original("levels/level05.json");
        // The "bad value" edit includes the start of the RopeRight object in its search text, so
        // that it changes isPlayerRope only on the rope just before it. The other ropes may hold
        // the same target and flag.
        string broken = fault switch
        {
            "cut short" => text[..(text.Length / 2)],
            "unknown field" => text.Replace("\"position\": [-2, 6, 0] }", "\"position\": [-2, 6, 0], \"bogus\": 1 }"),
            "bad value" => text.Replace("\"target\": \"@../PlayerHolder\", \"isPlayerRope\": true } ] },\n      { \"prefab\": \"RopeAnchor\", \"name\": \"RopeRight\"",
                                        "\"target\": \"@../PlayerHolder\", \"isPlayerRope\": 3 } ] },\n      { \"prefab\": \"RopeAnchor\", \"name\": \"RopeRight\""),
            "reference to nothing" => ReplaceFirst(text, "@../PlayerHolder", "@../NoHolder"),
            "unknown prefab" => text.Replace("\"prefab\": \"PlayerHolder\"", "\"prefab\": \"PlayerHoldr\""),
            _ => throw new ArgumentException(fault),
        };
        // string.Replace returns the text unchanged when nothing matches. This stops a stale
        // search text from leaving the level whole and making the later checks misleading.
        Assert.NotEqual(text, broken);
        return broken;
    }

    /// <summary>
    /// Changes only the first match, where string.Replace would change them all. The text sought
    /// must occur: an index of -1 makes the slice throw.
    /// </summary>
    static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    /// <summary>
    /// Starts the level scene as a player whose stored level is storedLevel. The preference is
    /// written before LoadNow because the scene picks its level from it as it starts. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    HeadlessHost StartLevelScene(int storedLevel)
    {
        Log.EchoToConsole = false;
        var host = new HeadlessHost(new RuntimeOptions { DataDir = _data, ContentDir = _content.Dir });
        GameSetup.Configure(host.Runtime);
        Preferences.SetInt(GameEnums.levelUnlocked, storedLevel);
        host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
        host.Step();
        return host;
    }

    [Theory]
    [MemberData(nameof(LevelFaults))]
    public void A_broken_level_file_is_refused_alone_and_the_other_levels_play(string fault, string where, string reason)
    {
        _content.Write("levels/level05.json", BreakLevel5(fault));
        // With level 4 stored, the broken level 5 is the next one and is not needed yet, so level
        // 4 must play as usual.
        using (var host = StartLevelScene(4))
        {
            var game = GameManager.instance!;
            Assert.Equal(4, game.currentLevelNumber);
            Assert.NotNull(CharacterController.instance);
            // The broken level keeps its place in the array, so the levels after it do not move:
            // level n stays at index n - 1.
            Assert.Equal(49, game.allLevels.Length);
            // A level's file is read and checked when the game first needs it, not while the level before it plays.
            Assert.False(Log.Contains(reason, LogLevel.Error));
            // Reading LoadProblem is what makes the game check the file. The log had no such error
            // just before, and it has one after these lines.
            Assert.StartsWith(where, game.allLevels[4].LoadProblem);
            Assert.Contains(reason, game.allLevels[4].LoadProblem);
            Assert.Null(game.allLevels[3].LoadProblem);
            // Goes through all 49 levels, so it also shows that no other level file is refused.
            Assert.Single(game.allLevels, l => l.LoadProblem is not null);
            Assert.True(Log.Contains(reason, LogLevel.Error));
            Assert.Contains(reason, File.ReadAllText(Path.Combine(_data, "game.log")));
        }

        // A player whose next level is the broken one goes on with the one after it.
        using (var host = StartLevelScene(5))
        {
            // Stored level 5 cannot be played, so the game moves on to 6 and stores that too, as
            // checked below; the next start does not meet the broken level again.
            Assert.Equal(6, GameManager.instance!.currentLevelNumber);
            Assert.True(GameManager.instance.allLevels[5].ActiveInHierarchy);
            // Nothing of the broken level may be left half built in the scene.
            Assert.Equal(0, GameManager.instance.allLevels[4].Transform.ChildCount);
            Assert.Equal(6, Preferences.GetInt(GameEnums.levelUnlocked));
            Assert.True(Log.Contains(where, LogLevel.Error));
            Assert.True(Log.Contains(reason, LogLevel.Error));
        }
    }

    [Fact]
    public void The_level_grid_shows_a_broken_level_as_unavailable()
    {
        _content.Write("levels/level05.json", BreakLevel5("unknown field"));
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _data, ContentDir = _content.Dir });
        GameSetup.Configure(host.Runtime);
        // With 12 stored, levels 1 to 12 are open and 13 is the first locked one, so the grid
        // shows broken, playable and locked levels side by side.
        Preferences.SetInt(GameEnums.levelUnlocked, 12);
        host.Runtime.Scenes.LoadNow(GameSetup.MenuScene);
        PageOpener.Attach("levels");
        // The page is not open yet, so its component is looked for among all the runtime's
        // objects.
        var selection = host.Runtime.AllObjects().Select(o => o.GetComponent<LevelSelection>()).First(s => s is not null)!;
        Assert.True(host.StepUntil(() => selection.IsActiveAndEnabled, 1200), "the level page opens");
        // The files are checked in the background, on the clock rather than in frames.
        Assert.True(SpinWait.SpinUntil(() => LevelCatalog.Ready, TimeSpan.FromSeconds(30)));
        // Steps the game after the check is ready, so that the open page can draw the result.
        host.Step(2);
        // Levels count from 1 and the array from 0, so Cover(5) reads levelImages[4]. The cover is
        // the second child of a level's image, and its icon is the cover's first child.
        SceneObject Cover(int level) => selection.levelImages[level - 1].Transform.GetChild(1).SceneObject;
        string Icon(int level) => Cover(level).Transform.GetChild(0).SceneObject.GetComponent<Engine.UI.Image>()!.Sprite!.Texture.Name;
        Assert.True(Cover(5).ActiveSelf);
        // Broken and locked levels both show the cover; only the icon, a cross or a lock, tells
        // them apart.
        Assert.Equal("builtin:cross", Icon(5));
        Assert.False(Cover(4).ActiveSelf);
        Assert.False(Cover(6).ActiveSelf);
        Assert.True(Cover(13).ActiveSelf);
        Assert.Equal("builtin:lock", Icon(13));
        Assert.Contains("unknown key 'bogus'", LevelCatalog.Problem(5));
    }

    [Theory]
    [InlineData("unknown field", "level 05: FAIL levels/level05.json:22: Level5/PlayerHolder: unknown key 'bogus' on an object")]
    [InlineData("solution without a start", "level 05: FAIL levels/level05.json:35: recorded plan: a swipe needs \"from\"")]
    [InlineData("solution with a word for a time", "level 05: FAIL levels/level05.json:35: recorded plan: \"at\" must be a number from 0 to 600")]
    public void Verify_levels_reports_a_broken_level_with_its_file_and_line_and_goes_on(string fault, string line)
    {
        string text = ContentCopy.Original("levels/level05.json");
        // Two faults damage the recorded solution and leave the level itself whole; any other name
        // is handed to BreakLevel5.
        _content.Write("levels/level05.json", fault switch
        {
            "solution without a start" => text.Replace("{ \"at\": 1.0, \"from\": [-9, 8, 0], \"to\"", "{ \"at\": 1.0, \"to\""),
            "solution with a word for a time" => text.Replace("{ \"at\": 1.0, \"from\": [-9, 8, 0]", "{ \"at\": \"soon\", \"from\": [-9, 8, 0]"),
            _ => BreakLevel5(fault),
        });
        var output = new StringWriter();
        string? content = Environment.GetEnvironmentVariable("CRAGRESCUE_CONTENT");
        Environment.SetEnvironmentVariable("CRAGRESCUE_CONTENT", _content.Dir);
        try { Assert.False(LevelVerifier.VerifyAll(_content.Dir, output, new[] { 4, 5, 6 })); }
        finally { Environment.SetEnvironmentVariable("CRAGRESCUE_CONTENT", content); }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One line for each of the three levels and one for the totals, which shows that the check
        // went on to level 6 after level 5 failed.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("level 04: ok", lines[0]);
        Assert.StartsWith(line, lines[1]);
        Assert.StartsWith("level 06: ok", lines[2]);
        Assert.Equal("2 passed, 1 failed", lines[3]);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("cut inside its header")]
    public void A_sound_file_that_cannot_be_read_plays_as_silence_and_the_game_starts(string damage)
    {
        const string file = "sounds/bomb_snd.wav";
        var original = File.ReadAllBytes(Path.Combine(ContentLocator.Find(), file));
        switch (damage)
        {
            case "missing": _content.Remove(file); break;
            case "garbage": _content.WriteBytes(file, System.Text.Encoding.ASCII.GetBytes("not a sound at all")); break;
            case "empty": _content.WriteBytes(file, Array.Empty<byte>()); break;
            // A plain WAV header takes 44 bytes, so 20 bytes end inside it, before any sound data.
            default: _content.WriteBytes(file, original[..20]); break;
        }
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _data, ContentDir = _content.Dir });
        GameSetup.Configure(host.Runtime);
        Preferences.SetString(WelcomePageHandler.AcceptedKey, "true"); // a returning player: the start goes on to the menu
        host.Runtime.Scenes.LoadNow(0);
        Assert.True(host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 1200), "the menu opens");
        var sounds = SoundManger.mee!;
        Assert.NotNull(sounds.bomb_snd);
        // The sound object must still exist, so that code playing it needs no special case. All
        // also accepts a sound with no samples.
        Assert.True(sounds.bomb_snd!.Samples.ToArray().All(v => v == 0f), "the broken sound is silence");
        // The fault stays with its own file: another sound is still loaded.
        Assert.NotNull(sounds.jump_snd);
        Assert.True(Log.Contains(file, LogLevel.Error));
        // And playing it is only quiet: nothing breaks.
        sounds.EffectSound(sounds.bomb_snd);
        host.Step(10);
    }

    [Fact]
    public void A_scene_that_does_not_load_during_play_is_shown_and_logged_instead_of_leaving_the_splash_waiting()
    {
        // The misspelt type is in the menu scene, so the start itself succeeds and the failure
        // comes later, when the splash moves on to the menu.
        _content.Write("scenes/1Menu.scene.json", ContentCopy.Original("scenes/1Menu.scene.json").Replace("\"type\": \"LevelSelection\"", "\"type\": \"LevelSelectio\""));
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _data, ContentDir = _content.Dir });
        // Set up before any scene is loaded, so that it is in place when the menu's load fails.
        StartErrorScreen.ShowLoadFailures(host.Runtime);
        GameSetup.Configure(host.Runtime);
        Preferences.SetString(WelcomePageHandler.AcceptedKey, "true"); // a returning player: the start goes on to the menu
        host.Runtime.Scenes.LoadNow(0);
        // The line of the page's object, wherever other pages have moved it.
        int line = Array.FindIndex(ContentCopy.Original("scenes/1Menu.scene.json").Split('\n'), l => l.Contains("\"name\": \"LevelSelectionPage\"")) + 1;
        // The line number is worked out from the undamaged file. The edit changes only a word
        // within a line, so the numbers agree, and the 1 added above turns the array index into a
        // line count from 1.
        string reason = $"scenes/1Menu.scene.json:{line}: Canvas/LevelSelectionPage: unknown component type 'LevelSelectio'";
        Assert.True(host.StepUntil(() => SceneObject.Find(StartErrorScreen.ObjectName) is not null, 1200), "the reason is shown");
        var texts = SceneObject.Find(StartErrorScreen.ObjectName)!.Transform.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.Value).ToList();
        Assert.Contains(texts, t => t.Contains(reason));
        Assert.Contains(texts, t => t.Contains(Path.Combine(_data, "game.log")));
        Assert.Contains(reason, File.ReadAllText(Path.Combine(_data, "game.log")));
        // The failed load must not replace the active scene, so the reason is shown over the first
        // scene.
        Assert.Equal(GameSetup.FirstScene, Scene.ActiveName);
    }
}
