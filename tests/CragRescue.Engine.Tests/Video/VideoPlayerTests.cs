/*
 * Drives VideoPlayer and FullScreenVideo through a headless host with small MP4 files, and checks
 * preparing, timing, sound, seeking, failures and the end of the decoder processes. Until steps
 * frames for as long as a state needs to arrive, since decoding takes an unknown amount of real
 * time. Play steps a fixed number of frames, which moves a running film by a known time. Tests of
 * timing therefore wait for IsPlaying with Until first and only then measure with Play.
 */
using CragRescue.Engine.Audio;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Tests.Audio;
using CragRescue.Engine.Video;

namespace CragRescue.Engine.Tests.Video;

public class VideoPlayerTests : IClassFixture<VideoFiles>
{
    readonly VideoFiles _files;

    public VideoPlayerTests(VideoFiles files) => _files = files;

    HeadlessHost Launch() => new(new RuntimeOptions { DataDir = _files.Folder });

    static VideoPlayer Player(string url, bool loop = false)
    {
        var p = new SceneObject("screen").AddComponent<VideoPlayer>();
        p.Url = url;
        p.IsLooping = loop;
        return p;
    }

    /// <summary>Steps frames, giving the decoder a moment of real time between them, until the condition holds.</summary>
    static bool Until(HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// Sixty steps make one second, so 0.5 gives 30 steps. Rounding keeps a float error from
    /// dropping the last one, and the sleep gives the decoder real time to keep up.
    /// </summary>
    static void Play(HeadlessHost host, float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) { host.Step(); Thread.Sleep(2); }
    }

