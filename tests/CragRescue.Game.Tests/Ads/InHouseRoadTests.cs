using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Remote;

namespace CragRescue.Game.Tests.Ads;

/// <summary>A returning player's launch through the real first scene against the shipped folder on the
/// embedded server: the configuration arrives, the menu's preload fetches the in-house video, and level
/// selection shows it as the interstitial, with its locked close button.</summary>
public class InHouseRoadTests
{
    [FfmpegFact]
    public void TheShippedConfigurationShowsTheInHouseVideoOnLevelSelection()
    {
        using var remote = new RemoteFixture();
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = remote.Data });
        GameSetup.Configure(host.Runtime);
        RemoteFolder.Configure(remote.Url(), false, null, ContentLocator.Find());
        Preferences.SetInt("SessionCount", 1); // the second launch: no first-launch start delay
        Preferences.SetString("IsGotWelcomeGift", "true");
        host.Runtime.Scenes.LoadNow(0);

        bool RunUntil(Func<bool> condition, double seconds = 30)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until && !condition()) { host.Step(); Thread.Sleep(1); }
            return condition();
        }
        Assert.True(RunUntil(() => Scene.ActiveName == GameSetup.MenuScene && XMLLoadHandler.Instance!.IsXmlDataLoaded));
        var ads = AdManager.instance!;
        Assert.Equal(new[] { 5, 2, 4 }, ads.RotationAdsList);

        ads.RunActions(AdManager.PageType.Menu, 1, 0); // preloads the current slot: the in-house video
        Assert.True(RunUntil(() => File.Exists(Path.Combine(remote.Data, "SnowPeaks.MP4"))), "the in-house video is fetched");
        ads.RunActions(AdManager.PageType.LvlSelection, 1, 0);
        var panel = GameAdController.Instance!;
        Assert.True(RunUntil(() => panel.SceneObject.ActiveInHierarchy), "the in-house video shows after the level-selection delay");
        Assert.False(panel.CloseBtn!.Interactable);
        Assert.True(RunUntil(() => panel.CloseBtn.Interactable, 10));
        panel.Close();
        Assert.Equal(new[] { DeviceSettings.StorePageBase + "com.cragrescue.snowpeaks" }, Urls.Recorder!.Opened);
        Assert.Equal(1, ads.GameAdIndex); // the next in-house video is the second
    }
}
