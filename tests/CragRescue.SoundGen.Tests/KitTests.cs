/*
 * Drives the synthesis, mastering, file and sequencing code with small synthetic inputs and checks
 * the results against figures that can be worked out by hand. The signal tests share one path:
 * Tone pulls samples one at a time from a closure over a generator or filter, then Measure,
 * Loudness, Sig or Pcm reduces the buffer to a frequency or a level. Oscillators and filters carry
 * state from call to call, so each test builds its own. The later tests parse scores, voice chords
 * and render one-bar songs through Sequencer.
 */
using CragRescue.SoundGen.Analysis;
using CragRescue.SoundGen.Dsp;
using CragRescue.SoundGen.Music;
using CragRescue.SoundGen.Music.Instruments;

namespace CragRescue.SoundGen.Tests;

/// <summary>The DSP kit does what the recipes rely on: in tune, filters that filter, levels that are what they say.</summary>
public sealed class KitTests
{
    const int Rate = Audio.EffectRate;

    /// <summary>
    /// Calls next exactly once per sample and in order, which is what lets stateful oscillators,
    /// filters and random sources run through it. The length is truncated to whole samples.
    /// </summary>
    static double[] Tone(Func<double> next, double seconds = 1)
    {
        var y = new double[(int)(seconds * Rate)];
        for (int i = 0; i < y.Length; i++)
        {
            y[i] = next();
        }

        return y;
    }

    [Theory]
    [InlineData(Shape.Sine, 440)]
    [InlineData(Shape.Triangle, 1000)]
    [InlineData(Shape.Saw, 110)]
    [InlineData(Shape.Square, 3520)]
    public void Oscillators_play_their_pitch(Shape shape, double hz)
    {
        var osc = new Osc(shape);
        var y = Tone(() => osc.Next(hz));
        // Half a percent either way is 437.8 to 442.2 Hz for the 440 Hz row, far less than a
        // semitone (about 6 percent).
        Assert.InRange(Measure.DominantHz(y, Rate, 0.1, 0.9, 20), hz * 0.995, hz * 1.005);
        Assert.InRange(Sig.Peak(y), 0.9, 1.25);
    }

    [Fact]
    public void Band_limited_saw_keeps_its_high_notes_clean()
    {
        // A naive saw at 3.1 kHz folds its harmonics back below it; the corrected one barely does.
        var osc = new Osc(Shape.Saw);
        var mag = Fft.Magnitudes(Tone(() => osc.Next(3100)), 4096, 8192);
        // Bin k stands for k * Rate / 8192 Hz, so the frequency is turned round to find the
        // nearest bin.
        double fundamental = mag[(int)Math.Round(3100.0 * 8192 / Rate)];
        // Every true harmonic of 3100 Hz lies at or above 3100, so whatever stands out below 2900
        // has folded back. The five lowest bins are skipped to keep DC and its leakage out of the
        // maximum.
        double below = mag.Take((int)(2900.0 * 8192 / Rate)).Skip(5).Max();
        Assert.True(below < fundamental * 0.05, $"aliases at {below / fundamental:0.000} of the fundamental");
    }

    [Theory]
    [InlineData(110, 1.0)]
    [InlineData(330, 0.3)]
    public void Pitch_measure_hears_the_fundamental_under_a_louder_overtone(double hz, double fundamentalLevel)
    {
        var f = new Osc(Shape.Sine);
        var h = new Osc(Shape.Sine);
        // In the second row the octave is 1 / 0.3 times stronger, about 10.5 dB, so a measure that
        // simply took the strongest line would answer 660 instead of 330 and fail.
        var y = Tone(() => fundamentalLevel * f.Next(hz) + h.Next(hz * 2));
        Assert.InRange(Measure.PitchHz(y, Rate, 0.1, 0.4), hz * 0.99, hz * 1.01);
    }

    [Theory]
    [InlineData(220)]
    [InlineData(880)]
    [InlineData(1760)]
    public void Plucked_string_is_in_tune(double hz)
    {
        var str = new KarplusStrong(hz, 2, 0.6, new Rng(1));
        var y = Tone(str.Next, 0.6);
        Assert.InRange(Measure.DominantHz(y, Rate, 0.05, 0.55, 100), hz * 0.995, hz * 1.005);
    }

