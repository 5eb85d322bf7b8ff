/*
 * Clicks the real settings link with different configured addresses and compares what the launch
 * recorded as opened, then calls the terms and more-games methods directly. Refused addresses must
 * leave no opened link at all.
 */
using CragRescue.Engine;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The legal and more-games links: every setting goes through the link allowlist.</summary>
public class LinkTests
{
    [Theory]
    [InlineData("https://cragrescue.example/privacy", "https://cragrescue.example/privacy")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("", null)]
    [InlineData("privacy.html", null)] // a page of the remote folder, and this launch serves none
    public void The_settings_privacy_link_opens_the_configured_page_and_nothing_the_allowlist_refuses(string setting, string? opened)
    {
        using var l = new AdLaunch();
        AdLaunch.Ad.Privacypolicyurl = setting;
        // Only links opened after this count are examined, leaving out earlier ones.
        int before = AdLaunch.Opened.Count;
        l.Click("/Canvas/MenuPage/SettingsButton");
        l.Seconds(1f);
        int mark = Log.Captured.Count;
        l.Click("/Canvas/SettingsPage/PrivacyLink");
        // The logged press proves that the click arrived, so a null result below means a refused
        // link and not a missed button.
        Assert.Contains(Log.Captured.Skip(mark), c => c.Text == "privacypolicy button click url=" + setting);
        // SingleOrDefault gives null when nothing was opened and throws if one click opened
        // several links.
        Assert.Equal(opened, AdLaunch.Opened.Skip(before).SingleOrDefault());
    }

    [Fact]
    public void Terms_and_more_games_open_their_pages()
    {
        using var l = new AdLaunch();
        var ad = AdLaunch.Ad;
        ad.Termofserviceurl = "https://cragrescue.example/terms";
        ad.DeveloperPageUrl = "https://cragrescue.example/games";
        ad.Termsofserviceuttonfunction();
        ad.ShowMoreGames();
        Assert.Equal(new[] { ad.Termofserviceurl, ad.DeveloperPageUrl }, AdLaunch.Opened.TakeLast(2));
    }
}
