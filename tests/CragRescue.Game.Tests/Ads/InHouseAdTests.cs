/*
 * Builds a small launch by hand (ad manager, in-house prefab, empty canvas) and plays the
 * promotion panels on it, using real video files copied into a temporary data folder. Launch sets
 * the stored session count before the ad manager starts, then steps the host once; the tests fill
 * the ad manager's lists and the cached file names, and only then open a panel or button. Game
 * time moves through Host.StepSeconds, while videos and downloads are awaited against the real
 * clock with RunUntil. Tests that need ffmpeg carry attributes that skip them when the tools are
 * absent.
 */
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Data;
using CragRescue.Engine.Device;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;
using CragRescue.Engine.Video;
using CragRescue.Platform.Remote;

using CragRescue.TestSupport;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The in-house video panel, the mini-video button and the cross-promotion buttons, built from their
/// prefabs and played with the shipped videos.</summary>
public class InHouseAdTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never share this
    /// folder, while several launches inside one test do and can see what an earlier one stored.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("cr-inhouse-").FullName;
    static string Shipped(string file) => Path.Combine(ContentLocator.Find(), RemoteFolder.ShippedFolder, file);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so a folder that
        // cannot be deleted is left behind.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>A launch with the ad manager, the in-house kit of the first scene and a page canvas.</summary>
    sealed class Launch : IDisposable
    {
        public HeadlessHost Host { get; }
        public AdManager Ads { get; }
        public Transform Page { get; }

        /// <summary>
        /// The stored values must be in place before AddComponent. With the default session of 2,
        /// the stored count is 1 and the assertion at the end expects the ad manager to have raised
        /// it to 2.
        /// </summary>
        public Launch(string data, int session = 2)
        {
            Log.EchoToConsole = false;
            Host = new HeadlessHost(new RuntimeOptions { DataDir = data });
            Preferences.SetInt("SessionCount", session - 1); // the ad manager counts this launch when it starts
            Preferences.SetString("IsGotWelcomeGift", "true");
            var o = new SceneObject("AdManager");
            Ads = o.AddComponent<AdManager>();
            Ads.SkipSplash();
            Prefabs.Instantiate("InHouseAds");
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Page = canvas.Transform;
            Host.Step();
            Assert.Equal(session, Ads.SessionCount);
        }

        public bool RunUntil(Func<bool> condition, double seconds = 15)
        {
            // Measures real time, not steps, and sleeps a millisecond per step, so that work
            // finishing at its own pace, such as a download, can complete. The condition is tried
            // once more after the deadline, so success on the very last step still counts.
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                if (condition()) return true;
                Host.Step();
                Thread.Sleep(1);
            }
            return condition();
        }

        public void Click(SceneObject button)
        {
            Host.Click(button);
        }

        public IReadOnlyList<string> Opened => Urls.Recorder!.Opened;

        public void Dispose() => Host.Dispose();
    }

    void CacheVideo(string key, int slot, string shipped, string name)
    {
        // Overwriting is needed because a test with two launches copies the same videos into the
        // same folder twice. The file name is stored under the key followed by a slot number that
        // starts at 1, whereas the link lists start at 0: slot 2 belongs to link index 1.
        File.Copy(Shipped("videos/" + shipped), Path.Combine(_data, name), true);
        Preferences.SetString(key + slot, name);
    }

    [FfmpegFact]
    public void TheCloseButtonFillsForFiveSecondsAndClosingOpensThePromotedGame()
    {
        using var launch = new Launch(_data);
        CacheVideo(VideoCache.GameKey, 1, "SnowPeaks.mp4", "SnowPeaks.MP4");
        launch.Ads.GameAdsLinkToList.Add("market://details?id=com.cragrescue.snowpeaks");
        var panel = GameAdController.Instance!;
        Assert.False(panel.SceneObject.ActiveSelf);

        VideoController._instance!.Start_VideoClip(Path.Combine(_data, "SnowPeaks.MP4"));
        Assert.True(launch.RunUntil(() => panel.SceneObject.ActiveSelf), "the panel opens once the video is ready");
        var close = panel.CloseBtn!;
        var fill = panel.CloseFillImg!;

        Assert.Equal(0f, Time.TimeScale); // the game below stands still
        Assert.True(CragRescue.Engine.Audio.AudioListener.Pause); // and is silent
        // The countdown moves although the time scale is 0, so it does not depend on game time.
        // Half of its five seconds should give a fill of about 0.5.
        launch.Host.StepSeconds(2.5f);
        Assert.False(close.Interactable);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f); // linear
        launch.Click(close.SceneObject);
        Assert.True(panel.SceneObject.ActiveSelf, "a locked close button does nothing");
        Assert.True(VideoController._instance.m_videoPlayer!.IsPlaying);

        // Makes 5.1 seconds in all, just past the lock.
        launch.Host.StepSeconds(2.6f);
        Assert.True(close.Interactable);
        Assert.Equal(1f, fill.FillAmount);
        launch.Click(close.SceneObject);

        // Closing has to undo everything the panel did on opening: the game's time scale, the
        // sound pause and the playing video. The market link reaches the player as a store page
        // address with the same id.
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(CragRescue.Engine.Audio.AudioListener.Pause);
        Assert.False(VideoController._instance.m_videoPlayer.IsPlaying);
        Assert.Equal(new[] { DeviceSettings.StorePageBase + "com.cragrescue.snowpeaks" }, launch.Opened);
    }

    [FfmpegFact]
    public void TappingTheVideoOpensTheGameOnceAndTheClosedPanelCannotBeClosedAgain()
    {
        using var launch = new Launch(_data);
        CacheVideo(VideoCache.GameKey, 2, "CanyonDrop.mp4", "CanyonDrop.MP4");
        launch.Ads.GameAdsLinkToList.AddRange(new[] { "market://details?id=a.one", "market://details?id=a.two" });
        var panel = GameAdController.Instance!;
        // Index 1 selects the second link, so a.two is the one that must open.
        panel.CurrentGameAdIndex = 1;
        VideoController._instance!.Start_VideoClip(Path.Combine(_data, "CanyonDrop.MP4"));
        Assert.True(launch.RunUntil(() => panel.SceneObject.ActiveSelf));
        launch.Host.Step(10);

        launch.Click(panel.SceneObject.Transform.Find("Frame/Video")!.SceneObject);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Runs past the five-second lock of the panel that has already closed; the single opened
        // link shows that the countdown's end does not open it a second time.
        launch.Host.StepSeconds(6);
        Assert.Equal(new[] { DeviceSettings.StorePageBase + "a.two" }, launch.Opened);
    }

    [Fact]
    public void AnInHouseSlotWithoutAFileNameIsNotDownloadedAndACachedOneIsNotFetchedAgain()
    {
        using var remote = new RemoteFixture();
        using var launch = new Launch(remote.Data);
        launch.Ads.GameAdsVidoLinkList.AddRange(new[] { remote.Url("videos/SnowPeaks.mp4"), remote.Url("videos/CanyonDrop.mp4") });
        var video = VideoController._instance!;

        // Three calls meet three states of slot 1: no stored name, which is only logged; a name
        // without a file, which downloads; and a name with its file, which is logged and leaves
        // the server's request count at 1.
        video.LoadGameAd(); // slot 1 has no stored name yet
        launch.Host.Step(5);
        Assert.True(Log.Contains("has no file name"));
        Preferences.SetString(VideoCache.GameKey + "1", "SnowPeaks.MP4");
        video.LoadGameAd();
        Assert.True(launch.RunUntil(() => File.Exists(Path.Combine(remote.Data, "SnowPeaks.MP4"))));
        video.LoadGameAd();
        launch.Host.Step(5);
        Assert.True(Log.Contains("---------------------------------- file already exist"));
        Assert.Equal(1, remote.Server.RequestsFor("/videos/SnowPeaks.mp4"));
    }

    SceneObject MiniVideo(Launch launch) => Prefabs.Instantiate("MiniVideoAd", launch.Page);

    void ThreeCachedMiniVideos(AdManager ads)
    {
        // The downloaded list holds zero-based indexes in playing order. Position 0 gives index 2,
        // which is slot 3 and the desert video; position 1 gives index 0, the tales; position 2
        // gives index 1, the campfire. The link list is read by that same index. Call this before
        // creating the button, because a button that finds nothing downloaded hides itself.
        CacheVideo(VideoCache.MiniKey, 1, "MiniCragTales.mp4", "MiniCragTales.MP4");
        CacheVideo(VideoCache.MiniKey, 2, "MiniCampfire.mp4", "MiniCampfire.MP4");
        CacheVideo(VideoCache.MiniKey, 3, "MiniDesert.mp4", "MiniDesert.MP4");
        ads.MiniGameAdsDownloadedIndexList.AddRange(new[] { 2, 0, 1 });
        ads.MiniGameAdsLinkToList.AddRange(new[] { "https://example.com/tales", "https://example.com/campfire", "https://example.com/desert" });
    }

    [FfmpegFact]
    public void MiniVideosTakeTurnsFromOneOpeningToTheNextAcrossARestart()
    {
        // Both runs use the same data folder, so the position has to survive in stored data: the
        // first launch shows positions 0 and 1, the second goes on with 2 and wraps to 0.
        var shown = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            using var launch = new Launch(_data);
            ThreeCachedMiniVideos(launch.Ads);
            var frame = MiniVideo(launch);
            var mini = frame.GetComponentInChildren<MiniVideoAdController>()!;
            // Two openings a launch: the page comes up, then is left and opened again.
            for (int opening = 0; opening < 2; opening++)
            {
                // Creating the prefab already counts as the first opening, so only later ones
                // switch the frame off and on.
                if (opening > 0) { frame.SetActive(false); frame.SetActive(true); }
                Assert.True(mini.SceneObject.ActiveInHierarchy);
                shown.Add(Path.GetFileName(mini.m_videoPlayer!.Url) + "@" + mini.MiniGameAdIndexToShow);
            }
            Assert.True(launch.RunUntil(() => mini.m_videoPlayer!.IsPlaying && mini.m_rawImage!.Texture is not null), "the video plays in its button");
            Assert.True(mini.m_videoPlayer!.IsLooping);
        }
        // The downloaded order is 2, 0, 1: positions 0, 1, 2, 0 show those slots in turn.
        Assert.Equal(new[] { "MiniDesert.MP4@0", "MiniCragTales.MP4@1", "MiniCampfire.MP4@2", "MiniDesert.MP4@0" }, shown);
    }

    [FfmpegTheory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void WithTheMusicOffTheMiniVideoPlaysSilently(float music)
    {
        using var launch = new Launch(_data);
        // Set before the button is created, so the video opens with this music volume already
        // stored.
        Preferences.SetFloat("Music", music);
        ThreeCachedMiniVideos(launch.Ads);
        var mini = MiniVideo(launch).GetComponentInChildren<MiniVideoAdController>()!;
        Assert.True(launch.RunUntil(() => mini.m_videoPlayer!.IsPlaying));
        launch.Host.StepSeconds(1.5f);

        Assert.Equal(music == 0 ? 0f : 0.8f, mini.m_videoPlayer!.GetDirectAudioVolume(0));
        // Checks the sound actually produced as well as the volume setting. Silence must be
        // exactly 0, while the audible case only has to pass a small threshold, as its level
        // depends on the clip.
        var rms = launch.Host.Runtime.GetModule<AudioModule>()!.Capture!.Rms(1f);
        if (music == 0) Assert.Equal(0f, rms);
        else Assert.True(rms > 0.01f, $"the jingle is heard (rms {rms})");
    }

    [Theory]
    [InlineData(1, 59f, false)]
    [InlineData(1, 61f, true)]
    [InlineData(2, 0f, true)]
    public void InTheFirstLaunchTheMiniVideoWaitsForItsStartDelay(int session, float gameSeconds, bool shown)
    {
        // The cases sit on both sides of one minute: in session 1 the button is still hidden at 59
        // seconds and shown at 61, while session 2 shows it with no wait.
        using var launch = new Launch(_data, session);
        ThreeCachedMiniVideos(launch.Ads);
        launch.Host.StepSeconds(gameSeconds);
        var frame = MiniVideo(launch);
        Assert.Equal(shown, frame.ActiveSelf);
        // The default component search would miss the controller on a hidden button, hence
        // includeInactive.
        Assert.Equal(shown, frame.GetComponentInChildren<MiniVideoAdController>(includeInactive: true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AMiniVideoButtonWithNothingDownloadedHidesWithItsFrame()
    {
        using var launch = new Launch(_data);
        var frame = MiniVideo(launch);
        Assert.False(frame.ActiveSelf);
    }

    [Fact]
    public void AButtonOpenedManyTimesOpensItsLinkOncePerTap()
    {
        using var launch = new Launch(_data);
        ThreeCachedMiniVideos(launch.Ads);
        var frame = MiniVideo(launch);
        // Reopening would expose a click handler added again at each opening, as one tap would
        // then open several links.
        for (int i = 0; i < 3; i++) { frame.SetActive(false); frame.SetActive(true); }
        var mini = frame.GetComponentInChildren<MiniVideoAdController>()!;
        launch.Click(mini.SceneObject);
        Assert.Single(launch.Opened);
        Assert.Equal("https://example.com/desert", launch.Opened[0]); // four openings: back at position 0, slot 2
    }

    [Fact]
    public void CrossPromotionButtonsShowTheirPictureOnlyWhenTheFeatureIsOnAndThePictureHasArrived()
    {
        using var launch = new Launch(_data);
        var ads = launch.Ads;
        var picture = CragRescue.Engine.Rendering.Sprite.Create(new CragRescue.Engine.Rendering.Texture2D(8, 8, "mg"));
        ads.MgLinkToList.AddRange(new[] { "market://details?id=g.one", "market://details?id=g.two" });
        // The second game's picture is left null, standing for a download that has not finished.
        ads.MgImgList.AddRange(new[] { picture, null! });

        Assert.False(Prefabs.Instantiate("CrossPromo", launch.Page).ActiveSelf); // cross-promotion off
        ads.IsMoreGamesOn = 1;
        var second = Prefabs.Instantiate("CrossPromo", launch.Page);
        var promo = second.GetComponent<Internaladvertisement>()!;
        // The prefab has already opened with its default game, so the new choice takes effect only
        // when the button is switched off and on. It then hides itself while being activated.
        promo.Advertisementgames = Internaladvertisement.Games.Game2;
        second.SetActive(false);
        second.SetActive(true);
        Assert.False(second.ActiveSelf); // its picture has not arrived
        Assert.True(Log.Contains("------ MoreGame Image not loaded yet"));

        var first = Prefabs.Instantiate("CrossPromo", launch.Page);
        Assert.True(first.ActiveSelf);
        Assert.Same(picture, first.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!.Sprite);
        // Opened a second time before the tap, so that a repeated click handler would show up as a
        // second link.
        first.SetActive(false);
        first.SetActive(true);
        launch.Click(first);
        Assert.Equal(new[] { DeviceSettings.StorePageBase + "g.one" }, launch.Opened);
    }
}

/// <summary>
/// Setting Skip in the constructor makes xUnit report the test as skipped instead of running it
/// into a failure.
/// </summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute() { if (!FfmpegCheck.Available) Skip = "ffmpeg is not installed"; }
}

public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() { if (!FfmpegCheck.Available) Skip = "ffmpeg is not installed"; }
}

static class FfmpegCheck
{
    /// <summary>
    /// Worked out once per process. Both programs must sit in the same PATH folder; with PATH unset
    /// there are no folders to search and the result is false.
    /// </summary>
    public static readonly bool Available = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "ffmpeg")) && File.Exists(Path.Combine(d, "ffprobe")));
}
