/*
 * Loads the LevelUi prefab next to a level controller in a small generated scene and drives it
 * with clicks and headless frames. UiStage writes the scene text, starts the host and finds canvas
 * objects by path; a test opens its own stage, sets preferences or static game values, steps time,
 * then reads objects, captions and the active scene. Two tables state what the buttons call, and
 * one test holds the prefab to them. Opening a stage is itself a check, since a button call that
 * cannot be answered makes the load throw.
 */
using System.Numerics;
using System.Reflection;
using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Scenes;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Content;

/// <summary>
/// A small stage for the level scene's UI prefab from the real content folder: the level controller on
/// "GameController" (wired to the prefab as the level scene wires it, or bare), the sound player, and the
/// canvas. The level scene itself is a stand-in, so the buttons that leave for the next level can.
/// </summary>
sealed class UiStage : IDisposable
{
    /// <summary>The controller's fields and the canvas objects the level scene gives them.</summary>
    public static readonly (string Field, string Value)[] Wiring =
    {
        ("levelCompletePage", "\"@/Canvas/LevelCompletePage\""), ("levelFailPage", "\"@/Canvas/LevelFailPage\""),
        ("pausepage", "\"@/Canvas/PausePage\""), ("charunlockpage", "\"@/Canvas/CharUnlockPage\""), ("FinalPage", "\"@/Canvas/FinalPage\""),
        ("load_pg", "\"@/Canvas/LoadingOverlay\""), ("loadSet", "\"@/Canvas/LoadingOverlay\""), ("lFset", "\"@/Canvas/LevelFailPage\""),
        ("WinParticles", "\"@/Canvas/LevelCompletePage/WinParticles\""), ("WinParticles2", "\"@/Canvas/LevelCompletePage/WinParticles2\""),
        ("lvlNumTxt", "\"@/Canvas/LevelCompletePage/LevelNumText\""), ("lftxt", "\"@/Canvas/LevelFailPage/FailLevelText\""),
        ("pauselvlTxt", "\"@/Canvas/PausePage/PauseLevelText\""),
        ("star_obj", "[\"@/Canvas/LevelCompletePage/Star1\", \"@/Canvas/LevelCompletePage/Star2\", \"@/Canvas/LevelCompletePage/Star3\"]"),
        ("lccoinstText", "\"@/Canvas/LevelCompletePage/CoinText\""),
        ("levelPercentageBar", "\"@/Canvas/LevelCompletePage/LevelProgressBar\""),
        ("keys", "[\"@/Canvas/LevelCompletePage/Keys/Key1\", \"@/Canvas/LevelCompletePage/Keys/Key2\", \"@/Canvas/LevelCompletePage/Keys/Key3\"]"),
        ("collectedKeySprite", "\"builtin:key\""),
        ("keyCollectedAnim", "\"@/Canvas/LevelCompletePage/Keys/KeyAward\""),
        ("nextBtn", "\"@/Canvas/LevelCompletePage/NextButton\""), ("openChestBtn", "\"@/Canvas/LevelCompletePage/OpenChestButton\""),
        ("chestPage", "\"@/Canvas/ChestPage\""),
        ("bossFightObj", "\"@/Canvas/BossBanner\""), ("bossFightSprite", "\"builtin:button_red\""),
        ("nextBtnS", "\"@/Canvas/LevelCompletePage/NextButton\""), ("bossFightText", "\"@/Canvas/BossBanner/BossText\""),
        ("characterSelectionBtn", "\"@/Canvas/CharacterButton\""),
        ("lcHelpHand", "\"@/Canvas/LevelCompletePage/LcHelpHand\""), ("charHlepHand", "\"@/Canvas/LevelCompletePage/CharacterButton/CharHelpHand\""),
        ("cloudAnim", "\"@/Canvas/Clouds\""),
        ("CoinParticleObj", "\"@/Canvas/LevelCompletePage/CoinParticles\""), ("refcirc", "\"@/Canvas/LevelCompletePage/LevelProgressBar/DotMarker\""),
        ("clearedDots", "[" + string.Join(", ", Enumerable.Range(1, 5).Select(i => $"\"@/Canvas/LevelCompletePage/LevelProgressBar/Dot{i}\"")) + "]"),
        ("Sound_on", "\"@/Canvas/PausePage/Sound_on\""), ("Sound_off", "\"@/Canvas/PausePage/Sound_off\""),
        ("Music_on", "\"@/Canvas/PausePage/Music_on\""), ("Music_off", "\"@/Canvas/PausePage/Music_off\""),
        ("Vibarate_on", "\"@/Canvas/PausePage/Vibrate_on\""), ("Vibrate_off", "\"@/Canvas/PausePage/Vibrate_off\""),
    };

