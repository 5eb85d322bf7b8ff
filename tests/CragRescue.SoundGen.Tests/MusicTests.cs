/*
 * Checks the two committed loops both as audio and as scores. Songs pairs each clip with the song
 * it should contain, and SongNamed builds that song afresh, so length, tempo, key and chords are
 * compared with the current definition. The audio tests decode the clip and measure rhythm, stereo
 * relation and spectrum, while the key test reads only the notes. Changing a song without
 * committing its new clip can therefore fail the length or beat test.
 */
using CragRescue.SoundGen.Analysis;
using CragRescue.SoundGen.Music;
using CragRescue.SoundGen.Music.Instruments;
using CragRescue.SoundGen.Music.Songs;

namespace CragRescue.SoundGen.Tests;

/// <summary>The loops are music: whole bars, a steady beat at the written tempo, a full range, a stereo image.</summary>
public sealed class MusicTests
{
    public static TheoryData<string, string> Songs => new()
    {
        { "Playbg_snd", "level" },
        { "Loading_snd", "menu" },
    };

    /// <summary>
    /// Every name except "level" yields the menu theme, so a third song needs its own case here.
    /// </summary>
    static Song SongNamed(string song) => song == "level" ? LevelTheme.Build() : MenuTheme.Build();

    [Theory]
    [MemberData(nameof(Songs))]
    public void Loop_is_exactly_its_songs_bars(string clip, string song)
    {
        var pcm = Pcm.Read(Repo.Committed(clip));
        var s = SongNamed(song);
        // The product has to equal the frame count exactly, with no rounding.
        Assert.Equal(s.LoopSeconds * pcm.Rate, pcm.Frames);
        Assert.Equal(s.Bars * s.BeatsPerBar, s.LoopBeats);
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Onsets_repeat_at_the_songs_beat(string clip, string song)
    {
        var pcm = Pcm.Read(Repo.Committed(clip));
        double beat = SongNamed(song).SecondsPerBeat;
        var x = pcm.Mono();
        int hop = pcm.Rate / 100;
        int frames = x.Length / hop;
        var energy = new double[frames];
        for (int k = 0; k < frames; k++)
        {
            // Dividing the decibels by 10 gives mean power, and the root of that is the RMS of a
            // 10 ms frame.
            energy[k] = Math.Sqrt(Math.Pow(10, Pcm.RmsDb(x, k * hop, (k + 1) * hop) / 10));
        }

        // Onset strength: how much louder each frame is than the one before.
        var onset = new double[frames];
        for (int k = 0; k < frames; k++)
        {
            // The index wraps, so frame 0 is compared with the last frame, as it is heard when the
            // loop repeats. Falls in level count as zero.
            onset[k] = Math.Max(0, energy[k] - energy[(k + frames - 1) % frames]);
        }

        double frameSeconds = (double)hop / pcm.Rate;
        // Lags run from 0.7 to 2.2 beats, about 35 to 110 frames at 120 beats a minute, so the
        // only whole answers are one or two beats.
        int lo = (int)(0.7 * beat / frameSeconds), hi = (int)(2.2 * beat / frameSeconds);
        int best = lo;
        double bestScore = double.MinValue;
        for (int lag = lo; lag <= hi; lag++)
        {
            double score = 0;
            for (int k = 0; k < frames; k++)
            {
                // Circular autocorrelation: rises that recur after this lag multiply each other
                // and add up.
                score += onset[k] * onset[(k + lag) % frames];
            }

            // A strict comparison keeps the shortest lag when scores tie.
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }

        double bestSeconds = best * frameSeconds;
        double beats = bestSeconds / beat;
        // A peak at 0.98 beats passes, being 0.02 from 1, while one at 1.5 is half a beat from any
        // whole number and fails.
        Assert.True(Math.Abs(beats - Math.Round(beats)) < 0.05, $"strongest repetition at {bestSeconds:0.000} s, which is {beats:0.00} beats");
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Loop_is_stereo_with_one_image(string clip, string song)
    {
        // The shared data always supplies both names, so the parameter must exist even though only
        // the clip is measured.
        _ = song;
        var pcm = Pcm.Read(Repo.Committed(clip));
        var (l, r) = (pcm.Channels[0], pcm.Channels[1]);
        // Power sums for a normalised correlation: identical channels would give 1 and unrelated
        // ones about 0.
        double lr = 0, ll = 0, rr = 0;
        for (int i = 0; i < l.Length; i++)
        {
            lr += l[i] * r[i];
            ll += l[i] * l[i];
            rr += r[i] * r[i];
        }

        // Related (one band in one room), but not the same signal twice; and neither side much louder.
        Assert.InRange(lr / Math.Sqrt(ll * rr), 0.5, 0.98);
        Assert.InRange(10 * Math.Log10(ll / rr), -2, 2);
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Loop_has_bass_middle_and_treble(string clip, string song)
    {
        _ = song;
        var pcm = Pcm.Read(Repo.Committed(clip));
        var x = pcm.Mono();
        double low = 0, mid = 0, high = 0, top = 0;
        const int size = 4096;
        // Whole windows only; a remainder shorter than 4096 samples is left out.
        for (int start = 0; start + size <= x.Length; start += size)
        {
            var mag = Fft.Magnitudes(x, start, size);
            // Starts at 1 because bin 0 is the DC offset, not sound.
            for (int k = 1; k < mag.Length; k++)
            {
                double hz = (double)k * pcm.Rate / size, p = mag[k] * mag[k];
                if (hz < 250)
                {
                    low += p;
                }
                else if (hz < 2500)
                {
                    mid += p;
                }
                else if (hz < 10000)
                {
                    high += p;
                }
                else
                {
                    top += p;
                }
            }
        }

        double all = low + mid + high + top;
        Assert.InRange(low / all, 0.1, 0.8);
        Assert.InRange(mid / all, 0.1, 0.8);
        Assert.InRange(high / all, 0.002, 0.3);
        // Nothing of note above 10 kHz: the half-rate filter leaves no aliasing room.
        Assert.InRange(top / all, 0, 1e-4);
    }

    /// <summary>
    /// Semitones above the key note that belong to its major scale.
    /// </summary>
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_note_is_in_the_key_and_every_downbeat_on_the_bars_chord(string clip, string song)
    {
        _ = clip;
        var s = SongNamed(song);
        Assert.Equal(s.Bars, s.Chords.Length);
        // Drum tracks are skipped because their note numbers choose a drum, not a pitch.
        foreach (var track in s.Tracks.Where(t => t.Instrument is not DrumKit))
        {
            Assert.NotEmpty(track.Notes);
            foreach (var n in track.Notes)
            {
                // A note on LoopBeats itself would belong to the next pass.
                Assert.InRange(n.Beat, 0, s.LoopBeats - 1e-9);
                // C# remainders keep the sign, so 12 is added before the second one: note 59 in
                // key 60 gives -1, then 11, which is in the scale.
                Assert.True(Major.Contains(((n.Midi - s.Key) % 12 + 12) % 12), $"{track.Name}: note {n.Midi} at beat {n.Beat} is out of key");
                if (Math.Abs(n.Beat % s.BeatsPerBar) < 1e-9)
                {
                    // Beat 8 in four-beat bars gives index 2, the third bar's chord.
                    var chord = s.Chords[(int)(n.Beat / s.BeatsPerBar)];
                    int interval = ((n.Midi - chord.Root) % 12 + 12) % 12;
                    Assert.True(chord.Intervals.Contains(interval), $"{track.Name}: note {n.Midi} on the downbeat of bar {(int)(n.Beat / s.BeatsPerBar) + 1} is not in its chord");
                }
            }
        }
    }
}
