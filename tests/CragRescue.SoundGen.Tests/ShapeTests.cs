/*
 * Tests whether each committed effect has the pitch, brightness, timing and length its use needs.
 * Clip loads a file's first channel, and the tests either pass it to Measure or reduce it to an
 * Envelope whose peaks and rises can be counted. The last group compares clips with each other:
 * Fingerprint joins a spectrum and a loudness curve into one vector, Normalise gives each half
 * equal weight, and Similarity scores a pair. Times in seconds become sample positions through the
 * fixed Rate.
 */
using CragRescue.SoundGen.Analysis;
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Tests;

/// <summary>Each effect has the shape its moment in the game calls for: the checks a listener's ear would make.</summary>
public sealed class ShapeTests
{
    static double[] Clip(string name) => Pcm.Read(Repo.Committed(name)).Channels[0];

    /// <summary>
    /// Used in place of the rate stored in the file, so the clips tested here have to be 44100 Hz.
    /// </summary>
    const int Rate = 44100;

    /// <summary>RMS envelope in windows of <paramref name="ms"/> milliseconds.</summary>
    static double[] Envelope(double[] x, int ms)
    {
        int w = Rate * ms / 1000;
        // A last piece shorter than one window is dropped. At 5 ms a window is 220 samples,
        // truncated from 220.5.
        var e = new double[x.Length / w];
        for (int k = 0; k < e.Length; k++)
        {
            e[k] = Math.Pow(10, Pcm.RmsDb(x, k * w, (k + 1) * w) / 20);
        }

        return e;
    }

    [Fact]
    public void Star_chimes_climb_the_major_chord_one_step_each()
    {
        // The notes C6, E6 and G6. The 1.5 percent tolerance is about a quarter of a semitone.
        double[] expected = [1046.5, 1318.5, 1568.0];
        var found = new[] { "s1_snd", "s2_snd", "s3_snd" }.Select(n => Measure.DominantHz(Clip(n), Rate, 0.02, 0.5, 500)).ToArray();
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(found[i], expected[i] * 0.985, expected[i] * 1.015);
        }