    public HeadlessHost Host { get; }
    public SceneObject Canvas { get; }

    /// <param name="controller">the GameController's components: "wired", "bare" (fields left unset) or "none"</param>
    /// <param name="canvasOverride">an "override" block for the canvas instance, to break it on purpose</param>
    public UiStage(string controller = "wired", string? canvasOverride = null, int level = 7)
    {
        Log.EchoToConsole = false;
        // The clouds test relies on this width: it measures against 960, half of 1920.
        Host = new HeadlessHost(new RuntimeOptions { ContentDir = ContentLocator.Find(), ScreenWidth = 1920, ScreenHeight = 1080 });
        try
        {
            // Stored before the scene loads. With the default of 7 the tests expect the pages to
            // read 关卡7.
            Preferences.SetInt(GameEnums.levelUnlocked, level);
            var content = Host.Runtime.Options.ContentDir;
            // Load errors report the file name given here, and the tests look for it together with
            // the line number.
            Host.Runtime.Scenes.Register(new SceneInfo("stage", 0, new TextSceneSource(content, "stage.scene.json", Scene(controller, canvasOverride))));
            // Registered under the name the next and retry buttons load, so a test can tell from
            // Scene.ActiveName that the stage was left.
            Host.Runtime.Scenes.Register(new SceneInfo(UIPagesHandler.IngameScene, 2, new TextSceneSource(content, "next.scene.json", """{ "objects": [ { "name": "NextLevel" } ] }""")));
            Host.Runtime.Scenes.LoadNow("stage");
            Canvas = SceneObject.Find("Canvas") ?? throw new InvalidOperationException("no canvas");
        }
        catch
        {
            Host.Dispose(); // a stage that fails to load must not stay open under the next test's launch
            throw;
        }
    }

    /// <summary>
    /// Builds the scene as JSON text. The values in Wiring are already JSON, with their own quotes
    /// or brackets, so they are pasted in unchanged: the pausepage pair becomes "pausepage":
    /// "@/Canvas/PausePage".
    /// </summary>
    static string Scene(string controller, string? canvasOverride)
    {
        // Any word other than "wired" or "bare" gives an empty component list, so GameController
        // still exists but has nothing to answer a button.
        string comps = controller switch
        {
            "wired" => "{ \"type\": \"GameManager\", " + string.Join(", ", Wiring.Select(w => $"\"{w.Field}\": {w.Value}")) + " }",
            "bare" => "{ \"type\": \"GameManager\" }",
            _ => "",
        };
        // The leading comma belongs to the optional part, so the JSON stays valid with and without
        // an override.
        string over = canvasOverride is null ? "" : ", \"override\": " + canvasOverride;
        // The line breaks matter: the canvas entry is the fourth line, and the tests for broken
        // overrides expect "stage.scene.json:4".
        return "{ \"objects\": [\n"
            + "  { \"name\": \"GameController\", \"components\": [ " + comps + " ] },\n"
            + "  { \"prefab\": \"SoundManager\" },\n"
            + "  { \"prefab\": \"LevelUi\", \"name\": \"Canvas\"" + over + " }\n] }";
    }

