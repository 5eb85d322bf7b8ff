/*
 * Starts a real launch, opens level 12, presses the hint button on the pause page and watches what
 * the rewarded video leads to. Both cases take the same road and part only at how long the video
 * runs before its close button is clicked. The unfinished case ends there with no demonstration;
 * the finished one steps on until the demonstration has won the level and stopped.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Ads;

namespace CragRescue.Game.Tests.Ads;

/// <summary>A paid hint, from a real launch with the desktop ad networks: the glove plays only after a video
/// watched to its end.</summary>
public class HintVideoTests
{
    static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no '{path}'");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_hint_plays_only_on_a_video_watched_to_its_end(bool toTheEnd)
    {
        using var l = new ScheduleLaunch();
        // Runs past the popup delay first, so a daily reward due in this launch is already up when
        // it is hidden, rather than opening later over the level.
        l.Seconds(AdManager.instance!.PopUpDelayTime + 0.2f);
        Dailyrewardscript.Obj?.SceneObject.SetActive(false);
        Preferences.SetInt(GameEnums.levelUnlocked, 12);
        GameRuntime.Current.Scenes.Load(GameSetup.LevelScene);
        Assert.True(l.Host.StepUntil(() => GameManager.instance is { currentLevelNumber: 12 } && CharacterController.instance is not null, 600));
        l.Host.Step(2);
        // Level 12 is neither one of the first three nor won yet: its hint costs a video.
        Assert.False(HintHandler.instance!.IsFree);
        l.Host.ClickUi(Find("Canvas/PauseButton"));
        l.Host.StepInput();
        l.Host.Step();
        l.Host.ClickUi(Find("Canvas/PausePage/HintButton"));
        l.Host.StepInput();
        l.Host.Step();

        Assert.True(l.Host.StepUntil(() => ScheduleLaunch.Shown is not null, 240), "a rewarded video shows");
        var page = ScheduleLaunch.Shown!;
        Assert.Equal(AdPage.Kind.Rewarded, page.AdKind);
        Assert.False(HintDemo.Playing);
        // The tenth of a second carries the clock past the video's end; the other case leaves
        // after one second.
        if (toTheEnd) l.RealSeconds((float)page.Length + 0.1f);
        else l.RealSeconds(1);
        l.ClickAd("CloseButton");
        l.Host.Step(4);

        Assert.Equal(toTheEnd, HintDemo.Playing);
        if (!toTheEnd) return;
        Assert.True(l.Host.StepUntil(() => CharacterController.instance?.myPlayerState == CharacterController.PlayerState.reachDestination, 3000),
            "the demonstration wins level 12");
        Assert.True(l.Host.StepUntil(() => HintDemo.Finished > 0 && !HintDemo.Playing, 600));
        // A win by the demonstration must not unlock level 13.
        Assert.Equal(12, Preferences.GetInt(GameEnums.levelUnlocked));
    }
}
