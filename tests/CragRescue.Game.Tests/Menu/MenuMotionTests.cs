/*
 * Checks timed motion by stepping a headless host to chosen moments and reading positions, scales
 * and fill amounts there. The first test uses the real menu from MenuLaunch and samples its
 * entrance at about 0, 0.4, 0.8 and 1.4 seconds. The second builds a small MenuPage by hand and
 * follows its bar until the level scene opens. The samples build on each other, so changing one
 * wait shifts the later ones.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.UI;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Menu;

public class MenuMotionTests
{
    [Fact]
    public void TheMainMenuPopsItsBigButtonsFirstThenSlidesTheSideOnesThenRaisesTheBottomRow()
    {
        // The launch has already played the menu's first frames; measure against where everything ends.
        using var m = new MenuLaunch();
        var play = m.Find("/Canvas/MenuPage/PlayButton");
        var levels = m.Find("/Canvas/MenuPage/LevelsButton");
        var climbers = m.Find("/Canvas/MenuPage/CharactersButton");
        var settings = m.Find("/Canvas/MenuPage/SettingsButton");
        var menu = m.Find("/Canvas/MenuPage").GetComponent<MenuHandler>()!;
        Assert.Same(menu, MenuHandler.mee);

        // MenuLaunch steps only two frames after the menu scene opens, so the entrance has barely
        // begun and the play button is still nearly at zero scale.
        Assert.True(play.Transform.LocalScale.X < 0.2f);
        Assert.Equal(-1000f, levels.Transform.Position.X, 1);
        Assert.Equal(1000f, climbers.Transform.Position.X, 1);
        m.Host.StepSeconds(0.4f);
        Assert.InRange(play.Transform.LocalScale.X, 0.6f, 1f);
        Assert.Equal(-1000f, levels.Transform.Position.X, 1); // the side buttons wait for 0.5 s
        // Taken at 0.4 s, while the bottom row is still waiting; the later checks measure its rise
        // from here.
        float settingsLow = settings.Transform.Position.Y;

        m.Host.StepSeconds(0.4f); // 0.8 s
        Assert.Equal(1f, play.Transform.LocalScale.X, 2);
        Assert.True(levels.Transform.Position.X > -200f);
        Assert.True(climbers.Transform.Position.X < 700f);
        Assert.Equal(settingsLow, settings.Transform.Position.Y, 1); // the bottom row waits for 1 s

        m.Host.StepSeconds(0.6f); // 1.4 s
        Assert.True(settings.Transform.Position.Y > settingsLow + 900f, "risen by about the move value");
    }

    [Fact]
    public void TheSelfFillingBarTakesFiveSecondsAndOpensTheLevelSceneWhenFull()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-menupage-" + Guid.NewGuid().ToString("N"));
        try
        {
            Log.EchoToConsole = false;
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
            GameSetup.Configure(host.Runtime);
            CragRescue.Engine.Prefs.Preferences.SetInt(GameEnums.levelUnlocked, 1);
            host.Runtime.Scenes.LoadNow(GameSetup.LoadingScene); // any scene to stand in
            var o = new SceneObject("bar");
            // The object stays off while it is put together, so the page does not run before its
            // bar and label are assigned.
            o.SetActive(false);
            var bar = new SceneObject("fill", o.Transform).AddComponent<Image>();
            bar.ImageType = ImageType.Filled;
            bar.FillAmount = 0f;
            var label = new SceneObject("label", o.Transform).AddComponent<Text>();
            var page = o.AddComponent<MenuPage>();
            page.loadingBar = bar;
            page.LoadTxt = label;
            o.SetActive(true);

            host.StepSeconds(2.5f);
            Assert.True(page.loadDirectIngame);
            // 2.5 of 5 seconds gives a fill of 0.5, and the label shows the same value as 50%.
            Assert.InRange(bar.FillAmount, 0.49f, 0.51f);
            Assert.Equal("Loading 50%", label.Value);
            Assert.False(page.loadNextScene);
            Assert.True(host.StepUntil(() => Scene.ActiveName == GameSetup.LevelScene, 200));
            // Game time has run since the host started, so it gives the whole duration, with a
            // little room for the scene change.
            Assert.InRange(Time.GameTime, 4.9f, 5.2f);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
