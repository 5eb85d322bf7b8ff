/*
 * Assembles a two-bar song from five tracks and renders it once, not as a loop, before reducing it
 * to mono. The first bar is the run-up and the second the landing, where brass, bass, marimba and
 * drums all come in on the first beat.
 */
using CragRescue.SoundGen.Dsp;
using CragRescue.SoundGen.Music;
using CragRescue.SoundGen.Music.Instruments;
using CragRescue.SoundGen.Music.Songs;

namespace CragRescue.SoundGen.Recipes.Pages;

/// <summary>
/// Level complete: a brass fanfare in C, a triplet run up to a proud high C over the full chord, with a
/// marimba cascade and a cymbal on the landing.
/// </summary>
public sealed class LcSnd : Recipe
{
    public override string Name => "Lc_snd";

    public override string Description => "level complete: a brass fanfare";

    public override double[][] Render()
    {
        var song = new Song("fanfare", 150, 4, 2) { RoomSize = 0.6, RoomDamp = 0.5 };
        // A note without a length keeps the previous one, so G4:1/3 C5 E5 fills one beat; with 1.5
        // + .5 + 1 the bar makes 4.
        song.Add(new Track("trumpet", new Brass()) { Gain = 0.55, Send = 0.25, Articulation = 0.9, Looseness = 0 })
            .Add(Score.Parse("G4:1/3 C5 E5 G5:1.5 E5:.5 G5:1 | C6:3 r:1 |", 4, 0, 0.9));
        song.Add(new Track("horn", new Brass()) { Gain = 0.4, Send = 0.25, Articulation = 0.9, Looseness = 0 })
            .Add(Score.Parse("E4:1/3 G4 C5 E5:1.5 C5:.5 E5:1 | E5+G5:3 r:1 |", 4, 0, 0.8));
        song.Add(new Track("bass", new Bass(0.6)) { Gain = 0.55, Send = 0.05, Articulation = 0.9, Looseness = 0 })
            .Add(Score.Parse("C3:1 G2:1.5 G2:.5 G2:1 | C3:3 r:1 |", 4, 0, 0.9));
        song.Add(new Track("marimba", new Marimba()) { Gain = 0.3, Send = 0.3, Looseness = 0 })
            .Add(Score.Parse("r:4 | C5:.25 E5 G5 C6 E6 G6 C7:2.5 |", 4, 0, 0.8));
        // Sixteen steps of 0.25 beat fill a bar. The cymbal has its own pattern because a step
        // holds one character and K already takes that one.
        song.Add(new Track("drums", new DrumKit()) { Gain = 0.45, Send = 0.15, Articulation = 1, Looseness = 0 })
            .Add(Arrange.Drums(["sssS....K.....S.", "K..............."], 4, 0, 0.25))
            .Add(Arrange.Drums(["................", "C..............."], 4, 0, 0.25));
        return Mono(Sequencer.RenderOnce(song, 1.2));
    }
}
