/*
 * Plays level 1, pauses it and clicks the rate button, then checks which address was recorded as
 * opened and that the stored "IsRated" text became "true".
 */
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Level;

public class RateButtonTests
{
    [Fact]
    public void The_pause_pages_rate_button_opens_the_games_own_page_and_not_a_phone_stores()
    {
        using var l = new PlayedLevel(1);
        l.Seconds(0.5f);
        l.Game.OpenPause();
        l.Host.Step();
        l.Host.ClickUi(l.Game.pausepage!.Transform.Find("RateButton")!.SceneObject);
        l.Host.StepInput();
        // Single also fails when the click opened nothing or opened two pages.
        var opened = Assert.Single(Urls.Recorder!.Opened);
        Assert.Equal(GameInfo.StorePageBase + GameInfo.PackageId, opened);
        Assert.Equal("true", Preferences.GetString("IsRated"));
    }
}
