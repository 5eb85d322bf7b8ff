namespace CragRescue.SoundGen.Music.Songs;

/// <summary>Accompaniment patterns laid over a chord progression, one chord a bar.</summary>
public static class Arrange
{
    /// <summary>A bass figure: for each bar, (beat, length, semitones above the root) triples.</summary>
    public static IEnumerable<NoteEvent> Bass(Chord[] chords, int beatsPerBar, int firstBar, int low, double velocity,
        Func<int, (double Beat, double Length, int Interval)[]> figure)
    {
        for (int b = 0; b < chords.Length; b++)
        {
            int root = chords[b].RootFrom(low);
            foreach (var (beat, length, interval) in figure(firstBar + b))
            {
                double accent = beat == 0 ? 1 : 0.85;
                yield return new NoteEvent((firstBar + b) * beatsPerBar + beat, length, root + interval, velocity * accent);
            }
        }
    }

    /// <summary>Chords struck at the given beats of every bar, the notes rolled a few milliseconds apart like a strum.</summary>
    public static IEnumerable<NoteEvent> Strums(Chord[] chords, int beatsPerBar, int firstBar, int low, int voices, double velocity,
        Func<int, (double Beat, double Length)[]> rhythm, double roll = 0.02)
    {
        for (int b = 0; b < chords.Length; b++)
        {
            var tones = chords[b].Voicing(low, voices);
            foreach (var (beat, length) in rhythm(firstBar + b))
            {
                for (int k = 0; k < tones.Length; k++)
                {
                    yield return new NoteEvent((firstBar + b) * beatsPerBar + beat + k * roll, length, tones[k], velocity * (1 - 0.08 * k));
                }
            }
        }
    }

    /// <summary>Broken chords: <paramref name="order"/> picks voicing tones (0 = lowest) step by step through each bar.</summary>
    public static IEnumerable<NoteEvent> Arpeggio(Chord[] chords, int beatsPerBar, int firstBar, int low, int[] order, double step,
        double velocity)
    {
        int voices = order.Max() + 1;
        for (int b = 0; b < chords.Length; b++)
        {
            var tones = chords[b].Voicing(low, voices);
            int steps = (int)(beatsPerBar / step);
            for (int s = 0; s < steps; s++)
            {
                double accent = s == 0 ? 1 : s % 2 == 0 ? 0.85 : 0.7;
                yield return new NoteEvent((firstBar + b) * beatsPerBar + s * step, step, tones[order[s % order.Length]], velocity * accent);
            }
        }
    }

    /// <summary>Held chords, one a bar; <paramref name="lengthInBar"/> can shorten a bar's chord.</summary>
    public static IEnumerable<NoteEvent> Held(Chord[] chords, int beatsPerBar, int firstBar, int low, int voices, double velocity,
        Func<int, double>? lengthInBar = null)
    {
        for (int b = 0; b < chords.Length; b++)
        {
            double length = lengthInBar?.Invoke(firstBar + b) ?? beatsPerBar;
            foreach (int tone in chords[b].Voicing(low, voices))
            {
                yield return new NoteEvent((firstBar + b) * beatsPerBar, length, tone, velocity);
            }
        }
    }

    /// <summary>Drum grids, one string a bar, sixteen (or however many) steps of <paramref name="step"/> beats each.</summary>
    public static IEnumerable<NoteEvent> Drums(IEnumerable<string> bars, int beatsPerBar, int firstBar, double step)
    {
        int b = firstBar;
        foreach (string bar in bars)
        {
            foreach (var n in Steps.Parse(bar, step, b * beatsPerBar))
            {
                yield return n;
            }

            b++;
        }
    }
}
