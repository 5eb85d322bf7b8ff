/*
 * Checks audio sources, the listener and the mixer by measuring the sound that a headless host
 * captures. Most tests build an AudioTestKit, make a source, step the host and then read the RMS
 * for overall loudness or ToneLevel for a single pitch. Listen clears the capture first, so each
 * measurement covers its own stretch. Listener volume, listener pause and time scale are static,
 * and the tests set them after the kit is built.
 */
using CragRescue.Engine.Audio;

namespace CragRescue.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Five seconds is longer than any test here listens, so silence cannot come from one of these
    /// clips running out.
    /// </summary>
    static readonly AudioClip A440 = ToneSynth.Tone(440, 5f, amplitude: 0.5f);
    static readonly AudioClip A880 = ToneSynth.Tone(880, 5f, amplitude: 0.5f);

    // A 0.5 sine has an RMS of 0.354; the source and listener volumes multiply it.
    [Theory]
    [InlineData(0f, 1f, false, 0f)]
    [InlineData(0.8f, 1f, false, 0.8f)]
    [InlineData(0.8f, 0.5f, false, 0.4f)]
    [InlineData(0.8f, 0f, false, 0f)]
    [InlineData(0.8f, 1f, true, 0f)]
    [InlineData(1f, 1f, false, 1f)]
    public void The_mix_is_as_loud_as_source_and_listener_volume_say(float volume, float listener, bool mute, float expectedGain)
    {
        using var kit = new AudioTestKit();
        AudioListener.Volume = listener;
        var s = kit.Source(A440, volume);
        s.Mute = mute;
        s.Play();
        // The gain ramps over a block, so one step goes by before the measured stretch begins.
        kit.Host.Step();
        var heard = kit.Listen(0.5f);

        // With source volume 0.8 and listener volume 0.5 the gain is 0.4, so the expected RMS is
        // about 0.354 * 0.4 = 0.141, give or take 3 percent.
        float expected = 0.5f / MathF.Sqrt(2f) * expectedGain;
        float rms = AudioTestKit.Rms(heard);
        // With a gain of zero the range below would shrink to exactly 0, so silence gets a small
        // limit of its own.
        if (expectedGain == 0f) Assert.True(rms < 1e-6f, $"expected silence, RMS {rms}");
        else Assert.InRange(rms, expected * 0.97f, expected * 1.03f);
        Assert.True(s.IsPlaying, "a muted or silent source still plays");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_clip_replaces_the_one_that_was_playing(bool playAfterwards)
    {
        using var kit = new AudioTestKit();
        var s = kit.Source(A440, 0.8f);
        s.Play();
        var before = kit.Listen(0.25f);
        Assert.True(AudioTestKit.ToneLevel(before, 440) > 0.3f);

        // Assigning a clip stops the old sound at once but does not start the new one; that takes
        // the Play call on the next line. No step comes between this and the listening, so a
        // lingering 440 Hz tone would be caught.
        s.Clip = A880;
        if (playAfterwards) s.Play();
        var after = kit.Listen(0.25f);

        Assert.True(AudioTestKit.ToneLevel(after, 440) < 0.01f, "the old clip must have stopped");
        Assert.Equal(playAfterwards, s.IsPlaying);
        // Amplitude 0.5 times volume 0.8 gives 0.4.
        if (playAfterwards) Assert.InRange(AudioTestKit.ToneLevel(after, 880), 0.38f, 0.42f);
        else Assert.True(AudioTestKit.Rms(after) < 1e-6f);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(false, 0f, false)] // sound runs on real time, so the pause page's time scale does not hold it
    [InlineData(true, 0f, true)]
    public void A_clip_ends_after_its_length_unless_it_loops(bool loop, float timeScale, bool playingAfter)
    {
        using var kit = new AudioTestKit();
        Time.TimeScale = timeScale;
        var s = kit.Source(ToneSynth.Tone(440, 0.3f), 1f, loop);
        s.Play();
        // The clip lasts 0.3 s, so it still plays after 0.25 s and has run out by 0.35 s unless it
        // loops.
        kit.Host.StepSeconds(0.25f);
        Assert.True(s.IsPlaying);
        kit.Host.StepSeconds(0.1f);
        Assert.Equal(playingAfter, s.IsPlaying);
        var later = kit.Listen(0.2f);
        Assert.Equal(playingAfter, AudioTestKit.Rms(later) > 0.1f);
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with a way to silence the source. The last
    /// one reads Transform.Parent, so the test must give the source a parent first.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Silencers => new()
    {
        { "Stop()", s => s.Stop() },
        { "component disabled", s => s.Enabled = false },
        { "object deactivated", s => s.SceneObject.SetActive(false) },
        { "object destroyed", s => SceneObject.Destroy(s.SceneObject) },
        { "parent deactivated", s => s.Transform.Parent!.SceneObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_source_that_is_stopped_or_switched_off_falls_silent_with_its_one_shots(string what, Action<AudioSource> silence)
    {
        using var kit = new AudioTestKit();
        var parent = new SceneObject("parent");
        var s = kit.Source(A440, 0.8f, loop: true);
        s.Transform.SetParent(parent.Transform);
        s.Play();
        // The one-shot lasts five seconds, so it would still be heard below if silencing the
        // source missed it.
        s.PlayOneShot(A880);
        Assert.True(AudioTestKit.Rms(kit.Listen(0.1f)) > 0.2f);

        silence(s);
        // The source has one step in which to fall silent, and whatever sounds during it is
        // cleared by the next Listen. IsPlaying must then be readable and false even on a
        // destroyed source.
        kit.Host.Step();
        Assert.True(AudioTestKit.Rms(kit.Listen(0.2f)) < 1e-6f, what);
        Assert.False(s.IsPlaying, what);
    }

    [Fact]
    public void One_shots_ride_over_a_clip_change_and_follow_the_source_volume()
    {
        using var kit = new AudioTestKit();
        var s = kit.Source(A440, 1f);
        s.Play();
        s.PlayOneShot(A880, 0.5f);
        // Removing the clip ends the 440 Hz tone, while the one-shot carries on at 0.5 * 0.5 * 1 =
        // 0.25. Halving the source volume afterwards brings it to 0.125, so its level is not fixed
        // when it starts.
        s.Clip = null;
        var heard = kit.Listen(0.25f);
        Assert.True(AudioTestKit.ToneLevel(heard, 440) < 0.01f);
        Assert.InRange(AudioTestKit.ToneLevel(heard, 880), 0.24f, 0.26f);

        s.Volume = 0.5f;
        kit.Host.Step(); // the gain ramps over one block
        Assert.InRange(AudioTestKit.ToneLevel(kit.Listen(0.25f), 880), 0.12f, 0.13f);
    }

    [Theory]
    [InlineData(44100, 1)]
    [InlineData(48000, 1)]
    [InlineData(22050, 1)]
    [InlineData(44100, 2)]
    public void Clips_at_any_rate_play_at_their_own_pitch_and_length(int rate, int channels)
    {
        using var kit = new AudioTestKit();
        var mono = ToneSynth.Tone(660, 0.5f, amplitude: 0.5f, sampleRate: rate);
        // Both channels of the stereo clip carry the same samples, so the left channel that
        // ToneLevel reads should match the mono case.
        var clip = channels == 1 ? mono : new AudioClip("stereo", Interleave(mono), 2, rate);
        var s = kit.Source(clip);
        s.Play();
        var heard = kit.Listen(0.4f);
        Assert.InRange(AudioTestKit.ToneLevel(heard, 660), 0.45f, 0.51f);
        Assert.True(AudioTestKit.ToneLevel(heard, 600) < 0.05f);
        // Together with the 0.4 s already heard this makes about 0.533 s, two sixtieths of a
        // second past the clip's end.
        kit.Host.StepSeconds(0.1f + 2f / 60f);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Writes each sample to left and right in turn, so a, b becomes a, a, b, b.
    /// </summary>
    static float[] Interleave(AudioClip mono)
    {
        var m = mono.Samples;
        var st = new float[m.Length * 2];
        for (int i = 0; i < m.Length; i++) st[2 * i] = st[2 * i + 1] = m[i];
        return st;
    }

    [Fact]
    public void Many_loud_sources_saturate_below_full_scale()
    {
        using var kit = new AudioTestKit();
        // Twelve square waves of 0.9 can add up to 10.8, far past full scale. The RMS check below
        // makes sure that the peak limit is not met by simply turning everything down.
        for (int i = 0; i < 12; i++) kit.Source(ToneSynth.Tone(200 + 37 * i, 2f, Waveform.Square, amplitude: 0.9f)).Play();
        var heard = kit.Listen(0.5f);
        Assert.True(heard.Max(MathF.Abs) <= 1f);
        Assert.True(AudioTestKit.Rms(heard) > 0.5f);
    }

    /// <summary>
    /// Values are compared to two decimals. An input of 0.75 passes unchanged while 1 already comes
    /// out near 0.94, so the bend begins between them, and negative input is treated alike.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.75f, -0.75f)]
    [InlineData(1f, 0.940f)]
    [InlineData(4f, 0.999f)]
    [InlineData(-40f, -1f)]
    public void Soft_clipping_is_straight_up_to_its_knee_and_never_passes_full_scale(float input, float expected)
        => Assert.Equal(expected, AudioMixer.SoftClip(input), 2);

    [Fact]
    public void A_source_with_play_on_awake_starts_when_enabled_and_its_clone_does_too()
    {
        using var kit = new AudioTestKit();
        var s = kit.Source(A440, 0.5f, loop: true, playOnAwake: true);
        // The kit sets the clip and the other fields after adding the component, so the source is
        // switched off and on to start it with all of them in place. The clone needs no such
        // toggle.
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        var copy = SceneObject.Clone(s.SceneObject).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.Same(A440, copy.Clip);
        Assert.Equal(0.5f, copy.Volume);
        Assert.True(copy.Loop);
    }

    [Fact]
    public void Pausing_the_listener_holds_every_sound_where_it_is()
    {
        using var kit = new AudioTestKit();
        var s = kit.Source(ToneSynth.Tone(440, 0.5f));
        s.Play();
        kit.Host.StepSeconds(0.2f);
        float at = s.Time;
        AudioListener.Pause = true;
        // The clip has about 0.3 s left, so a pause of 1 s would run it out if time still moved.
        // The 0.2 s heard after resuming fits into what is left.
        Assert.True(AudioTestKit.Rms(kit.Listen(1f)) < 1e-6f);
        Assert.Equal(at, s.Time, 3);
        AudioListener.Pause = false;
        Assert.True(AudioTestKit.Rms(kit.Listen(0.2f)) > 0.2f);
    }
}