    [FfmpegFact]
    public void Prepare_reads_the_film_and_shows_its_first_picture()
    {
        using var host = Launch();
        var p = Player(_files.WithSound);
        int prepared = 0;
        p.PrepareCompleted += _ => prepared++;
        p.Prepare();
        Assert.True(p.IsPreparing);
        Assert.True(Until(host, () => p.IsPrepared));
        // One more frame passes before the count is checked, so an event raised again on it would
        // show as 2.
        host.Step();
        Assert.Equal(1, prepared);
        Assert.Equal((64, 48, 10.0, 1), (p.Width, p.Height, p.FrameRate, p.AudioTrackCount));
        Assert.Equal(1.0, p.Length, 2);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.Frame);
        Assert.Equal(64 * 48 * 4, p.CurrentFrameRgba!.Length);
        Assert.Contains(p.CurrentFrameRgba, b => b > 40);
        // The fourth byte of each pixel is its alpha, which must be opaque for all 3072 pixels.
        Assert.All(Enumerable.Range(0, 64 * 48), i => Assert.Equal(255, p.CurrentFrameRgba[i * 4 + 3]));
    }

    [FfmpegTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_follow_the_clock_to_the_end_which_stops_or_loops(bool loop)
    {
        using var host = Launch();
        var p = Player(_files.WithSound, loop);
        int ends = 0;
        p.LoopPointReached += _ => ends++;
        p.Play();
        Assert.True(Until(host, () => p.IsPlaying));
        // Taken once the film runs, so the difference below counts only the pictures that arrive
        // during the half second.
        int v0 = p.FrameVersion;
        Play(host, 0.5f);
        // At 10 pictures a second, 0.5 s leads to picture 5; the range allows one either way.
        Assert.InRange(p.Frame, 4, 6);
        Assert.InRange(p.FrameVersion - v0, 4, 7);
        Assert.Equal(0, ends);
        // The film has now run about 1.1 s of its 1 s length, so its end is passed once whether it
        // loops or not.
        Play(host, 0.6f);
        Assert.Equal(1, ends);
        Assert.Equal(loop, p.IsPlaying);
        if (loop)
        {
            Play(host, 0.3f);
            // About 1.4 s in all is 0.4 s into the second round, so the picture number has started
            // again from 0.
            Assert.InRange(p.Frame, 1, 4);
            Assert.InRange(p.Time, 0.2, 0.5);
        }
        else
        {
            Assert.Equal(1.0, p.Time, 3);
            // Pictures count from 0, so the last of ten is 9, and it stays after the end.
            Assert.Equal(9, p.Frame);
        }
    }

    [FfmpegTheory]
    [InlineData(0.8f, true)]
    [InlineData(0f, false)]
    public void The_sound_track_plays_through_the_mixer_at_the_direct_audio_volume(float volume, bool heard)
    {
        using var host = Launch();
        var capture = host.Runtime.GetModule<AudioModule>()!.Capture!;
        var p = Player(_files.WithSound);
        p.SetDirectAudioVolume(0, volume);
        p.Play();
        Assert.True(Until(host, () => p.IsPlaying));
        // Dropping what was captured while the film was preparing leaves only the next 0.4 s to be
        // measured, so leading silence cannot weaken the tone.
        capture.Clear();
        Play(host, 0.4f);
        float level = AudioTestKit.ToneLevel(capture.Samples, 440);
        if (heard) Assert.True(level > 0.05f, $"440 Hz at {level}");
        else Assert.True(AudioTestKit.Rms(capture.Samples) < 1e-6f);
        Assert.Equal(volume, p.GetDirectAudioVolume(0));
    }

    [FfmpegFact]
    public void Stop_lets_go_and_play_prepares_again_from_the_start()
    {
        using var host = Launch();
        var p = Player(_files.Silent);
        p.Play();
        Assert.True(Until(host, () => p.IsPlaying));
        Play(host, 0.2f);
        p.Stop();
        Assert.False(p.IsPrepared);
        Assert.Null(p.CurrentFrameRgba);
        Assert.Equal(0, p.Time);
        Assert.Equal(0, p.AudioTrackCount);

        // Stop has set the time back to 0, so this value, given while nothing is prepared, must
        // survive the new prepare: 0.25 s at 20 pictures a second is picture 5.
        p.Time = 0.25;
        p.Play();
        Assert.True(Until(host, () => p.IsPlaying));
        host.Step();
        Assert.InRange(p.Frame, 5, 6);
    }

    [FfmpegFact]
    public void Seeking_jumps_the_picture()
    {
        using var host = Launch();
        var p = Player(_files.WithSound);
        p.Prepare();
        Assert.True(Until(host, () => p.IsPrepared));
        p.Time = 0.7;
        // The film is prepared but not playing, so the seek alone has to bring up picture 7, which
        // is 0.7 s at 10 pictures a second.
        Assert.True(Until(host, () => p.Frame == 7));
        p.Pause();
        Assert.False(p.IsPaused, "only a playing film pauses");
        p.Play();
        Play(host, 0.1f);
        p.Pause();
        // Read after the pause; the next twelve frames must not move it.
        double at = p.Time;
        Play(host, 0.2f);
        Assert.True(p.IsPaused);
        Assert.Equal(at, p.Time);
    }

    /// <summary>
    /// Each row holds a label, a way to build the address and a part of the expected error. The
    /// address is a function because this member is static, while the folder belongs to the fixture
    /// instance.
    /// </summary>
    public static TheoryData<string, Func<VideoFiles, string>, string> Unplayable => new()
    {
        { "not a film", f => f.Bogus, "not a playable video" },
        { "missing file", f => Path.Combine(f.Folder, "gone.mp4"), "no such file" },
        { "outside the folders", _ => "/etc/hostname.mp4", "outside the content and data folders" },
        { "climbing out", f => Path.Combine(f.Folder, "..", "x.mp4"), "outside the content and data folders" },
        { "not an MP4", f => Path.Combine(f.Folder, "tone.avi"), "only MP4 videos" },
        { "a remote address", _ => "http://127.0.0.1/tone.mp4", "only local files" },
        { "nothing", _ => "", "no video file given" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Files_that_cannot_be_played_end_the_prepare_with_an_error_logged_once(string what, Func<VideoFiles, string> url, string reason)
    {
        using var host = Launch();
        var errors = new List<string>();
        // Two players fail on the same address in turn: each must raise its own error, yet the log
        // may hold the reason only once.
        for (int i = 0; i < 2; i++)
        {
            var p = Player(url(_files));
            p.ErrorReceived += (_, e) => errors.Add(e);
            p.Play();
            Until(host, () => errors.Count > i, seconds: VideoFiles.HaveFfmpeg ? 15 : 0.2);
            Assert.False(p.IsPrepared, what);
            Assert.False(p.IsPlaying);
        }
        // Without ffmpeg the bogus file cannot be examined, so its reason is not expected; the
        // other rows must give theirs either way.
        if (what == "not a film" && !VideoFiles.HaveFfmpeg) return;
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains(reason, e));
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Text.Contains(reason));
    }

    [Fact]
    public void Without_ffmpeg_nothing_prepares_and_the_log_says_so_once()
    {
        using var host = Launch();
        VideoTools.Ffprobe = "/nonexistent/ffprobe";
        VideoTools.Ffmpeg = "/nonexistent/ffmpeg";
        // The name and folder are acceptable and the file exists, so preparing gets as far as
        // needing the tools.
        File.WriteAllBytes(Path.Combine(_files.Folder, "any.mp4"), new byte[16]);
        var failed = new List<VideoPlayer>();
        var a = Player(Path.Combine(_files.Folder, "any.mp4"));
        var b = Player(Path.Combine(_files.Folder, "any.mp4"));
        a.ErrorReceived += (v, _) => failed.Add(v);
        b.ErrorReceived += (v, _) => failed.Add(v);
        a.Prepare();
        b.Play();
        Assert.True(Until(host, () => failed.Count == 2));
        Assert.Contains("was not found", a.LastError);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Videos cannot be prepared"));

        // A full-screen film that cannot be prepared must also take itself away, or IsShowing
        // would stay true.
        var splash = FullScreenVideo.Play(Path.Combine(_files.Folder, "any.mp4"));
        Assert.True(Until(host, () => !FullScreenVideo.IsShowing));
        Assert.True(splash.IsDestroyed);
    }

    [FfmpegFact]
    public void A_full_screen_film_plays_once_over_scene_loads_and_goes_away()
    {
        using var host = Launch();
        var p = FullScreenVideo.Play(_files.Silent);
        Assert.True(p.FullScreen);
        Assert.True(p.SceneObject.IsPersistent);
        Assert.True(Until(host, () => p.IsPlaying));
        Assert.True(FullScreenVideo.IsShowing);
        // The film lasts 0.5 s, so 36 frames run past its end.
        Play(host, 0.6f);
        Assert.False(FullScreenVideo.IsShowing);
        Assert.True(p.IsDestroyed);
    }

    [FfmpegFact]
    public void No_decoder_outlives_its_player_or_the_launch()
    {
        var host = Launch();
        var a = Player(_files.WithSound, loop: true);
        var b = Player(_files.Silent, loop: true);
        var c = Player(_files.WithSound);
        a.Play();
        b.Play();
        Assert.True(Until(host, () => a.IsPlaying && b.IsPlaying));
        c.Prepare(); // still preparing when the launch ends
        Assert.NotEmpty(ChildDecoders());
        // The launch now ends with one player running, one switched off and one still preparing,
        // and none may leave a process behind.
        b.SceneObject.SetActive(false);
        host.Dispose();
        // Children may take a moment to exit, so they get up to ten seconds before the check.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (ChildDecoders().Count > 0 && DateTime.UtcNow < end) Thread.Sleep(20);
        Assert.Empty(ChildDecoders());
    }

    /// <summary>Our own ffmpeg and ffprobe children, still running.</summary>
    static List<int> ChildDecoders()
    {
        int me = Environment.ProcessId;
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            // Only the numeric folders in /proc are processes.
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                // A process can end between the listing and this read; the IOException then just
                // skips it.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name stands in parentheses and may itself contain one, so the last closing
                // one ends it. "42 (ffmpeg) S 7" gives the name ffmpeg, state S and parent 7.
                int close = stat.LastIndexOf(')');
                string name = stat[(stat.IndexOf('(') + 1)..close];
                var rest = stat[(close + 2)..].Split(' ');
                // State Z is a process that has exited but has not been collected by its parent,
                // so it does not count as running.
                if (rest[0] != "Z" && int.Parse(rest[1]) == me && name.StartsWith("ff")) found.Add(pid);
            }
            catch (IOException) { }
        }
        return found;
    }
}
