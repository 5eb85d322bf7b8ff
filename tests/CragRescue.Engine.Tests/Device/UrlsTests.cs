/*
 * Checks which addresses Urls.Open accepts, what it passes to the opener, and what it logs when it
 * refuses. Each test starts a HeadlessHost first, because the launch decides which opener is
 * installed and the tests read the static Urls, DeviceSettings and Log state belonging to it.
 * Accepted links are read back from Urls.Recorder, refused ones from the error in Log.Captured.
 */
using CragRescue.Engine.Device;
using CragRescue.Engine.Hosting;

namespace CragRescue.Engine.Tests.Device;

public class UrlsTests
{
    /// <summary>
    /// The second value is the address after rewriting: outer spaces are trimmed, non-ASCII
    /// characters are percent-encoded as UTF-8, and a store link becomes the default store page
    /// base plus its id.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/a?b=c&d=e", "http://example.org/a?b=c&d=e")]
    [InlineData("  https://example.org/trim  ", "https://example.org/trim")]
    [InlineData("https://example.org/关卡", "https://example.org/%E5%85%B3%E5%8D%A1")]
    [InlineData("market://details?id=com.crag.rescue", DeviceSettings.DefaultStorePageBase + "com.crag.rescue")]
    [InlineData("market://details?id=A_b.9", DeviceSettings.DefaultStorePageBase + "A_b.9")]
    public void Web_and_store_links_open_in_the_browser(string url, string opened)
    {
        using var host = new HeadlessHost();
        Assert.True(Urls.Open(url));
        Assert.Equal(new[] { opened }, Urls.Recorder!.Opened);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("javascript:alert(1)", "scheme 'javascript'")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", "scheme 'intent'")]
    [InlineData("ftp://example.org/x", "scheme 'ftp'")]
    [InlineData("mailto:someone@example.org", "scheme 'mailto'")]
    [InlineData("market://search?q=ropes", "market://details?id=ID")]
    [InlineData("market://details?id=", "letters, digits")]
    [InlineData("market://details?id=com.x&referrer=y", "letters, digits")]
    [InlineData("market://details?id=../../evil", "letters, digits")]
    [InlineData("market://details?id=com.x%20--new-window", "letters, digits")]
    [InlineData("MARKET://details?id=com.x", "market://details?id=ID")]
    [InlineData("https://user:pw@example.org/", "user name")]
    [InlineData("https://example.org/a b", "spaces")]
    [InlineData("https://example.org/\n--help", "control")]
    [InlineData("--help", "not an absolute address")]
    [InlineData("example.org", "not an absolute address")]
    [InlineData("", "empty")]
    public void Anything_else_is_refused_and_logged(string url, string reason)
    {
        using var host = new HeadlessHost();
        Assert.False(Urls.Open(url));
        Assert.Empty(Urls.Recorder!.Opened);
        // Single also fails when one refusal is logged as two errors.
        var error = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Refused to open URL", error.Text);
        Assert.Contains(reason, error.Text);
    }

    [Fact]
    public void The_store_page_address_is_a_setting_of_the_launch()
    {
        using (new HeadlessHost())
        {
            // The id is appended directly to the base, so the base has to bring its own trailing
            // slash.
            DeviceSettings.StorePageBase = "http://127.0.0.1:8080/store/";
            Assert.Equal("http://127.0.0.1:8080/store/com.x", Urls.Resolve("market://details?id=com.x", out _));
            // The setter checks the scheme on assignment, so a bad base throws here and not at a
            // later Open.
            Assert.Throws<ArgumentException>(() => DeviceSettings.StorePageBase = "file:///tmp/");
        }
        // A new launch has to start from the default base again, whatever the previous one set.
        using (new HeadlessHost())
            Assert.Equal(DeviceSettings.DefaultStorePageBase + "com.x", Urls.Resolve("market://details?id=com.x", out _));
    }

    [Fact]
    public void A_missing_browser_opener_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        Urls.Opener = new DesktopUrlOpener { Program = "/nonexistent/crag-opener" };
        // True means that the address was accepted; the failure to start the program shows up only
        // in the log.
        Assert.True(Urls.Open("https://example.org/"));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.Contains("Could not open a browser"));
    }

    [Fact]
    public void A_windowed_launch_opens_the_desktop_browser_and_a_headless_one_records()
    {
        using (new HeadlessHost(new RuntimeOptions { Headless = false }))
            Assert.IsType<DesktopUrlOpener>(Urls.Opener);
        using (new HeadlessHost())
            Assert.IsType<RecordingUrlOpener>(Urls.Opener);
    }
}
