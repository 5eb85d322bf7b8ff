/*
 * Measures synthesised clips directly, with no host or mixer between. Stereo copies a mono clip
 * into both channels because ToneLevel expects interleaved pairs and reads the left one. The tests
 * that measure pitch make their clips at 48000 Hz and pass the same rate to ToneLevel, as a
 * mismatch would shift the frequency it looks for.
 */
using CragRescue.Engine.Audio;

namespace CragRescue.Engine.Tests.Audio;

public class ToneSynthTests
{
    static float[] Stereo(AudioClip mono)
    {
        var s = new float[mono.Frames * 2];
        for (int i = 0; i < mono.Frames; i++) s[2 * i] = s[2 * i + 1] = mono.Samples[i];
        return s;
    }

    // The fundamental of each shape, relative to the peak: sine 1, square 4/pi, triangle 8/pi^2, saw 2/pi.
    [Theory]
    [InlineData(Waveform.Sine, 1f)]
    [InlineData(Waveform.Square, 1.273f)]
    [InlineData(Waveform.Triangle, 0.811f)]
    [InlineData(Waveform.Saw, 0.637f)]
    public void A_tone_has_its_energy_at_its_frequency(Waveform wave, float fundamental)
    {
        // At 48000 Hz a 480 Hz wave takes exactly 100 samples, so the second holds whole cycles.
        // For the square the expected level is 0.5 * 1.273, about 0.64, above the peak of 0.5
        // checked below.
        var clip = ToneSynth.Tone(480, 1f, wave, amplitude: 0.5f, sampleRate: 48000);
        var s = Stereo(clip);
        Assert.InRange(AudioTestKit.ToneLevel(s, 480, 48000), 0.5f * fundamental * 0.97f, 0.5f * fundamental * 1.03f);
        Assert.True(AudioTestKit.ToneLevel(s, 530, 48000) < 0.02f);
        Assert.True(clip.Samples.ToArray().Max(MathF.Abs) <= 0.5f + 1e-6f);
    }

    [Fact]
    public void Envelopes_shape_the_edges_and_notes_follow_each_other()
    {
        // The gain rises to 1 in 0.1 s, falls to 0.5 in the next 0.1 s and stays there until the
        // release takes up the last 0.2 s of the note. At 0.9 s of a 1 s note the release is half
        // done, so 0.5 has become 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.Gain(0f, 1f));
        Assert.Equal(0.5f, env.Gain(0.05f, 1f), 3);
        Assert.Equal(1f, env.Gain(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Gain(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.Gain(0.9f, 1f), 3);
        Assert.Equal(0f, env.Gain(1.1f, 1f));

        // Each note is 0.25 s, or 12000 frames, which is 24000 floats once doubled to stereo; the
        // spans below rely on that. A pitch of 0 is a rest.
        var tune = ToneSynth.Notes(new[] { (440f, 0.25f), (0f, 0.25f), (880f, 0.25f) }, Waveform.Sine, Envelope.Flat, 0.5f, 48000);
        Assert.Equal(36000, tune.Frames);
        var s = Stereo(tune);
        Assert.True(AudioTestKit.ToneLevel(s.AsSpan(0, 24000), 440, 48000) > 0.45f);
        Assert.True(AudioTestKit.Rms(s.AsSpan(24000, 24000)) < 1e-6f);
        Assert.True(AudioTestKit.ToneLevel(s.AsSpan(48000), 880, 48000) > 0.45f);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_keeps_its_level_when_darkened()
    {
        var a = ToneSynth.Noise(0.5f, seed: 7);
        Assert.Equal(a.Samples.ToArray(), ToneSynth.Noise(0.5f, seed: 7).Samples.ToArray());
        Assert.NotEqual(a.Samples.ToArray(), ToneSynth.Noise(0.5f, seed: 8).Samples.ToArray());
        float bright = AudioTestKit.Rms(a.Samples), dark = AudioTestKit.Rms(ToneSynth.Noise(0.5f, brightness: 0.1f, seed: 7).Samples);
        Assert.InRange(dark / bright, 0.6f, 1.6f);
        // The ratio above would also hold for two nearly silent clips, so the level itself is
        // checked too.
        Assert.True(bright > 0.2f);
    }
}
