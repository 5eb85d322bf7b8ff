using CragRescue.Engine;
using CragRescue.Engine.UI;
using CragRescue.Platform.GameService;
using CragRescue.Platform.Remote;
using CragRescue.Platform.WebView;

namespace CragRescue.Game.Tests.Services;

/// <summary>The real start with the shipped configuration served as the game serves it: what the player meets.</summary>
public class ConfiguredServicesTests
{
    [Fact]
    public void The_shipped_configuration_fills_the_menu_ad_popup_the_more_games_list_and_the_pages_and_launch_two_asks_for_a_sign_in()
    {
        var dir = ServiceLaunch.NewDir();
        RemoteServer? server = null;
        try
        {
            for (int launch = 1; launch <= 2; launch++)
            {
                using var l = new ServiceLaunch(dir, () => server = RemoteFolder.Configure(null, false, dir, GameRuntime.Current.Options.ContentDir), toMenu: false);
                try
                {
                    l.ToMenu();
                    var popup = MenuAdPageHandler.instance!;
                    var list = MoreGamesHandler.instance!;
                    if (launch == 1)
                    {
                        // Whether it opens over this menu depends on the picture arriving within the menu's wait; that it
                        // reaches the popup does not.
                        Assert.True(WebViewTests.Until(l, () => popup.MenuAdImgNew!.Texture is not null), "the first menu ad reaches the popup");
                        Assert.True(WebViewTests.Until(l, () => list.IsCreatedMGList), "the more-games list gets its pictures");
                        Assert.Equal(AdManager.instance!.MgImgList.Count, list.MGList.Count);
                        Assert.Contains(AdManager.instance.ExitLink, WebViewPlugin.Desktop!.Fetched); // preloaded
                        continue;
                    }
                    // From the second launch the menu page signs the player in: the dialog asks.
                    Assert.True(WebViewTests.Until(l, () => GameServices.Desktop?.Showing == DesktopGameService.Screen.SignIn), "launch 2 asks for a sign-in");
                    GameServices.Desktop!.PressSignIn();
                    l.Host.Step(2);
                    Assert.Equal("true", Engine.Prefs.Preferences.GetString(PlayServicesHandler.SignedInBeforeKey));
                    if (popup.SceneObject.ActiveSelf) { l.Seconds(3.5f); popup.Close(); }
                    Assert.True(WebViewTests.Until(l, () => list.IsCreatedMGList));
                    ServiceLaunch.Ads.ShowLCMoreGames();
                    var shown = Assert.Single(list.MGList, e => e.ActiveSelf);
                    Assert.NotNull(shown.GetComponent<Image>()!.Sprite);
                }
                finally { server?.Dispose(); server = null; }
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