    /// <summary>
    /// Looked up again at each read. It gives null on a stage built with "none", and it cannot be
    /// used once the stage scene has been left, so tests that need it later keep it in a local.
    /// </summary>
    public GameManager Game => SceneObject.Find("GameController")!.GetComponent<GameManager>()!;

    /// <summary>An object of the canvas by its path below it, active or not.</summary>
    public SceneObject At(string path) => Canvas.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no Canvas/{path}");

    /// <summary>
    /// True only if the object and all its parents are active. For an object on a hidden page this
    /// is false whatever its own switch says; tests that care about that switch read ActiveSelf.
    /// </summary>
    public bool Shown(string path) => At(path).ActiveInHierarchy;

    public string Caption(string path) => At(path).GetComponent<Text>()!.Value;

    public void Click(string path)
    {
        Host.ClickUi(At(path));
        // One input step follows the press, so a test can read the result straight after Click,
        // even on the paused stage where Time.TimeScale is 0.
        Host.StepInput();
    }

    /// <summary>
    /// Read from the UI module at each access, so step the host first to see the effect of a
    /// change.
    /// </summary>
    public IEnumerable<UiCommand> Drawn => Host.Runtime.GetModule<UiModule>()!.Frame.Commands;

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The first table holds the buttons that call the GameController object, the second those that
/// call an object inside the canvas, where an empty target path means the canvas itself. Together
/// they must match the prefab's buttons exactly, so adding, renaming or moving a button there needs
/// a change here. Arguments are kept as text, as the button call stores them, and null means a
/// method without parameters.
/// </summary>
public class LevelUiTests
{
    /// <summary>Every button of the canvas and what it asks of the level controller.</summary>
    static readonly (string Path, string Method, string? Argument)[] Buttons =
    {
        ("PauseButton", "OpenPause", null),
        ("CharacterButton", "OpenUpgradePage", null),
        ("PausePage/SoundRow", "SoundOnOff", null),
        ("PausePage/MusicRow", "MusicOnOff", null),
        ("PausePage/VibrateRow", "VibrateOnOff", null),
        ("PausePage/ResumeButton", "ClosePause", null),
        ("PausePage/RestartButton", "Resetlv", null),
        ("PausePage/RateButton", "rateUs", null),
        ("PausePage/PrivacyButton", "privacy", null),
        ("PausePage/ShareButton", "FbLike", null),
        ("PausePage/CloseButton", "ClosePause", null),
        ("LevelCompletePage/NextButton", "NextLevel", "true"),
        ("LevelCompletePage/OpenChestButton", "OpenChest", null),
        ("LevelCompletePage/RetryButton", "RetryLevel", null),
        ("LevelCompletePage/CharacterButton", "OpenUpgradePage", null),
        ("LevelFailPage/RetryButton", "RetryLevel", null),
        ("LevelFailPage/SkipButton", "SkipLevel", "true"),
        ("FinalPage/ContinueButton", "NextLevel", "true"),
        ("CharUnlockPage/NoThanksButton", "NothanksCharUnlock", null),
        ("ChestPage/CloseButton", "CloseChest", null),
    };