    [Fact]
    public void Plucked_string_rings_down_in_its_time()
    {
        var str = new KarplusStrong(330, 1.0, 0.5, new Rng(2));
        var y = Tone(str.Next, 1.2);
        double start = Pcm.RmsDb(y, 0, Rate / 20);
        // The windows' centres, 0.025 s and 0.975 s, are 0.95 s apart. A steady fall of 60 dB per
        // second would give a difference of 57 dB, near the middle of the accepted range.
        double atRing = Pcm.RmsDb(y, (int)(0.95 * Rate), Rate);
        Assert.InRange(start - atRing, 45, 75);
    }

    [Theory]
    [InlineData(1000, 500, 0)]
    [InlineData(1000, 1000, -3)]
    [InlineData(1000, 4000, -24)]
    public void Low_pass_passes_below_and_cuts_above(double cutoff, double hz, double expectDb)
    {
        var lp = Biquad.LowPass(cutoff);
        var osc = new Osc(Shape.Sine);
        var y = Tone(() => lp.Process(osc.Next(hz)));
        // A full-scale sine has an RMS of -3.01 dB, so adding 3.01 makes an untouched tone read 0.
        // Only the second half is measured, after the filter's starting transient has died away.
        // The -24 dB row is two octaves above the cutoff at 12 dB per octave.
        double db = Pcm.RmsDb(y, Rate / 2, Rate) + 3.01;
        Assert.InRange(db, expectDb - 1.2, expectDb + 1.2);
    }

    [Fact]
    public void Swept_state_variable_band_pass_follows_its_centre()
    {
        var bp = new Svf();
        var noise = new Noise(new Rng(3));
        var y = Tone(() => bp.BandPass(noise.White(), 2000, 8), 2);
        // The strongest line in filtered noise wanders inside the pass band, hence a tolerance of
        // 10 percent instead of the half percent used for tones.
        Assert.InRange(Measure.DominantHz(y, Rate, 0.1, 1.9, 100), 1800, 2200);
    }

    [Fact]
    public void Limiter_holds_every_sample_under_the_ceiling_and_leaves_quiet_audio_alone()
    {
        var rng = new Rng(4);
        // About one sample in a hundred keeps the full factor of 3 and the rest get 0.6, so the
        // limiter meets isolated spikes well over the ceiling among samples already below it.
        var loud = Tone(() => rng.Bipolar() * 3 * (rng.NextDouble() < 0.01 ? 1 : 0.2));
        var quiet = Tone(() => rng.Bipolar() * 0.3);
        // Limiter.Apply works in place, so the untouched values must be saved before the call to
        // have something to compare with.
        var quietCopy = (double[])quiet.Clone();
        Limiter.Apply([loud], 0.7, Rate);
        Limiter.Apply([quiet], 0.7, Rate);
        // The lower bound catches a limiter that obeys the ceiling by crushing everything.
        Assert.InRange(Sig.Peak(loud), 0.3, 0.7);
        Assert.Equal(quietCopy, quiet);
    }

    [Theory]
    [InlineData(1, 0.1, -20)]
    [InlineData(2, 0.1, -20)]
    [InlineData(1, 0.5, -6)]
    public void Loudness_of_a_1_kHz_tone_is_its_level(int channels, double amplitude, double lufs)
    {
        // The broadcast reference: a 1 kHz sine in both speakers reads its own level in dB.
        var osc = new Osc(Shape.Sine);
        var y = Tone(() => osc.Next(1000) * amplitude);
        var ch = Enumerable.Repeat(y, channels).ToArray();
        if (channels == 2)
        {
            // Gives the second channel its own array, where Repeat would hand over the same one
            // twice. Mono and stereo rows both expect -20 for amplitude 0.1, so a lone channel has
            // to count as if it came from both speakers.
            ch = [y, (double[])y.Clone()];
        }

        Assert.InRange(Loudness.Integrated(ch, Rate), lufs - 0.1, lufs + 0.1);
        Assert.InRange(Loudness.MomentaryMax(ch, Rate), lufs - 0.1, lufs + 0.1);
    }

