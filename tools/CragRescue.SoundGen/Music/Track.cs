namespace CragRescue.SoundGen.Music;

/// <summary>A part of a song: one instrument, its notes, and where it sits in the mix.</summary>
public sealed class Track(string name, IInstrument instrument)
{
    public string Name { get; } = name;

    public IInstrument Instrument { get; } = instrument;

    public List<NoteEvent> Notes { get; } = [];

    /// <summary>−1 left … 1 right.</summary>
    public double Pan { get; init; }

    public double Gain { get; init; } = 1;

    /// <summary>How much of the track goes to the room.</summary>
    public double Send { get; init; } = 0.2;

    /// <summary>Fraction of each written length that is actually held (below 1 detaches the notes).</summary>
    public double Articulation { get; init; } = 0.92;

    /// <summary>Largest random shift of a note's start, in seconds: players are never exactly on the grid.</summary>
    public double Looseness { get; init; } = 0.004;

    public Track Add(IEnumerable<NoteEvent> notes)
    {
        Notes.AddRange(notes);
        return this;
    }
}
