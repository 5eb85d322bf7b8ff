using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music;

/// <summary>Something that can play a note.</summary>
public interface IInstrument
{
    /// <summary>
    /// Renders one note, from its start to the end of its release, at <paramref name="rate"/>.
    /// <paramref name="gate"/> is how long the note is held, in seconds.
    /// </summary>
    double[] Render(int midi, double velocity, double gate, Rng rng, int rate);
}
