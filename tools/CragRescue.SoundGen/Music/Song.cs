namespace CragRescue.SoundGen.Music;

/// <summary>A looping piece: its tempo and metre, its tracks, and its room.</summary>
public sealed class Song(string name, double bpm, int beatsPerBar, int bars)
{
    public string Name { get; } = name;

    public double Bpm { get; } = bpm;

    public int BeatsPerBar { get; } = beatsPerBar;

    public int Bars { get; } = bars;

    public List<Track> Tracks { get; } = [];

    /// <summary>The major key's tonic as a pitch class (0 = C, 2 = D, 7 = G).</summary>
    public int Key { get; init; }

    /// <summary>The harmony, one chord a bar (empty for pieces without a written progression).</summary>
    public Chord[] Chords { get; init; } = [];

    public double RoomSize { get; init; } = 0.6;

    public double RoomDamp { get; init; } = 0.5;

    public double SecondsPerBeat => 60.0 / Bpm;

    public double LoopBeats => BeatsPerBar * Bars;

    public double LoopSeconds => LoopBeats * SecondsPerBeat;

    public Track Add(Track track)
    {
        Tracks.Add(track);
        return track;
    }
}