    [Fact]
    public void Short_sounds_measure_quieter_than_long_ones_at_the_same_level()
    {
        var osc = new Osc(Shape.Sine);
        var shortTone = Tone(() => osc.Next(1000) * 0.3, 0.1);
        var longTone = Tone(() => osc.Next(1000) * 0.3, 1.0);
        double diff = Loudness.MomentaryMax([longTone], Rate) - Loudness.MomentaryMax([shortTone], Rate);
        // Momentary loudness averages over 400 ms. A 100 ms tone fills a quarter of that, and 10 *
        // log10(4) is about 6 dB.
        Assert.InRange(diff, 5.5, 6.5);
    }

    [Fact]
    public void Mastering_sets_the_level_and_fades_the_edges()
    {
        var osc = new Osc(Shape.Sine, Rate, 0.25);
        // Amplitude 0.05 is about -26 dB, so mastering has to add roughly 10 dB to reach -16.
        var raw = Tone(() => osc.Next(440) * 0.05, 0.5);
        var done = Mastering.Effect(raw, ClipKind.Effect);
        Assert.InRange(Loudness.MomentaryMax([done], Rate), -16.1, -15.9);
        // The ends must be exactly zero, not merely small, so the fades have to reach a gain of 0
        // on the first and last sample.
        Assert.Equal(0, done[0]);
        Assert.Equal(0, done[^1]);
        Assert.True(Sig.Peak(done) <= Mastering.Ceiling);
    }

    [Fact]
    public void Halving_the_rate_keeps_the_music_and_removes_what_would_alias()
    {
        var low = new Osc(Shape.Sine);
        var high = new Osc(Shape.Sine);
        var keep = Tone(() => low.Next(1000));
        var drop = Tone(() => high.Next(14000));
        // The last argument counts output samples, half as many as went in. With input at 44100
        // Hz, an unfiltered 14 kHz tone would fold to 8050 Hz after halving. The level checks
        // below skip the first 1000 outputs to avoid the filter's edge.
        var k = Decimator.Halve(keep, 0, keep.Length / 2);
        var d = Decimator.Halve(drop, 0, drop.Length / 2);
        Assert.InRange(Pcm.RmsDb(k, 1000, 20000) + 3.01, -0.2, 0.2);
        Assert.True(Pcm.RmsDb(d, 1000, 20000) < -65);
    }

    [Fact]
    public void Wav_round_trip_keeps_every_sample_and_rounds_to_even()
    {
        double[] left = [0, 0.5, -0.5, 1, -1, 2, 1.5 / 32767, 2.5 / 32767];
        double[] right = [0.25, -0.25, 0, 0, 0, -2, 0, 0];
        var bytes = WavFile.Encode([left, right], 22050);
        var pcm = Pcm.Read(bytes);
        Assert.Equal(22050, pcm.Rate);
        // Encoding scales by 32767 while Pcm divides by 32768: 0.5 becomes 16383.5 and rounds to
        // the even 16384. The last two inputs, 1.5 and 2.5 steps, both land on 2, which rounding
        // away from zero would not give. The input 2 is clamped to 32767.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, 2, 2];
        Assert.Equal(expected, pcm.Channels[0].Select(v => (short)Math.Round(v * 32768)));
        // Clamping below stops at -32768, one step lower than the -32767 that an input of -1
        // produces.
        Assert.Equal(-32768, (short)Math.Round(pcm.Channels[1][5] * 32768));
        var (rate, back) = WavFile.Decode(bytes);
        Assert.Equal(22050, rate);
        Assert.Equal(8, back[1].Length);
    }

    [Fact]
    public void Score_reads_notes_chords_triplets_and_rests_and_counts_the_bars()
    {
        // A length holds until the next one is given, so E4 and G4 are also thirds of a beat. From
        // beat 8 the notes fall at 8, 8.333 and 8.667, the chord at 9, the rest at 10.5 and Bb3 at
        // 11, which fills the four-beat bar.
        var notes = Score.Parse("C4:1/3 E4 G4 C5+E5:1.5 r:.5 Bb3:1! |", 4, 8);
        Assert.Equal([60, 64, 67, 72, 76, 58], notes.Select(n => n.Midi));
        Assert.Equal(8 + 2.0 / 3, notes[2].Beat, 12);
        Assert.Equal(9, notes[3].Beat, 12);
        Assert.Equal(notes[3].Beat, notes[4].Beat);
        Assert.Equal(11, notes[5].Beat, 12);
        Assert.True(notes[5].Velocity > notes[0].Velocity);
        // The first bar holds three beats of four, and the error must name that bar, not the
        // second, which is short as well.
        var miscounted = Assert.Throws<FormatException>(() => Score.Parse("C4:1 D4 E4 | F4:2 |", 4));
        Assert.Contains("bar 1", miscounted.Message);
    }

