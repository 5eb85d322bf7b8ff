namespace CragRescue.SoundGen.Music;

/// <summary>
/// Drum grids: one character per step. K/k kick, S/s snare (s a ghost note), H/h closed hat, O open hat,
/// X/x shaker, T/t low and high tom, R rim click, C cymbal; '.' is a rest; upper case is the harder hit.
/// </summary>
public static class Steps
{
    public const int Kick = 36;
    public const int Rim = 37;
    public const int Snare = 38;
    public const int Hat = 42;
    public const int LowTom = 45;
    public const int OpenHat = 46;
    public const int HighTom = 48;
    public const int Cymbal = 49;
    public const int Shaker = 70;

    public static IEnumerable<NoteEvent> Parse(string pattern, double stepBeats, double startBeat)
    {
        int step = 0;
        foreach (char c in pattern)
        {
            if (c == ' ' || c == '|')
            {
                continue;
            }

            (int drum, double vel) = c switch
            {
                'K' => (Kick, 1.0),
                'k' => (Kick, 0.65),
                'S' => (Snare, 0.95),
                's' => (Snare, 0.3),
                'H' => (Hat, 0.8),
                'h' => (Hat, 0.5),
                'O' => (OpenHat, 0.7),
                'X' => (Shaker, 0.85),
                'x' => (Shaker, 0.5),
                'T' => (LowTom, 0.85),
                't' => (HighTom, 0.8),
                'R' => (Rim, 0.7),
                'C' => (Cymbal, 0.8),
                '.' => (0, 0.0),
                _ => throw new FormatException($"unknown drum step '{c}'"),
            };
            if (drum != 0)
            {
                yield return new NoteEvent(startBeat + step * stepBeats, stepBeats, drum, vel);
            }

            step++;
        }
    }
}
