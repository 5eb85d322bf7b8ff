namespace CragRescue.SoundGen.Dsp;

/// <summary>The rates the game's clips are written at.</summary>
public static class Audio
{
    /// <summary>Effects and jingles: full rate, mono.</summary>
    public const int EffectRate = 44100;

    /// <summary>
    /// The two music loops are rendered at 44.1 kHz and written at half that rate in stereo: it halves their
    /// size (they are most of the game's audio), and the soft instruments have nothing above 10 kHz worth keeping.
    /// </summary>
    public const int MusicRate = 22050;
}
