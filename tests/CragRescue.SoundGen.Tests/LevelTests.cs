/*
 * Measures the committed clips and holds peak, loudness and DC offset to fixed limits. ClipTable
 * supplies the names and each clip's Form, Repo and Pcm turn a name into samples, and Loudness or
 * Measure gives the figure to compare. The expected figures are written out here, so retuning the
 * mastering levels means changing both places.
 */
using CragRescue.SoundGen.Analysis;
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Tests;

/// <summary>Every clip sits at a level chosen by ear-weighted loudness, with headroom, so none jumps out of the mix.</summary>
[Collection(GeneratedCollection.Name)]
public sealed class LevelTests
{
    /// <summary>
    /// About 0.708 of full scale.
    /// </summary>
    static readonly double MinusThreeDb = Math.Pow(10, -3 / 20.0);

    [Theory]
    [MemberData(nameof(ClipTable.Names), null, MemberType = typeof(ClipTable))]
    public void Peaks_stay_under_minus_3_dBFS_without_the_clip_being_timid(string name)
    {
        var pcm = Pcm.Read(Repo.Committed(name));
        // The lower limit is a fifth of the upper, about 0.14 or -17 dBFS.
        Assert.InRange(pcm.Peak, MinusThreeDb / 5, MinusThreeDb);
    }

    [Theory]
    [MemberData(nameof(ClipTable.Names), null, MemberType = typeof(ClipTable))]
    public void Loudness_is_the_target_of_the_clips_kind(string name)
    {
        var clip = ClipTable.Get(name);
        var pcm = Pcm.Read(Repo.Committed(name));
        // Loops are judged by their loudness over the whole length, shorter clips by their loudest
        // moment. Any form other than Loop and Click falls to the effects' target of -16.
        var (measured, target) = clip.Form switch
        {
            ClipTable.Form.Loop => (Loudness.Integrated(pcm.Channels, pcm.Rate), -20.0),
            ClipTable.Form.Click => (Loudness.MomentaryMax(pcm.Channels, pcm.Rate), -22.0),
            _ => (Loudness.MomentaryMax(pcm.Channels, pcm.Rate), -16.0),
        };
        Assert.InRange(measured, target - 0.5, target + 0.5);
    }

    [Theory]
    [MemberData(nameof(ClipTable.Effects), MemberType = typeof(ClipTable))]
    public void Loudest_tenth_of_a_second_of_every_effect_is_in_the_same_band(string name)
    {
        var pcm = Pcm.Read(Repo.Committed(name));
        Assert.InRange(Measure.BodyRmsDb(pcm.Channels, pcm.Rate), -24, -8);
    }

    [Fact]
    public void Music_sits_under_the_effects()
    {
        foreach (var loop in ClipTable.All.Where(c => c.Form == ClipTable.Form.Loop))
        {
            var pcm = Pcm.Read(Repo.Committed(loop.Name));
            // Loops average about -20, so this leaves their loudest moment roughly 4 dB to swell.
            Assert.True(Loudness.MomentaryMax(pcm.Channels, pcm.Rate) < -16, $"{loop.Name} peaks above the effects' loudness");
        }
    }

    [Theory]
    [MemberData(nameof(ClipTable.Names), null, MemberType = typeof(ClipTable))]
    public void No_clip_carries_a_dc_offset(string name)
    {
        var pcm = Pcm.Read(Repo.Committed(name));
        foreach (var ch in pcm.Channels)
        {
            // Each channel is averaged alone, since opposite offsets would cancel in a mono mix.
            // The limit is about 65 steps of 16-bit audio.
            Assert.InRange(ch.Average(), -2e-3, 2e-3);
        }
    }
}