    [Theory]
    [InlineData("D", 50, new[] { 50, 54, 57 })]
    [InlineData("Bm", 54, new[] { 54, 59, 62 })]
    [InlineData("A7", 57, new[] { 57, 61, 64, 67 })]
    [InlineData("F#m", 55, new[] { 57, 61, 66 })]
    public void Chords_are_voiced_close_above_the_floor(string symbol, int low, int[] expected)
    {
        // Voicing starts at the first chord tone on or above the floor, whichever it is. For F#m
        // over 55 the root 54 is too low, so the chord opens on A (57) and the root comes last at
        // 66.
        Assert.Equal(expected, Chord.Parse(symbol).Voicing(low, expected.Length));
    }

    [Fact]
    public void Sequencer_places_notes_on_the_beat_and_rings_the_tail_out()
    {
        var song = new Song("probe", 120, 4, 1) { RoomSize = 0.1 };
        // Beat 2 at 120 beats a minute is one second in, so the hit belongs at sample Rate. No
        // looseness and no send keep timing drift and room sound out of the measurement.
        song.Add(new Track("click", new DrumKit()) { Looseness = 0, Send = 0 }).Add([new NoteEvent(2, 1, Steps.Rim, 1)]);
        var y = Sequencer.RenderOnce(song, 0.5);
        Assert.Equal((int)(2.5 * Rate), y.Length);
        // FindIndex gives -1 if nothing sounds, which also fails the range below.
        int onset = Array.FindIndex(y, v => Math.Abs(v) > 1e-4);
        Assert.InRange(onset, Rate - 2, Rate + 40);
        Assert.InRange(Sig.Peak(y[..(Rate - 2)]), 0, 1e-9);
    }

    [Fact]
    public void A_note_ringing_over_the_loop_end_carries_on_at_the_loop_start()
    {
        // One long bell struck on the last beat: its ring must come round to the start of the file, smoothly.
        var song = new Song("probe", 120, 4, 1) { RoomSize = 0.5 };
        // Beat 3.5 is 1.75 s into a 2 s loop, so only a quarter second of the ring fits before the
        // end.
        song.Add(new Track("bell", new Bell(1.5)) { Looseness = 0, Send = 0.5 }).Add([new NoteEvent(3.5, 3, 76, 1)]);
        var loop = Sequencer.RenderLoop(song);
        foreach (var x in loop)
        {
            double peak = Sig.Peak(x);
            // Either of two neighbouring samples may pass, because a wave crossing zero can make
            // one of them tiny.
            Assert.True(Math.Abs(x[0]) > 0.02 * peak || Math.Abs(x[1]) > 0.02 * peak, "the ring is missing at the start");
            Assert.True(Pcm.RmsDb(x, 0, 2000) > Pcm.RmsDb(x, 0, x.Length) - 6, "the ring is missing at the start");
            Seam.AssertSmooth(x, Audio.MusicRate);
        }
    }

    [Fact]
    public void Loop_render_comes_out_at_half_rate_and_whole_length()
    {
        var song = new Song("probe", 120, 4, 1);
        song.Add(new Track("bell", new Bell()) { Looseness = 0 }).Add(Score.Parse("C5:1 E5 G5 C6 |", 4));
        var loop = Sequencer.RenderLoop(song);
        Assert.Equal(2, loop.Length);
        Assert.Equal(2 * Audio.MusicRate, loop[0].Length);
        // Four beats at 97 a minute last 240/97 s, which is not a whole number of samples unless
        // the rate divides by 97, so the render must refuse.
        Assert.Throws<InvalidOperationException>(() => Sequencer.RenderLoop(new Song("odd", 97, 4, 1)));
    }
}