    /// <summary>The buttons of the treasure room and the offer page that call their own page: the button's path, the path of the object it calls, and
    /// the behaviour there that must own the method.</summary>
    static readonly (string Path, string Target, Type Owner, string Method)[] RoomButtons =
    {
        ("ChestPage/GetKeysButton", "ChestPage", typeof(ChestRoom), "Extra3Keys"),
        ("CharUnlockPage/GetButton", "CharUnlockPage", typeof(CharacterOffer), "GetIt"),
        ("ChestPage/Boxes/Box1", "ChestPage/Boxes/Box1", typeof(Treasure), "PointerDown"),
        ("ChestPage/Boxes/Box2", "ChestPage/Boxes/Box2", typeof(Treasure), "PointerDown"),
        ("ChestPage/Boxes/Box3", "ChestPage/Boxes/Box3", typeof(Treasure), "PointerDown"),
        ("LevelCompletePage/CompletePromos/CrossPromo3", "LevelCompletePage/CompletePromos/CrossPromo3", typeof(Internaladvertisement), "Advertisementgamesbuttonclicked"),
        ("LevelCompletePage/CompletePromos/MiniVideoAd/Video", "LevelCompletePage/CompletePromos/MiniVideoAd/Video", typeof(MiniVideoAdController), "Advertisementgamesbuttonclicked"),
        ("PausePage/HintButton", "", typeof(HintHandler), "HintClick"),
        ("LevelFailPage/HintButton", "", typeof(HintHandler), "HintClick"),
    };

    /// <summary>
    /// Depth first, the object itself before its children. Hidden pages have to be walked too,
    /// because most of the listed buttons sit on pages that start inactive.
    /// </summary>
    static IEnumerable<Transform> Subtree(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in Subtree(c)) yield return d;
    }

