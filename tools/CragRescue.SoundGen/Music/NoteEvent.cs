namespace CragRescue.SoundGen.Music;

/// <summary>One note of a track: when (in beats from the start of the loop), how long, which pitch and how hard.</summary>
public readonly record struct NoteEvent(double Beat, double Length, int Midi, double Velocity);
