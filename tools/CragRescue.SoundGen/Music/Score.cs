using System.Globalization;

namespace CragRescue.SoundGen.Music;

/// <summary>
/// The little text form the tunes are written in. Tokens are separated by spaces:
/// <c>F#5:0.5</c> is a note with its length in beats (a missing length repeats the last one), <c>C4+E4+G4:2</c>
/// a chord, <c>G4:1/3</c> a triplet, <c>r:1</c> a rest, a trailing <c>!</c> an accent and <c>'</c> a softer note, and <c>|</c> a bar line,
/// which must fall on a bar boundary: a miscounted bar is an error, not a tune that slowly drifts.
/// </summary>
public static class Score
{
    public static List<NoteEvent> Parse(string text, int beatsPerBar, double startBeat = 0, double velocity = 0.8, int transpose = 0)
    {
        var notes = new List<NoteEvent>();
        double beat = startBeat;
        double length = 1;
        int bar = 1;
        foreach (string raw in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|")
            {
                double expected = startBeat + bar * beatsPerBar;
                if (Math.Abs(beat - expected) > 1e-9)
                {
                    throw new FormatException($"bar {bar} holds {beat - startBeat - (bar - 1) * beatsPerBar} beats, not {beatsPerBar}");
                }

                bar++;
                continue;
            }

            string token = raw;
            double vel = velocity;
            if (token.EndsWith('!'))
            {
                vel = Math.Min(1, velocity * 1.2);
                token = token[..^1];
            }
            else if (token.EndsWith('\''))
            {
                vel = velocity * 0.7;
                token = token[..^1];
            }

            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                length = Length(token[(colon + 1)..]);
                token = token[..colon];
            }

            if (token != "r")
            {
                foreach (string name in token.Split('+'))
                {
                    notes.Add(new NoteEvent(beat, length, NoteNumber(name) + transpose, vel));
                }
            }

            beat += length;
        }

        return notes;
    }

    /// <summary>A length in beats: a decimal, or a fraction like 1/3 for triplets.</summary>
    static double Length(string text)
    {
        int slash = text.IndexOf('/');
        return slash < 0
            ? double.Parse(text, CultureInfo.InvariantCulture)
            : double.Parse(text[..slash], CultureInfo.InvariantCulture) / double.Parse(text[(slash + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>MIDI number of a name like C4 (60), F#3 or Bb5.</summary>
    public static int NoteNumber(string name)
    {
        if (name.Length < 2)
        {
            throw new FormatException($"not a note: '{name}'");
        }

        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note: '{name}'"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"not a note: '{name}'");
        }

        return 12 * (octave + 1) + pc;
    }
}