    /// <summary>
    /// Climbs from the object to the root and puts each name in front, leaving the root's own name
    /// out: Box1 gives "ChestPage/Boxes/Box1". The root itself gives an empty string, which is what
    /// the HintButton rows compare with.
    /// </summary>
    static string PathBelow(Transform root, Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x is not null && x != root; x = x.Parent) parts.Insert(0, x.SceneObject.Name);
        return string.Join('/', parts);
    }

    [Fact]
    public void Every_button_calls_an_operation_the_level_controller_has()
    {
        // The bare controller is enough, because a button call needs the component and its
        // methods, not the wired fields.
        using var s = new UiStage("bare");
        var controller = SceneObject.Find("GameController")!;
        // Keyed by path, so two buttons with the same path make ToDictionary throw rather than
        // hide one another.
        var found = Subtree(s.Canvas.Transform)
            .Where(t => t.SceneObject.GetComponent<Button>() is not null)
            .ToDictionary(t => PathBelow(s.Canvas.Transform, t), t => t.SceneObject.GetComponent<Button>()!);
        // Both sides are sorted, so only the set of paths counts, and a button missing from either
        // side fails.
        Assert.Equal(Buttons.Select(b => b.Path).Concat(RoomButtons.Select(b => b.Path)).Order(), found.Keys.Order());
        foreach (var (path, target, owner, method) in RoomButtons)
        {
            // Assert.Single fails on none or several calls and otherwise returns the one call to
            // inspect.
            var call = Assert.Single(found[path].OnClick.calls);
            Assert.Equal(target, PathBelow(s.Canvas.Transform, call.target!.Transform));
            Assert.True(call.target.GetComponent(owner) is not null, $"{path}: its target has no {owner.Name}");
            Assert.Equal(method, call.method);
            // Type.EmptyTypes asks for the version without parameters, so a method that needs an
            // argument does not count.
            Assert.NotNull(owner.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
        }
        foreach (var (path, method, argument) in Buttons)
        {
            var call = Assert.Single(found[path].OnClick.calls);
            Assert.Same(controller, call.target);
            Assert.Equal((method, argument), (call.method, call.argument));
            // The lookup goes by name alone, and reflection throws when several public overloads
            // share it. A method named in the table must therefore have a single public version.
            var op = typeof(GameManager).GetMethod(method, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(op is not null, $"{path}: GameManager has no {method}");
            Assert.Equal(argument is null ? 0 : 1, op!.GetParameters().Length);
        }
    }

    [Theory]
    [InlineData("none", null, "prefabs/LevelUi.json", "Canvas/PauseButton: button call 'OpenPause': no component on 'GameController'")]
    [InlineData("bare", """{ "PauseButton": { "components": [ { "type": "Button", "onClick": { "calls": [ { "target": "@/GameController", "method": "OpenPauze" } ] } } ] } }""",
        "stage.scene.json:4", "Canvas/PauseButton: button call 'OpenPauze': no component on 'GameController'")]
    [InlineData("bare", """{ "LevelCompletePage/NextButton": { "components": [ { "type": "Button", "onClick": { "calls": [ { "target": "@/GameController", "method": "NextLevel", "argument": "soon" } ] } } ] } }""",
        "stage.scene.json:4", "Canvas/LevelCompletePage/NextButton: button call GameManager.NextLevel: cannot pass 'soon' as Boolean")]
    public void A_button_the_controller_cannot_answer_fails_the_load(string controller, string? canvasOverride, string file, string expected)
    {
        // The exception comes from the constructor, which disposes its host before rethrowing.
        // Dispose here runs only if the load succeeds after all, so no host stays open when the
        // assertion then fails.
        var e = Assert.Throws<SceneLoadException>(() => new UiStage(controller, canvasOverride).Dispose());
        Assert.Contains(file, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_pages_start_hidden_and_hold_what_the_controller_drives()
    {
        using var s = new UiStage();
        s.Host.Step();
        foreach (var page in new[] { "PausePage", "LevelCompletePage", "LevelFailPage", "FinalPage", "CharUnlockPage", "ChestPage", "BossBanner", "LoadingOverlay" })
            Assert.False(s.At(page).ActiveSelf, page + " starts hidden");
        foreach (var hud in new[] { "PauseButton", "LevelCaption", "CharacterButton", "Clouds" })
            Assert.True(s.Shown(hud), hud + " shows during play");
        // The page around these is hidden, so Shown would be false for them in any case.
        // ActiveSelf tells whether they would appear as soon as the page opens.
        foreach (var hidden in new[] { "Star1", "Star2", "Star3", "OpenChestButton", "LcHelpHand", "CharacterButton/CharHelpHand", "WinParticles", "WinParticles2", "CoinParticles" }
                     .Concat(Enumerable.Range(1, 5).Select(i => $"LevelProgressBar/Dot{i}")))
            Assert.False(s.At("LevelCompletePage/" + hidden).ActiveSelf, hidden + " waits to be lit");
        // Exactly one of the two must be on. Which one depends on the stored sound setting, which
        // this test leaves alone.
        Assert.True(s.At("PausePage/Sound_on").ActiveSelf ^ s.At("PausePage/Sound_off").ActiveSelf);

        // Every field the level scene wires is set: the references found objects with the right parts.
        var gm = s.Game;
        foreach (var (field, _) in UiStage.Wiring)
        {
            // GetField finds only public fields here, so a name in Wiring must be a public field
            // of GameManager. An array also has to hold at least one element.
            var value = typeof(GameManager).GetField(field)!.GetValue(gm);
            Assert.True(value is not null && (value is not Array a || a.Length > 0), field + " is wired");
        }

        // The pieces the controller reaches into by position or shape.
        var bar = gm.levelPercentageBar!;
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal), (bar.ImageType, bar.FillMethod));
        // The order of children in the prefab counts: the caption must be the first child of the
        // next button, and the part checked below the second child of KeyAward.
        Assert.NotNull(gm.nextBtnS!.Transform.GetChild(0).SceneObject.GetComponent<Text>());
        var sparkle = gm.keyCollectedAnim!.Transform.GetChild(1).SceneObject;
        Assert.False(sparkle.ActiveSelf);
        foreach (var (path, preset) in new[] { ("Clouds", "cloud"), ("LevelFailPage", "page"), ("LoadingOverlay", "page"), ("LevelCompletePage/Keys/KeyAward", "key") })
        {
            var animator = s.At(path).GetComponent<Animator>()!;
            // Compared by reference: the animator must hold the very object that AnimatorPresets
            // returns, not one with equal content.
            Assert.Same(AnimatorPresets.Get(preset), animator.Controller);
            if (preset == "page") Assert.NotNull(s.At(path).GetComponent<CanvasGroup>()); // the page clips fade it
        }
        Assert.Empty(s.At("Clouds").GetComponent<Animator>()!.MissingParts);
        Assert.Empty(gm.keyCollectedAnim.MissingParts);
        Assert.Equal("杀怪物", s.Caption("BossBanner/BossText"));
    }

    [Fact]
    public void The_clouds_part_when_the_level_starts()
    {
        using var s = new UiStage();
        // Read before the first step, because the clouds start to move with the level and later
        // frames no longer show the resting place.
        float rest = s.At("Clouds/cloudL").Transform.LocalPosition.X;
        s.Host.StepSeconds(1.6f);
        // Compared to one decimal place, after 1.6 seconds for the opening to finish.
        Assert.Equal(rest - UiClips.CloudTravel, s.At("Clouds/cloudL").Transform.LocalPosition.X, 1);
        // 960 is half the stage's width, so the right half has to end up more than 500 beyond that
        // edge.
        Assert.True(s.At("Clouds/cloudR").Transform.LocalPosition.X > 960 + 500, "the right half is off screen");
    }

    [Fact]
    public void The_pause_page_opens_from_its_button_shows_the_settings_and_toggles_them()
    {
        using var s = new UiStage();
        s.Host.StepSeconds(1.6f);
        // Written after the level has started and before the page opens, so the page has to pick
        // the values up on opening. Sound at 0.8 must show as on and music at 0 as off.
        Preferences.SetFloat("Sndd", 0.8f);
        Preferences.SetFloat("Music", 0f);
        Preferences.SetString("vibrate", "on");

        s.Click("PauseButton");
        Assert.True(s.Shown("PausePage"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("关卡7", s.Caption("PausePage/PauseLevelText"));
        (bool, bool, bool) Toggles() => (s.Shown("PausePage/Sound_on"), s.Shown("PausePage/Music_on"), s.Shown("PausePage/Vibrate_on"));
        Assert.Equal((true, false, true), Toggles());
        Assert.NotEqual(s.Shown("PausePage/Music_on"), s.Shown("PausePage/Music_off"));

        // The switch drawn over a row lets the press through to the row.
        s.Click("PausePage/Music_off");
        Assert.Equal((true, true, true), Toggles());
        // The switch has to change both the picture and the stored preference at once, while the
        // page is still open.
        s.Click("PausePage/VibrateRow");
        Assert.Equal((true, true, false), Toggles());
        Assert.Equal("off", Preferences.GetString("vibrate"));

        // Opening the page stopped game time, so closing it must set the scale back to 1 or the
        // level would stand still.
        s.Click("PausePage/ResumeButton");
        Assert.False(s.Shown("PausePage"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_result_page_lights_its_stars_counts_the_coins_fills_the_bar_and_its_next_button_moves_on()
    {
        using var s = new UiStage();
        // Set before the page's routine runs, so the final coin caption can be worked out: 500
        // plus the reward for the level.
        GameEnums.totalCoins = 500;
        s.Host.StepSeconds(1.6f);
        var gm = s.Game;
        // Runs the controller's routine directly, so no level has to be won first. The four
        // seconds after it let the stars, coins and bar reach their end state, which is all the
        // checks below read.
        gm.StartRoutine(gm.ShowLevelCompletePage(0f));
        s.Host.StepSeconds(4f);

        Assert.True(s.Shown("LevelCompletePage"));
        Assert.All(new[] { "Star1", "Star2", "Star3", "WinParticles2", "CoinParticles" }, p => Assert.True(s.Shown("LevelCompletePage/" + p), p));
        Assert.Equal("关卡7", s.Caption("LevelCompletePage/LevelNumText"));
        Assert.Equal((500 + GameInfo.CoinsPerLevel).ToString(), s.Caption("LevelCompletePage/CoinText"));
        Assert.Equal(0.25f, gm.levelPercentageBar!.FillAmount, 2);
        Assert.True(s.Shown("LevelCompletePage/LevelProgressBar/Dot1"));
        Assert.False(s.Shown("LevelCompletePage/LevelProgressBar/Dot2"));
        // Marker and dots share the progress bar as parent, so their local positions can be
        // compared directly. With Dot1 lit, the marker must stand on Dot2.
        Assert.Equal(s.At("LevelCompletePage/LevelProgressBar/Dot2").Transform.LocalPosition, s.At("LevelCompletePage/LevelProgressBar/DotMarker").Transform.LocalPosition);
        // The confetti flies over the page.
        var square = BuiltinTextures.Get("square");
        // Looks at what the last frame drew, which an active particle object alone would not
        // prove: at least one command must use the built-in square texture.
        Assert.Contains(s.Drawn, c => c.Kind == UiCommandKind.Texture && c.Texture == square);

        s.Click("LevelCompletePage/NextButton");
        // The scene must change between 0.9 and 1.5 seconds after the press. At 0.9 the clouds are
        // already on their way back while the stage is still active, so the page is covered before
        // it goes.
        s.Host.StepSeconds(0.9f);
        Assert.True(s.At("Clouds/cloudL").Transform.LocalPosition.X > -700, "the clouds close over the page");
        Assert.Equal("stage", Scene.ActiveName);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(UIPagesHandler.IngameScene, Scene.ActiveName);
    }

    [Fact]
    public void On_a_boss_level_the_next_button_turns_into_the_boss_button()
    {
        using var s = new UiStage();
        // Three dots and a bar at 0.75 make the level completed here the fourth step: Dot4 lights
        // up and the boss flag is set.
        GameManager.clearedlvlDots = 3;
        GameManager.levelPercentage = 0.75f;
        var gm = s.Game;
        gm.StartRoutine(gm.ShowLevelCompletePage(0f));
        s.Host.StepSeconds(5f);
        Assert.True(GameManager.is杀怪物);
        // This is the picture that Wiring gives to bossFightSprite, so the test needs the wired
        // stage.
        Assert.Equal("builtin:button_red", gm.nextBtnS!.Sprite!.Texture.Name);
        // The caption ends in a space, and the comparison includes it.
        Assert.Equal("杀怪物 ", s.Caption("LevelCompletePage/NextButton/Caption"));
        Assert.True(s.Shown("LevelCompletePage/LevelProgressBar/Dot4"));
    }

    [Fact]
    public void The_fail_page_slides_up_into_place_with_the_level_and_its_retry_button_replays()
    {
        using var s = new UiStage();
        s.Host.StepSeconds(1.6f);
        var gm = s.Game;
        gm.StartRoutine(gm.ShowLevelFailPage(0f));
        // Two frames are enough to open the page but not to finish its slide, so it can still be
        // caught below its place.
        s.Host.Step(2);
        var page = s.At("LevelFailPage");
        Assert.True(page.ActiveInHierarchy);
        Assert.True(page.Transform.LocalPosition.Y < -100, "it starts below");
        s.Host.StepSeconds(1f);
        Assert.Equal(0f, page.Transform.LocalPosition.Y, 1);
        Assert.Equal(1f, page.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal("关卡7", s.Caption("LevelFailPage/FailLevelText"));
        // The component's value alone would not show that the text is drawn, so the frame's own
        // list of texts is checked too.
        Assert.Contains("关卡7", s.Host.Runtime.GetModule<UiModule>()!.Frame.Texts);

        s.Click("LevelFailPage/RetryButton");
        // Long enough for the clouds to close and the scene to load. Retry goes to the same scene
        // as the next button.
        s.Host.StepSeconds(1.5f);
        Assert.Equal(UIPagesHandler.IngameScene, Scene.ActiveName);
    }
}
