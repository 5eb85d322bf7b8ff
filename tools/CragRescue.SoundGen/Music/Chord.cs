namespace CragRescue.SoundGen.Music;

/// <summary>A chord symbol (D, Bm, A7, Em7, Gmaj7, Dsus4): its root and the intervals above it.</summary>
public readonly record struct Chord(int Root, int[] Intervals)
{
    public static Chord Parse(string symbol)
    {
        int i = 1;
        int root = "C D EF G A B".IndexOf(char.ToUpperInvariant(symbol[0]));
        if (root < 0)
        {
            throw new FormatException($"not a chord: '{symbol}'");
        }

        if (i < symbol.Length && (symbol[i] == '#' || symbol[i] == 'b'))
        {
            root += symbol[i] == '#' ? 1 : -1;
            i++;
        }

        int[] intervals = symbol[i..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            _ => throw new FormatException($"not a chord: '{symbol}'"),
        };
        return new Chord((root + 12) % 12, intervals);
    }

    public static Chord[] Progression(string symbols) =>
        symbols.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray();

    /// <summary>The root in the octave that starts at <paramref name="low"/> (a MIDI number).</summary>
    public int RootFrom(int low) => low + ((Root - low) % 12 + 12) % 12;

    /// <summary>
    /// The chord tones voiced upward from the lowest tone at or above <paramref name="low"/>, <paramref name="count"/> of
    /// them, wrapping into the next octave: a close voicing that moves little from chord to chord.
    /// </summary>
    public int[] Voicing(int low, int count)
    {
        var tones = new List<int>();
        for (int octave = -1; tones.Count < count && octave < 6; octave++)
        {
            foreach (int iv in Intervals)
            {
                int n = RootFrom(low) - 12 + octave * 12 + iv;
                if (n >= low && tones.Count < count)
                {
                    tones.Add(n);
                }
            }
        }

        tones.Sort();
        return tones.ToArray();
    }
}
