/*
 * Runs the game's configuration loader against HTTP servers on the loopback address and checks
 * what reaches the ad manager, the ad adapter, the stored preferences and the data folder. A
 * typical test fills a RemoteFixture folder, opens a launch on it, calls Settle so that the loader
 * runs until its requests are done, and then asserts on the results. Setup has to come before
 * Settle, because the loader starts on the first frame step. FaultyServer stands beside the
 * fixture for answers that a plain folder cannot give, and counts requests by path. Log,
 * Preferences and HttpSettings are reached statically, so they are shared state rather than part
 * of one launch.
 */
using System.Net;
using CragRescue.Engine;
using CragRescue.Engine.Net;
using CragRescue.Engine.Prefs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The configuration loader against real servers: the embedded one on a temporary folder, and a
/// misbehaving one for the failures a static folder cannot show.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// The game's own identifier. The more-games list must not contain it, and the menu document
    /// uses it as an element name.
    /// </summary>
    const string Own = "com.cragrescue.game";

    /// <summary>
    /// Covers the shipped folder from end to end, so the expected numbers below are the contents of
    /// the shipped documents and change when those do.
    /// </summary>
    [Fact]
    public void TheShippedFolderConfiguresTheAdManagerOverHttp()
    {
        // Declared before the launch so that disposal runs in reverse: the host ends first, then
        // the server stops and the temporary folders are deleted.
        using var remote = new RemoteFixture();
        using var launch = remote.Launch();
        launch.Settle();
        var ads = launch.Ads;

        Assert.True(launch.Xml.IsXmlDataLoaded);
        Assert.Equal(new[] { 3, 9, 18, 30 }, ads.RatingPopInLevels);
        Assert.Equal((250, 150), (ads.RateCoins, ads.ShareCoins));
        Assert.Equal(1, launch.Adapter.IsFBAdsOn);
        Assert.Equal("203040506070809_1122334455667788", launch.Adapter.FBInterstitialID);
        Assert.Equal(new[] { 5, 2, 4 }, ads.RotationAdsList);
        Assert.Equal((0.5f, 0.5f, 90, 45), (ads.LsAdDelay, ads.UpgradeAdDelay, ads.AdDelay, ads.AdStartdelay));
        // The loaded AdDelay of 90 with its sign turned, so at time 0 the difference from the last
        // ad is already one full delay.
        Assert.Equal(-90f, ads.LastAdShownTime);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, ads.AdInPages);
        Assert.Equal(new[] { 1, 0, 0, 1, 0 }, ads.MenuAdInPages);
        Assert.Equal((1, 1, 30), (ads.IsMoreGamesOn, ads.IsMenuAdOnlyOnce, ads.InternalAdStartdelay));

        // Relative links come back as addresses of the folder they were served from.
        Assert.Equal(remote.Url("videos/SnowPeaks.mp4"), ads.GameAdsVidoLinkList[0]);
        Assert.Equal(3, ads.GameAdsLinkToList.Count);
        // The stored name keeps the document's stem and ends in upper-case .MP4, while the served
        // file ends in .mp4.
        Assert.Equal("SnowPeaks.MP4", Preferences.GetString("GameVideoFileName_1"));
        Assert.Equal((remote.Url("moregames.html"), remote.Url("exit.html")), (ads.MgLink, ads.ExitLink));

        // The three mini videos are fetched into the data folder and marked ready.
        Assert.Equal(new[] { 0, 1, 2 }, ads.MiniGameAdsDownloadedIndexList.Order());
        // Cutting four characters turns "MiniDesert.MP4" into "MiniDesert", and adding ".mp4"
        // gives the served name. Comparing lengths shows that the whole body arrived, though not
        // that the bytes are equal.
        foreach (var name in new[] { "MiniCragTales.MP4", "MiniCampfire.MP4", "MiniDesert.MP4" })
            Assert.Equal(new FileInfo(Path.Combine(remote.Folder, "videos", name[..^4] + ".mp4")).Length, new FileInfo(Path.Combine(remote.Data, name)).Length);
        // A finished download must leave no partial file beside the real one.
        Assert.Empty(Directory.GetFiles(remote.Data, "*.part*"));

        // Menu ads: the game's own element first; its own store link and a link contained in one already taken are left out.
        Assert.Equal(new[] { "snowpeaks", "canyondrop", "jungleswing" }, ads.MenuAdLinkTo.Select(l => l[(l.LastIndexOf('.') + 1)..]));
        Assert.True(launch.Logged("----------found same identifier"));
        // A slot whose picture did not arrive would hold null and fail here, so this also proves
        // that the downloads finished.
        Assert.All(ads.MenuAdTextures, t => Assert.Equal((960, 540), (t!.Width, t.Height)));

        // More games: the game's own entry is dropped, every picture arrives.
        Assert.Equal(5, ads.MgLinkToList.Count);
        Assert.DoesNotContain(ads.MgLinkToList, l => l.Contains(Own));
        Assert.All(ads.MgImgList, s => Assert.Equal(256, s!.Texture.Width));
    }

    /// <summary>
    /// Pairs a failure with a piece of the log text it must produce. The failure name is also the
    /// switch key in the test below, which picks the document body and the server from it, so a new
    /// row usually needs a new arm there. A name without an arm gets the valid document from the
    /// ordinary folder and would not fail at all.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "offline", "No Internet Connection to get XML data" },
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "silent", "timed out" },
        { "truncated", "----------------Error loading :" },
        { "not xml", "----------------Error loading :" },
        { "billion laughs", "DTD" },
        { "oversized", "larger than the cap" },
        { "redirect to file", "---------- error DoSomething" },
    };

    /// <summary>
    /// Whatever goes wrong with the common document, the result must be the same: not marked as
    /// loaded, a log line with the cause, and the ad manager's lists as they were before the
    /// request.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedCommonDocumentLeavesTheBuiltInDefaults(string failure, string logged)
    {
        using var remote = new RemoteFixture(shipped: false);
        using var faulty = FaultyServer.Start();
        // Bodies for the failures that lie in the content. The oversized one is well-formed XML of
        // 300 * 1024 = 307,200 spaces inside the root element, so its size is the reason to refuse
        // it and not its syntax. The other failures use a valid document, which shows that the
        // transport alone causes them.
        string common = failure switch
        {
            "truncated" => "<GameData><PopUpLvls RateInLvls=\"3_4\" ShareInLvls=\"5\" Unlockupgradevideo=\"6\"/><Coins RateCoins=",
            "not xml" => "{\"GameData\": {}}",
            "billion laughs" => BillionLaughs,
            "oversized" => "<GameData>" + new string(' ', 300 * 1024) + "</GameData>",
            _ => ValidCommon,
        };
        // The fixture starts with an empty folder, so leaving the file out is what makes the
        // server answer 404.
        if (failure != "404") remote.Write("allcomman.xml", common);
        // These three failures need a server that misbehaves. The loader asks for the same file
        // names below the chosen folder, for example /fail/allcomman.xml.
        string folder = failure switch
        {
            "500" => faulty.Url("fail/"),
            "silent" => faulty.Url("silent/"),
            "redirect to file" => faulty.Url("elsewhere/"),
            _ => remote.Url(),
        };
        using var launch = remote.Launch(folder, offline: failure == "offline");
        // Has to be set before Settle, since the loader sends its requests once frames are
        // stepped. One second is well below both the 30 seconds the silent server waits and the 15
        // seconds after which Settle gives up.
        if (failure == "silent") HttpSettings.Timeout = TimeSpan.FromSeconds(1);
        launch.Settle();

        Assert.False(launch.Xml.IsXmlDataLoaded);
        // On failure the message shows the whole captured log, which tells which cause was
        // reported instead.
        Assert.True(launch.Logged(logged), string.Join("\n", Log.Captured.Select(c => c.Text)));
        // The built-in values. The valid document would have given 2 and 4 here, so a partly
        // applied document would show.
        Assert.Equal(new[] { 1, 2, 3 }, launch.Ads.RotationAdsList);
        Assert.Empty(launch.Ads.RatingPopInLevels);
        Assert.Equal(new[] { 1, 0, 0, 4, 0, 6 }, launch.Ads.AdInPages);
        // One hit proves that the request did reach the redirecting server, so the logged error
        // comes from its answer and not from a failed connection.
        if (failure == "redirect to file") Assert.Equal(1, faulty.Hits("/elsewhere/allcomman.xml"));
    }

    /// <summary>
    /// Checks two rules on one edited document: rotation code 4 is dropped when the FBAds element
    /// is missing, and upldelay fills two delay fields.
    /// </summary>
    [Fact]
    public void SecondaryNetworkCodesNeedTheSecondaryNetworkAndUpgradeDelaySetsBoth()
    {
        using var remote = new RemoteFixture(shipped: false);
        // Replace returns the text unchanged when it finds no match, so these strings must follow
        // ValidCommon to the letter. The leading space in " 2_4_5" checks that the numbers are
        // read despite padding.
        remote.Write("allcomman.xml", ValidCommon.Replace("<FBAds On=\"1\" Normal=\"1_2\" Rewarded=\"3_4\"/>", "")
            .Replace("RotationType=\"2_4\"", "RotationType=\" 2_4_5\"").Replace("upldelay=\"1\"", "upldelay=\"3.5\""));
        using var launch = remote.Launch();
        launch.Adapter.IsFBAdsOn = 1; // the scene's value: the document's missing element switches it off
        launch.Settle();

        // Of 2, 4 and 5 the code 4 is gone. With FBAds switched on, the other tests keep it.
        Assert.Equal(new[] { 2, 5 }, launch.Ads.RotationAdsList);
        Assert.Equal(0, launch.Adapter.IsFBAdsOn);
        Assert.Equal((3.5f, 3.5f), (launch.Ads.LsAdDelay, launch.Ads.UpgradeAdDelay));
        Assert.True(launch.Xml.IsXmlDataLoaded);
    }

    /// <summary>
    /// The document is applied in reading order and without rollback: what stands above the missing
    /// element stays written, and what comes after it keeps its earlier value.
    /// </summary>
    [Fact]
    public void WithoutTheDelaysElementTheReadingStopsThereAndKeepsWhatItWrote()
    {
        using var remote = new RemoteFixture(shipped: false);
        var doc = ValidCommon;
        // Finds the whole element, from its opening bracket to just past "/>", hence the + 2. The
        // bracket is part of the search because the element also has an attribute called Addelay.
        int start = doc.IndexOf("<Addelay", StringComparison.Ordinal), end = doc.IndexOf("/>", start, StringComparison.Ordinal) + 2;
        remote.Write("allcomman.xml", doc.Remove(start, end - start));
        // Values the document does not contain (it has 0.5, another address and 1), so a field
        // that was kept can be told from one that was written.
        using var launch = remote.Launch(setUp: a => { a.LcAdDelay = 7; a.ShareUrl = "https://example.com/share"; a.AdsStartFromSession = 2; });
        launch.Settle();
        var ads = launch.Ads;

        // Applied: everything above the missing element.
        Assert.Equal(new[] { 3, 4 }, ads.RatingPopInLevels);
        Assert.Equal((11, 1, "Rate!"), (ads.RateCoins, launch.Adapter.IsFBAdsOn, ads.RateDesc));
        Assert.Equal(new[] { 2, 4 }, ads.RotationAdsList);
        // Kept: the built-in delays, share link, page slots and launch threshold.
        Assert.Equal((7f, 90, 60, "https://example.com/share", 2), (ads.LcAdDelay, ads.AdDelay, ads.AdStartdelay, ads.ShareUrl, ads.AdsStartFromSession));
        Assert.Equal(new[] { 1, 0, 0, 4, 0, 6 }, ads.AdInPages);
        // A partly read document does not count as loaded, although several of its values are in
        // use.
        Assert.False(launch.Xml.IsXmlDataLoaded);
    }

    /// <summary>
    /// Each row breaks one value and names the last field written before the fault and the first
    /// one kept after it. With RateCoins="eleven" the rating levels are already 3 and 4, while
    /// RateCoins keeps its -1. In the pages row the seventh number is the fault, so six pages are
    /// written and startFrom is not.
    /// </summary>
    [Theory]
    [InlineData("pages=\"1_2_0_4\"", "pages=\"9_2_3_4_5_6_7\"", "AdInPages", "startFrom")]
    [InlineData("RateCoins=\"11\"", "RateCoins=\"eleven\"", "RatingPopInLevels", "RateCoins")]
    [InlineData("RateInLvls=\"3_4\"", "RateInLvls=\"\"", "", "RatingPopInLevels")]
    [InlineData("lcaddelay=\"0.5\"", "lcaddelay=\"0,5\"", "RateDesc", "LcAdDelay")]
    public void AValueThatDoesNotParseStopsTheReadingThere(string good, string bad, string lastWritten, string firstKept)
    {
        using var remote = new RemoteFixture(shipped: false);
        remote.Write("allcomman.xml", ValidCommon.Replace(good, bad));
        // -1 does not occur in the document for these fields, so finding 11, 0.5 or 1 later proves
        // a write.
        using var launch = remote.Launch(setUp: a => { a.RateCoins = -1; a.LcAdDelay = -1; a.AdsStartFromSession = -1; });
        launch.Settle();
        var ads = launch.Ads;
        // Tells for each field whether it now holds the document's value, listed in the order of
        // reading. A row looks up just the two entries on either side of its fault. The AdInPages
        // entry expects the numbers of the broken pages row and is of use to that row alone.
        var written = new Dictionary<string, bool>
        {
            ["RatingPopInLevels"] = ads.RatingPopInLevels.SequenceEqual(new[] { 3, 4 }),
            ["RateCoins"] = ads.RateCoins == 11,
            ["RateDesc"] = ads.RateDesc == "Rate!",
            ["LcAdDelay"] = ads.LcAdDelay == 0.5f,
            ["AdInPages"] = ads.AdInPages.SequenceEqual(new[] { 9, 2, 3, 4, 5, 6 }), // the first six of seven
            ["startFrom"] = ads.AdsStartFromSession == 1,
        };
        // The row with empty rating levels fails at the first value, so it has no field written
        // before the fault.
        if (lastWritten.Length > 0) Assert.True(written[lastWritten], lastWritten + " is written before the fault");
        Assert.False(written[firstKept], firstKept + " keeps its value after the fault");
        Assert.False(launch.Xml.IsXmlDataLoaded);
        Assert.True(launch.Logged("common configuration read up to a fault"));
    }

    /// <summary>
    /// Two ways for a video file to become stale: slot 1 has a stored name that differs from the
    /// new one, and slot 2 has a file on disk but no stored name to vouch for it. Both files must
    /// go.
    /// </summary>
    [Fact]
    public void ANewFileNameDeletesTheOldFileAndTheFirstRunDropsAFileThatOnlyHasTheName()
    {
        using var remote = new RemoteFixture(shipped: false);
        // Links exist for slots 1 and 3, with a gap at 2, while the names are given for 1 and 2.
        // The number of links found, two, decides how many names are read.
        remote.Write("allcomman.xml", ValidCommon.Replace("</GameData>",
            "<GamesAds video1=\"v/a.mp4\" video3=\"v/c.mp4\" videoLink1=\"market://details?id=a\" FileName1=\"Intro2\" FileName2=\"Outro\"/></GameData>"));
        File.WriteAllText(Path.Combine(remote.Data, "Intro.MP4"), "old");
        File.WriteAllText(Path.Combine(remote.Data, "Outro.MP4"), "stray");
        using (var first = remote.Launch())
        {
            // Set after the launch is created and before the first step, so the loader finds the
            // old name already stored when it compares.
            Preferences.SetString("GameVideoFileName_1", "Intro.MP4");
            first.Settle();
            Assert.Equal("Intro2.MP4", Preferences.GetString("GameVideoFileName_1"));
            Assert.Equal("Outro.MP4", Preferences.GetString("GameVideoFileName_2"));
            // Two video links, so the names of both slots are read whatever the gap between them was.
            Assert.Equal(2, first.Ads.GameAdsVidoLinkList.Count);
        }
        Assert.False(File.Exists(Path.Combine(remote.Data, "Intro.MP4")));
        Assert.False(File.Exists(Path.Combine(remote.Data, "Outro.MP4")));
    }

    /// <summary>
    /// Stems that would leave the data folder, name a folder or a hidden file, or contain
    /// characters outside the accepted set. The last one is made of plain letters, so its length is
    /// what gets it refused.
    /// </summary>
    [Theory]
    [InlineData("../../x")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData(".hidden")]
    [InlineData("C:\\x")]
    [InlineData("name with space")]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghijabcdefghijabcdefghijabcde")]
    public void AFileNameThatIsNotAPlainStemIsRefusedAndItsSlotSkipped(string stem)
    {
        using var remote = new RemoteFixture(shipped: false);
        // Where "../../x" would land if it were joined to the data folder: from
        // /tmp/cr-remote-data-abc two levels up is the root, giving /x.MP4.
        var outside = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(remote.Data)!)!, "x.MP4");
        remote.Write("allcomman.xml", ValidCommon.Replace("</GameData>",
            $"<MiniGamesAds AdStartdelay=\"5\" video1=\"v/a.mp4\" FileName1=\"{stem.Replace("&", "&amp;")}\"/></GameData>"));
        // The video really exists on the server, so the missing request below can be put down to
        // the refused name and not to a dead link.
        remote.Write("v/a.mp4", "video");
        using var launch = remote.Launch();
        launch.Settle();

        Assert.True(launch.Logged("refused video file name"));
        Assert.False(Preferences.HasKey("MiniGameVideoFileName_1"));
        // The name is judged before the download, so no request goes out at all.
        Assert.Equal(0, remote.Server.RequestsFor("/v/a.mp4"));
        Assert.False(File.Exists(outside));
        Assert.Empty(launch.Ads.MiniGameAdsDownloadedIndexList);
        // A refused name costs its slot, not the document: the reading goes on and ends as loaded.
        Assert.True(launch.Xml.IsXmlDataLoaded);
    }

    [Fact]
    public void MiniVideosAreFetchedOnceAndASlotWithoutANameIsNotFetchedAtAll()
    {
        using var remote = new RemoteFixture(shipped: false);
        // video2 has no FileName2, which leaves nothing to store it under. The element also lacks
        // AdStartdelay, and the log line checked below shows that this is reported without
        // stopping the videos.
        remote.Write("allcomman.xml", ValidCommon.Replace("</GameData>",
            "<MiniGamesAds video1=\"v/a.mp4\" video2=\"v/b.mp4\" FileName1=\"MiniA\"/></GameData>"));
        remote.Write("v/a.mp4", "first video");
        remote.Write("v/b.mp4", "second video");
        // The block ends the first launch before the second one opens the same data folder. The
        // fixture outlives both, and with it the cached file and the request counts.
        using (var first = remote.Launch())
        {
            first.Settle();
            Assert.True(first.Logged("InternalAdDelay not found"));
            Assert.Equal(new[] { 0 }, first.Ads.MiniGameAdsDownloadedIndexList);
            Assert.Equal("first video", File.ReadAllText(Path.Combine(remote.Data, "MiniA.MP4")));
            Assert.Equal(0, remote.Server.RequestsFor("/v/b.mp4"));
        }
        // Next launch: the cached file is marked ready without a request, even with the server's copy gone.
        File.Delete(Path.Combine(remote.Folder, "v", "a.mp4"));
        using var second = remote.Launch();
        second.Settle();
        Assert.Equal(new[] { 0 }, second.Ads.MiniGameAdsDownloadedIndexList);
        Assert.True(second.Logged("---------------------------------- file already exist"));
        // Counted over both launches, so the one request is the first launch's.
        Assert.Equal(1, remote.Server.RequestsFor("/v/a.mp4"));
    }

    [Fact]
    public void AFailedVideoDownloadLeavesNoFileBehind()
    {
        using var remote = new RemoteFixture(shipped: false);
        using var faulty = FaultyServer.Start();
        // An absolute link in the document points to the faulty server, while the document itself
        // comes from the ordinary one. The configuration therefore loads well and the video alone
        // fails.
        remote.Write("allcomman.xml", ValidCommon.Replace("</GameData>",
            $"<MiniGamesAds video1=\"{faulty.Url("cut/a.mp4")}\" FileName1=\"MiniA\"/></GameData>"));
        using var launch = remote.Launch();
        launch.Settle();

        Assert.True(launch.Logged("****************** Video download error"));
        Assert.Empty(launch.Ads.MiniGameAdsDownloadedIndexList);
        // The pattern has wildcards on both sides of MP4, so it finds a partial file with
        // something added to its name as well as a finished one.
        Assert.Empty(Directory.GetFiles(remote.Data, "*MP4*"));
    }

    /// <summary>
    /// Follows the duplicate rules through a small menu document. The game's own element links to
    /// an address containing its own identifier and is left out. "com.other.can" is part of the
    /// accepted "com.other.canyon" and is dropped too. Slot 3 is missing, yet slot 4 is still read.
    /// </summary>
    [Fact]
    public void MenuAdsSkipTheGameItselfAndRepeatedLinksAndMoreGamesReuseAPicture()
    {
        using var remote = new RemoteFixture();
        // Replaces the shipped Casual.xml but keeps the shipped pictures, which the image links
        // rely on.
        remote.Write("Casual.xml", $"""
            <games>
              <{Own} mimg="images/menuad-snowpeaks.jpg" linkto="market://details?id={Own}.pro" MgLink="mg.html" exitLink="https://example.com/exit"/>
              <LandScape mimg1="images/menuad-canyondrop.jpg" linkto1="market://details?id=com.other.canyon"
                         mimg2="images/menuad-snowpeaks.jpg" linkto2="market://details?id=com.other.can"
                         mimg4="images/menuad-jungleswing.jpg" linkto4="market://details?id=com.other.jungle"/>
              <moregames mgImgLink1="images/mg-desert.png" mgImgLink2="images/mg-canyondrop.png" mgImgLink3="images/mg-desert.png"
                         mgLinkto1="market://details?id=com.other.desert" mgLinkto2="market://details?id=com.other.canyon" mgLinkto3="market://details?id=com.other.desert2"/>
            </games>
            """);
        using var launch = remote.Launch();
        launch.Settle();
        var ads = launch.Ads;

        Assert.Equal(new[] { "market://details?id=com.other.canyon", "market://details?id=com.other.jungle" }, ads.MenuAdLinkTo);
        // A relative link is joined to the folder's address, while an absolute one is kept as
        // written.
        Assert.Equal((remote.Url("mg.html"), "https://example.com/exit"), (ads.MgLink, ads.ExitLink));
        Assert.Equal(2, ads.MenuAdTextures.Count(t => t is not null));
        // Slots 1 and 3 name the same picture and must share one object, not two equal ones. The
        // request count below shows that it was also fetched once.
        Assert.Same(ads.MgImgList[0], ads.MgImgList[2]);
        Assert.NotNull(ads.MgImgList[1]);
        Assert.Equal(1, remote.Server.RequestsFor("/images/mg-desert.png"));
    }

    [Fact]
    public void WithoutTheGamesOrientationTheMenuAdReadingStopsAfterTheLinkElement()
    {
        using var remote = new RemoteFixture();
        // Has a common element with links and a Portrait element, but neither the game's own
        // element nor LandScape.
        remote.Write("Casual.xml", """<games><common MgLink="mg.html" exitLink="exit.html"/><Portrait mimg1="images/mg-desert.png" linkto1="market://details?id=x"/></games>""");
        using var launch = remote.Launch();
        launch.Settle();

        Assert.True(launch.Logged("bundle identifier node not found"));
        // Both links end up empty although the common element carries them.
        Assert.Equal(("", ""), (launch.Ads.MgLink, launch.Ads.ExitLink));
        Assert.Empty(launch.Ads.MenuAdImgLink);
        Assert.True(launch.Xml.IsXmlDataLoaded); // the common document is a separate reading
    }

    // ---------------------------------------------------------------- fixtures

    internal const string ValidCommon = """
        <?xml version="1.0" encoding="utf-8"?>
        <GameData>
          <PopUpLvls RateInLvls="3_4" ShareInLvls="5" Unlockupgradevideo="6_7"/>
          <Coins RateCoins="11" ShareCoins=" 12 "/>
          <FBAds On="1" Normal="1_2" Rewarded="3_4"/>
          <AdType RotationType="2_4" RotationRewardType="4_2"/>
          <Desc RateDesc="Rate!" ShareDesc="Share!"/>
          <Addelay lcaddelay="0.5" lfaddelay="1" prelfdelay="0.25" upldelay="1" Addelay="30" AdStartdelay="20"/>
          <shareLink urlFB="https://example.com/game"/>
          <AdIn pages="1_2_0_4" startFrom="1"/>
        </GameData>
        """;

    /// <summary>
    /// Every entity from lol2 on repeats the one before it ten times, so lol9 stands for 10^8
    /// copies of "lol", or 300 million characters. The test expects a log line that names the DTD,
    /// so the document has to be turned down for its declaration and not after expansion.
    /// </summary>
    const string BillionLaughs = """
        <?xml version="1.0"?>
        <!DOCTYPE lolz [
          <!ENTITY lol "lol">
          <!ENTITY lol2 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;">
          <!ENTITY lol3 "&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;">
          <!ENTITY lol4 "&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;">
          <!ENTITY lol5 "&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;">
          <!ENTITY lol6 "&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;">
          <!ENTITY lol7 "&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;">
          <!ENTITY lol8 "&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;">
          <!ENTITY lol9 "&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;">
        ]>
        <GameData><Desc RateDesc="&lol9;" ShareDesc="x"/></GameData>
        """;
}