        Assert.True(found[0] < found[1] && found[1] < found[2]);
    }

    [Theory]
    [InlineData("cannonShot_snd", 0, 400)]
    [InlineData("bomb_snd", 0, 900)]
    [InlineData("dragondead_snd", 0, 1200)]
    [InlineData("goriladead_snd", 0, 1200)]
    [InlineData("s1_snd", 1000, 20000)]
    [InlineData("Key_found", 1000, 20000)]
    [InlineData("Key_coins", 2000, 20000)]
    [InlineData("Key_found1", 1000, 20000)]
    [InlineData("swipe_snd", 1500, 20000)]
    public void Booms_are_deep_and_chimes_are_bright(string name, double lowHz, double highHz)
    {
        Assert.InRange(Measure.CentroidHz(Clip(name), Rate), lowHz, highHz);
    }

    [Theory]
    [InlineData("Lf_snd", 0.05, 0.3, 1.4, 2.0, -1)]
    [InlineData("jump_snd", 0.0, 0.05, 0.2, 0.45, 1)]
    [InlineData("liondead_snd", 0.05, 0.3, 0.7, 0.95, -1)]
    [InlineData("dragondead_snd", 0.05, 0.35, 0.8, 1.1, -1)]
    [InlineData("goriladead_snd", 0.05, 0.35, 0.8, 1.05, -1)]
    public void Pitch_moves_the_way_the_moment_does(string name, double a0, double a1, double b0, double b1, int direction)
    {
        var x = Clip(name);
        double early = Measure.PitchHz(x, Rate, a0, a1);
        double late = Measure.PitchHz(x, Rate, b0, b1);
        // The sign gives the direction, 1 for rising. A log ratio of 0.04 is about 4 percent, or
        // 0.7 of a semitone, so a mere wobble does not count as movement.
        Assert.True(Math.Sign(late - early) == direction && Math.Abs(Math.Log(late / early)) > 0.04,
            $"{name}: {early:0} Hz early, {late:0} Hz late");
    }

    [Theory]
    [InlineData("enemyshot_snd", 25)]
    [InlineData("cannonShot_snd", 60)]
    [InlineData("bomb_snd", 60)]
    [InlineData("btn_snd", 15)]
    [InlineData("spike_snd", 90)]
    [InlineData("dragonattack_snd", 40)]
    public void Hits_land_at_once(string name, int withinMs)
    {
        // The dragon's charge restarts its roar every frame, so it too must be at full force straight away.
        var e = Envelope(Clip(name), 5);
        double peak = e.Max();
        // The first 5 ms window to reach half the peak marks the arrival. With a limit of 15 ms it
        // may be window 3 at the latest.
        int first = Array.FindIndex(e, v => v >= peak * 0.5);
        Assert.InRange(first * 5, 0, withinMs);
    }

    [Fact]
    public void Build_up_grows_louder_and_brighter_until_the_page_arrives()
    {
        var x = Clip("preLc_snd");
        // Both stretches last 0.35 s, and 6 dB means the later one has about twice the amplitude.
        Assert.True(Pcm.RmsDb(x, (int)(1.0 * Rate), (int)(1.35 * Rate)) > Pcm.RmsDb(x, 0, (int)(0.35 * Rate)) + 6);
        Assert.True(Measure.CentroidHz(x[(int)(1.0 * Rate)..(int)(1.35 * Rate)], Rate) > 1.5 * Measure.CentroidHz(x[..(int)(0.35 * Rate)], Rate));
    }

    [Fact]
    public void Boat_sounds_its_horn_then_putters_off()
    {
        var x = Clip("ship_snd");
        double horn = Measure.DominantHz(x, Rate, 0.2, 1.0, 100);
        Assert.InRange(horn, 140, 450);

        // After the horn, the engine: distinct pulses, about ten a second.
        var e = Envelope(x[(int)(1.6 * Rate)..(int)(2.4 * Rate)], 10);
        double mean = e.Average();
        // Counts upward crossings of the mean, so a pulse counts once however long it stays loud.
        // Ten pulses a second over these 0.8 s would give about 8; one already loud in the first
        // window is not counted.
        int rises = Enumerable.Range(1, e.Length - 1).Count(k => e[k - 1] < mean && e[k] >= mean);
        Assert.InRange(rises, 6, 11);
    }

    [Fact]
    public void Gorilla_drums_its_chest_after_the_grunts()
    {
        var x = Clip("gorillaattack_snd");
        var e = Envelope(x[(int)(0.58 * Rate)..(int)(1.1 * Rate)], 10);
        double mean = e.Average();
        // The same crossing count over 0.52 s, placed after the grunts so that they add no beats.
        int beats = Enumerable.Range(1, e.Length - 1).Count(k => e[k - 1] < mean && e[k] >= mean);
        Assert.InRange(beats, 4, 6);
        Assert.True(Measure.CentroidHz(x[(int)(0.6 * Rate)..], Rate) < Measure.CentroidHz(x[..(int)(0.55 * Rate)], Rate));
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        // Compare level-free semitone-band spectra and 20 ms envelopes over the first second.
        var names = ClipTable.All.Where(c => c.Form != ClipTable.Form.Loop).Select(c => c.Name).ToArray();
        // Fingerprints are computed once per clip, as each is used in many pairs.
        var prints = names.ToDictionary(n => n, n => Fingerprint(Clip(n)));
        foreach (var a in names)
        {
            // Ordinal order lets each pair through once and never matches a clip with itself.
            foreach (var b in names.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                double sim = Similarity(prints[a], prints[b]);
                Assert.True(sim < 0.97, $"{a} and {b} are too alike ({sim:0.000})");
            }
        }
    }

    static double[] Fingerprint(double[] x)
    {
        // One band per semitone up from 50 Hz: 104 of them reach about 20.3 kHz.
        var bands = new double[104];
        const int size = 4096;
        // Windows overlap by half and cover the whole clip, unlike the envelope below. The last
        // ones run past the end, so Fft.Magnitudes has to accept that.
        for (int start = 0; start < x.Length; start += size / 2)
        {
            var mag = Fft.Magnitudes(x, start, size);
            for (int k = 1; k < mag.Length; k++)
            {
                double hz = (double)k * Rate / size;
                // 100 Hz is an octave above 50 and lands in band 12. Anything under 50 Hz comes
                // out negative and is skipped.
                int band = (int)Math.Floor(12 * Math.Log2(hz / 50));
                if (band >= 0 && band < bands.Length)
                {
                    bands[band] += mag[k] * mag[k];
                }
            }
        }

        var env = new double[50];
        for (int k = 0; k < env.Length; k++)
        {
            // Fifty slots of 882 samples make one second. A 0.3 s clip fills 15 and leaves the
            // others at 0, so length also tells clips apart.
            int a = k * Rate / 50, b = Math.Min(x.Length, (k + 1) * Rate / 50);
            env[k] = a < b ? Math.Pow(10, Pcm.RmsDb(x, a, b) / 20) : 0;
        }

        double total = bands.Sum();
        // Shares of the total power remove the clip's level, and the root turns them back into
        // amplitudes.
        var spectrum = bands.Select(v => Math.Sqrt(v / total)).ToArray();
        // Each half is scaled to unit length by itself, so spectrum and envelope weigh the same.
        return Normalise(spectrum).Concat(Normalise(env)).ToArray();
    }

    static double[] Normalise(double[] v)
    {
        // The vector needs at least one value other than zero, since its length is the divisor.
        double n = Math.Sqrt(v.Sum(a => a * a));
        return v.Select(a => a / n).ToArray();
    }

    /// <summary>
    /// Two unit halves give identical clips a sum of 2, so halving puts the score between 0 and 1;
    /// no entry is negative.
    /// </summary>
    static double Similarity(double[] a, double[] b) => a.Zip(b, (p, q) => p * q).Sum() / 2;

    [Fact]
    public void Interface_sounds_are_short()
    {
        Assert.True(Pcm.Read(Repo.Committed("btn_snd")).Seconds < 0.3);
        Assert.True(Pcm.Read(Repo.Committed("swipe_snd")).Seconds < 0.3);
        // The kind comes from the tool's catalogue, not from the file.
        Assert.Equal(ClipKind.Interface, Catalogue.Find("btn_snd").Kind);
    }
}
