/*
 * Plays the real menu and level scenes through clicks and checks what the pages do with ads: the
 * announcements they log, the rewards their video buttons pay and the interstitial after a won
 * level. Most tests open a page or a level, click its button, and then let a shared helper either
 * sit through the rewarded video or close it early. Each reward is checked in both cases, so an
 * early close must leave coins, level and keys as they were. Log lines are read from a mark taken
 * before the action.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Ads;

using CragRescue.TestSupport;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The game's own pages with the ad manager behind them: their announcements, the rewarded-video
/// buttons and the interstitial after a won level, played through the real menu and level scenes.</summary>
public class AdPagesTests
{
    /// <summary>
    /// Throws with the path when the object is missing, so a renamed button fails by name and not
    /// as a null reference later.
    /// </summary>
    static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no '{path}'");

    static void Click(ScheduleLaunch l, string path)
    {
        l.Host.Click(Find(path));
    }

    /// <summary>Plays the level scene at level <paramref name="level"/>, opened from the launch's menu.</summary>
    static GameManager OpenLevel(ScheduleLaunch l, int level)
    {
        // A returning player's daily reward comes up over the menu first: put away, it stays out of play.
        l.Seconds(AdManager.instance!.PopUpDelayTime + 0.2f);
        Dailyrewardscript.Obj?.SceneObject.SetActive(false);
        // Stored before the scene loads, because the level scene takes the level it plays from
        // this preference.
        Preferences.SetInt(GameEnums.levelUnlocked, level);
        GameRuntime.Current.Scenes.Load(GameSetup.LevelScene);
        // Waits for the requested level number and for the character, since the manager alone can
        // exist before the level is ready to play. Running out of the 600 steps fails the test.
        Assert.True(l.Host.StepUntil(() => GameManager.instance is { currentLevelNumber: var n } && n == level && CharacterController.instance is not null, 600));
        l.Host.Step(2);
        return GameManager.instance!;
    }

    /// <summary>The rewarded video a button asked for: the player sits through it or closes it early.</summary>
    static void Video(ScheduleLaunch l, bool toTheEnd)
    {
        Assert.True(l.Host.StepUntil(() => ScheduleLaunch.Shown is not null, 120), "a rewarded video shows");
        var page = ScheduleLaunch.Shown!;
        Assert.Equal(AdPage.Kind.Rewarded, page.AdKind);
        // The extra tenth of a second carries the playback past its end, so rounding cannot turn a
        // full watch into an early close.
        if (toTheEnd) l.RealSeconds((float)page.Length + 0.1f);
        else l.RealSeconds(1);
        l.ClickAd("CloseButton");
        Assert.Null(ScheduleLaunch.Shown);
    }

    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 0)]
    public void The_character_pages_video_button_pays_1000_coins_only_for_a_video_watched_to_its_end(bool toTheEnd, int paid)
    {
        using var l = new ScheduleLaunch();
        int mark = ScheduleLaunch.LogMark;
        Click(l, "/Canvas/MenuPage/CharactersButton");
        l.Seconds(1);
        Assert.Contains("RunActions page=Upgrade level=1 score=0", ScheduleLaunch.LogSince(mark));
        // The video is loaded before the button is pressed, so the click finds one ready to show.
        l.Manager.RequestRewardVideo();
        l.Seconds(2);
        // Read just before the click, so the check measures what the video paid, whatever the
        // player already owned.
        int before = GameEnums.totalCoins;
        Click(l, "/Canvas/UpgradePage/CoinsButton");
        Video(l, toTheEnd);
        Assert.Equal(before + paid, GameEnums.totalCoins);
        Assert.Equal((before + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), UpgradePage.instance!.totalCoinsText!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skipping_a_failed_level_takes_a_video_watched_to_its_end_and_then_plays_the_next_level(bool toTheEnd)
    {
        using var l = new ScheduleLaunch();
        var game = OpenLevel(l, 3);
        int mark = ScheduleLaunch.LogMark;
        game.StartRoutine(game.ShowLevelFailPage(0.2f));
        // The fail page is started with a delay of 0.2 seconds. This wait covers both its
        // announcements and leaves the skip button ready to click.
        l.Seconds(1.5f);
        var log = ScheduleLaunch.LogSince(mark).ToList();
        Assert.Contains("RunActions page=PreLF level=1 score=0", log);
        Assert.Contains("RunActions page=LFPage level=3 score=0", log);
        Click(l, "/Canvas/LevelFailPage/SkipButton");
        Video(l, toTheEnd);
        l.Seconds(3);
        Assert.Equal(toTheEnd ? 4 : 3, Preferences.GetInt(GameEnums.levelUnlocked));
        Assert.Equal(toTheEnd ? 4 : 3, GameManager.instance!.currentLevelNumber);
        // Skipping reloads the level scene and so brings a new manager. After an early close the
        // same instance must still be there, with level 3 on screen.
        Assert.Equal(toTheEnd, !ReferenceEquals(game, GameManager.instance));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chests_extra_keys_come_with_a_video_watched_to_its_end(bool toTheEnd)
    {
        using var l = new ScheduleLaunch();
        var game = OpenLevel(l, 1);
        // Three keys let exactly the three boxes below be opened before the page offers more.
        GameEnums.keyCollected = 3;
        game.OpenChest();
        l.Host.Step();
        var room = ChestRoom.instance!;
        foreach (var box in new[] { "Box1", "Box2", "Box3" })
        {
            l.Host.ClickUi(Find("/Canvas/ChestPage/Boxes/" + box));
            l.Host.StepInput();
            l.Seconds(1.7f);
        }
        // The room's count runs opposite to the player's: 3 means the keys are used up, and the
        // watched video sets it back to 0 and lights every key again.
        Assert.Equal(3, room.keysCollected);
        Assert.True(Find("/Canvas/ChestPage/GetKeysButton").ActiveInHierarchy);
        Click(l, "/Canvas/ChestPage/GetKeysButton");
        Video(l, toTheEnd);
        Assert.Equal(toTheEnd ? 0 : 3, room.keysCollected);
        Assert.Equal(toTheEnd, room.keys.All(k => k.ActiveSelf));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Winning_a_level_and_pressing_next_brings_the_interstitial_on_its_schedule(int launch, bool interstitial)
    {
        var dir = ScheduleLaunch.NewDataDir();
        try
        {
            // Each earlier launch is started and disposed in the same folder to raise the stored
            // session count. Launch 1 runs none, launch 2 runs one.
            for (int i = 1; i < launch; i++) new ScheduleLaunch(dir).Dispose();
            using var l = new ScheduleLaunch(dir);
            int mark = ScheduleLaunch.LogMark;
            var game = OpenLevel(l, 1);
            var (solution, _) = LevelVerifier.ReadPlans(l.Host.Runtime.Options.ContentDir, 1);
            // Feeds the level's recorded solution in as input, so the level is won by real play
            // and the pages announce themselves on the way.
            SolutionPlayer.Attach(l.Host.Runtime, solution!);
            Assert.True(l.Host.StepUntil(() => game.levelCompletePage is { ActiveInHierarchy: true }, 3000), "level 1 is won");
            // The recorded swipes are done: the pointer is the test's again.
            l.Host.Runtime.GetModule<CragRescue.Engine.Input.InputModule>()!.Source = l.Host.Input;
            Assert.Contains("RunActions page=InGame level=1 score=0", ScheduleLaunch.LogSince(mark));
            Assert.Contains("RunActions page=LCPage level=1 score=0", ScheduleLaunch.LogSince(mark));
            l.Seconds(6);
            Click(l, "/Canvas/LevelCompletePage/NextButton");
            l.Seconds(1);
            Assert.Contains(ScheduleLaunch.LogSince(mark), s => s.StartsWith("RunActions page=LC level=1"));
            // Both launches win and press the same button. The first is still inside its start
            // delay and gets no ad, while the second has no such delay.
            Assert.Equal(interstitial, ScheduleLaunch.Shown is { AdKind: AdPage.Kind.Interstitial });
            if (interstitial)
            {
                // Under the ad the next level waits, paused; closed, it plays on.
                ScheduleLaunch.Shown!.WatchToEnd();
                l.ClickAd("CloseButton");
            }
            // Level 2 must follow with or without an ad, and at normal speed, so the pause under
            // the ad has been undone.
            Assert.True(l.Host.StepUntil(() => GameManager.instance is { currentLevelNumber: 2 }, 600));
            Assert.Equal(1f, Time.TimeScale);
        }
        finally { ScheduleLaunch.DeleteDir(dir); }
    }
}
