namespace CragRescue.SoundGen.Dsp;

/// <summary>How a clip is mastered and written.</summary>
public enum ClipKind
{
    /// <summary>Button clicks: short, mono, a little quieter than the game's effects.</summary>
    Interface,

    /// <summary>Game effects and the page jingles: mono at the effect rate.</summary>
    Effect,

    /// <summary>The two music loops: stereo at the music rate, seamless end to start.</summary>
    Music,
}
