/*
 * Picks the waveform in Osc.Next, where Square takes the default arm.
 */
namespace CragRescue.SoundGen.Dsp;

public enum Shape
{
    Sine,
    Triangle,
    Saw,
    Square,
}
