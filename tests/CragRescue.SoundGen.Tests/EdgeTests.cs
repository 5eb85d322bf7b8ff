using CragRescue.SoundGen.Analysis;

namespace CragRescue.SoundGen.Tests;

/// <summary>Nothing clicks: effects start from silence and fade to it; loops run from their end into their start without a seam.</summary>
public sealed class EdgeTests
{
    const double Lsb = 1 / 32768.0;

    [Theory]
    [MemberData(nameof(ClipTable.Effects), MemberType = typeof(ClipTable))]
    public void Effect_starts_from_silence_and_fades_back_to_it(string name)
    {
        var x = Pcm.Read(Repo.Committed(name)).Channels[0];
        Assert.InRange(Math.Abs(x[0]), 0, 2 * Lsb);
        Assert.InRange(Math.Abs(x[^1]), 0, 2 * Lsb);
        // The first few samples are still rising out of zero, the last 2 ms are nearly silent: no cut edges.
        Assert.InRange(x.Take(3).Max(Math.Abs), 0, 0.02);
        Assert.InRange(x.TakeLast(88).Max(Math.Abs), 0, 0.05);
    }

    [Theory]
    [MemberData(nameof(ClipTable.Effects), MemberType = typeof(ClipTable))]
    public void Effect_has_rung_out_before_it_ends(string name)
    {
        // A sound cut off while it still rings stops with a jolt, faded corners or not: in the 20 ms
        // before the final 15 ms fade it must already be 30 dB under its loudest moment.
        var pcm = Pcm.Read(Repo.Committed(name));
        var x = pcm.Channels[0];
        int fade = pcm.Rate * 15 / 1000, window = pcm.Rate / 50;
        double tail = Pcm.RmsDb(x, x.Length - fade - window, x.Length - fade);
        Assert.InRange(tail - Measure.BodyRmsDb(pcm.Channels, pcm.Rate), -200, -30);
    }

    [Theory]
    [MemberData(nameof(ClipTable.Loops), MemberType = typeof(ClipTable))]
    public void Loop_end_flows_into_its_start(string name)
    {
        var pcm = Pcm.Read(Repo.Committed(name));
        foreach (var x in pcm.Channels)
        {
            Seam.AssertSmooth(x, pcm.Rate);
        }
    }

    [Theory]
    [MemberData(nameof(ClipTable.Loops), MemberType = typeof(ClipTable))]
    public void Loop_starts_and_ends_quietly_enough_not_to_pop_when_the_music_starts_or_stops(string name)
    {
        var pcm = Pcm.Read(Repo.Committed(name));
        foreach (var x in pcm.Channels)
        {
            Assert.InRange(Math.Abs(x[0]), 0, 0.03);
            Assert.InRange(Math.Abs(x[^1]), 0, 0.03);
        }
    }

    [Theory]
    [MemberData(nameof(ClipTable.Loops), MemberType = typeof(ClipTable))]
    public void Loop_keeps_playing_up_to_the_join(string name)
    {
        // Quiet at the very join is fine (the last notes let go just before it), dead air before it is
        // not: the last half second still carries the music, and so does the first.
        var pcm = Pcm.Read(Repo.Committed(name));
        var x = pcm.Mono();
        int w = pcm.Rate / 2;
        double whole = Measure.RmsDb(pcm.Channels);
        Assert.True(Pcm.RmsDb(x, x.Length - w, x.Length) > whole - 12, "the loop runs out before its end: it would sound like a gap");
        Assert.True(Pcm.RmsDb(x, 0, w) > whole - 12, "the loop starts late");
    }
}