/// <summary>A server that misbehaves the ways a static folder cannot: fails, never answers, sends the
/// client to a file: address, or cuts a body short.</summary>
sealed class FaultyServer : IDisposable
{
    readonly WebApplication _app;
    /// <summary>
    /// Requests can be handled on several threads at once, hence the concurrent dictionary. Keys
    /// are paths with their leading slash.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _hits = new();
    /// <summary>
    /// Releases requests held under /silent/ when the server is disposed.
    /// </summary>
    readonly CancellationTokenSource _stop = new();

    FaultyServer(WebApplication app) => _app = app;

    /// <summary>
    /// Set by Start once the port is known, and ends in a slash so that Url can simply append.
    /// </summary>
    public Uri BaseUrl { get; private set; } = null!;

    public string Url(string path) => BaseUrl + path;

    /// <summary>
    /// A path that was not requested gives 0.
    /// </summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>
    /// Returns once the server is listening, so the address can be used at once. The first part of
    /// the path picks the misbehaviour, and whatever follows it is free: /fail/allcomman.xml and
    /// /fail/Casual.xml both give 500.
    /// </summary>
    public static FaultyServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers of different tests do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new FaultyServer(app);
        app.Run(async c =>
        {
            var path = c.Request.Path.Value ?? "";
            // Counted before the path is examined, so failing requests count as well.
            server._hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (path.StartsWith("/fail/")) c.Response.StatusCode = 500;
            else if (path.StartsWith("/elsewhere/")) c.Response.Redirect("file:///etc/passwd");
            else if (path.StartsWith("/silent/"))
            {
                // Holds the request without answering until 30 seconds pass, the client gives up
                // or the server is disposed, whichever comes first. The cancellation is swallowed
                // because it is the expected ending.
                try { await Task.Delay(TimeSpan.FromSeconds(30), CancellationTokenSource.CreateLinkedTokenSource(c.RequestAborted, server._stop.Token).Token); }
                catch (OperationCanceledException) { }
            }
            else if (path.StartsWith("/cut/"))
            {
                // Promises 100,000 bytes, sends 1,000 and drops the connection. The flush pushes
                // the headers and the first bytes out before the abort, so the client sees a
                // download that began well and broke off.
                c.Response.ContentLength = 100_000;
                await c.Response.Body.WriteAsync(new byte[1000]);
                await c.Response.Body.FlushAsync();
                c.Abort();
            }
            else c.Response.StatusCode = 404;
        });
        app.StartAsync().GetAwaiter().GetResult();
        // The port is known only after the start, so it is read back from the address the server
        // reports.
        server.BaseUrl = new Uri($"http://127.0.0.1:{new Uri(app.Urls.First()).Port}/");
        return server;
    }

    public void Dispose()
    {
        // Must come before the stop, which otherwise waits for requests that are still being held.
        _stop.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
