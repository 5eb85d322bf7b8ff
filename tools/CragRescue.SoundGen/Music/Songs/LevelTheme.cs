/*
 * Builds the level loop as a Song of 24 bars, 96 beats in all: note strings go through Score.Parse
 * and chord progressions through the Arrange patterns, and the resulting events are added to one
 * Track per part. Event times are beats from the start of the song, so a part that enters late is
 * given a start beat or a first bar. The callbacks passed to Arrange receive that same absolute
 * bar number, which is how bar 23, the last, gets its shortened endings.
 */
using CragRescue.SoundGen.Music.Instruments;

namespace CragRescue.SoundGen.Music.Songs;

/// <summary>
/// The level music: D major, 120 beats a minute, 24 bars (48 s). A tune on the whistle over a bouncing
/// bass and off-beat guitar; a middle eight where the marimba takes the tune and the strings come in; then
/// the whistle again with marimba arpeggios, running out on the dominant so the loop falls back home. The
/// last eighth keeps the groove going but lets every long note finish, so the join is quiet and seamless.
/// </summary>
public static class LevelTheme
{
    const int Bpb = 4;

    public static Song Build()
    {
        var verse = Chord.Progression("D A Bm G D A G A");
        var bridge = Chord.Progression("G A F#m Bm G A Em A7");
        // One chord a bar, 8 + 8 + 8 = 24, so an index here is also a bar number and the total has
        // to match the song's bar count.
        var all = verse.Concat(bridge).Concat(verse).ToArray();
        var song = new Song("level", 120, Bpb, 24) { Key = 2, Chords = all, RoomSize = 0.55, RoomDamp = 0.55 };

        const string tuneA =
            "D5:.5 E5 F#5:1 A5 F#5 | E5:1.5 C#5:.5 A4:2 | B4:.5 C#5 D5:1 F#5 D5 | D5:1.5 A4:.5 B4:2 |" +
            " D5:.5 E5 F#5:1 A5 B5 | A5:1.5 G5:.5 E5:1 C#5 | D5:.5 E5 G5:1 F#5 E5 | C#5:.5 D5 E5:2 r:1 |";
        const string tuneB =
            " B5:.5 A5 G5 D5 G5 A5 B5:1 | C#6:.5 B5 A5 E5 A5 B5 C#6:1 | C#6:.5 B5 A5 F#5 A5:1 C#6 | B5:1.5 A5:.5 F#5:1 D5 |" +
            " G5:.5 A5 B5 G5 D6:1 B5 | A5:.5 B5 C#6 A5 E6:1 C#6 | B5:.5 A5 G5 E5 G5:1 B5 | A5:1 G5 E5 C#5 |";
        // The last bar ends in a longer rest than the first verse does: 0.5 + 0.5 + 1.5 + 1.5 = 4
        // beats, leaving 0.75 s before the loop point.
        const string tuneA2 =
            "D5:.5 E5 F#5:1 A5 F#5 | E5:1.5 C#5:.5 A4:2 | B4:.5 C#5 D5:1 F#5 D5 | D5:1.5 A4:.5 B4:2 |" +
            " D5:.5 E5 F#5:1 A5 D6 | C#6:1.5 B5:.5 A5:1 E5 | G5:.5 F#5 E5:1 D5 B4 | C#5:.5 D5 E5:1.5 r:1.5 |";

        song.Add(new Track("whistle", new Lead()) { Gain = 0.5, Pan = -0.05, Send = 0.28, Articulation = 0.9 })
            .Add(Score.Parse(tuneA, Bpb, 0, 0.85))
            .Add(Score.Parse(tuneA2, Bpb, 16 * Bpb, 0.85));

        song.Add(new Track("marimba", new Marimba()) { Gain = 0.55, Pan = 0.15, Send = 0.25 })
            .Add(Score.Parse(tuneB, Bpb, 8 * Bpb, 0.9));

        // Eight half-beat steps fill a bar, so the order runs once per bar. The final note, at
        // beat 95.5, is cut to 0.2 and ends before the loop point at 96.
        song.Add(new Track("arpeggio", new Marimba()) { Gain = 0.4, Pan = -0.4, Send = 0.3 })
            .Add(Arrange.Arpeggio(verse, Bpb, 16, 62, [0, 1, 2, 3, 2, 1, 2, 1], 0.5, 0.7)
                .Select(n => n.Beat >= 23 * Bpb + 3.5 ? n with { Length = 0.2 } : n));

        song.Add(new Track("guitar", new Pluck(1.2, 0.6)) { Gain = 0.62, Pan = 0.4, Send = 0.15, Articulation = 0.8 })
            .Add(Arrange.Strums(all, Bpb, 0, 54, 3, 0.8, bar => bar == 23
                ? [(0.5, 0.5), (1.5, 0.5), (2.5, 0.5), (3.5, 0.2)]
                : [(0.5, 0.5), (1.5, 0.5), (2.5, 0.5), (3.5, 0.5)]));

        song.Add(new Track("bass", new Bass()) { Gain = 0.75, Send = 0.04, Articulation = 0.85, Looseness = 0.002 })
            .Add(Arrange.Bass(all, Bpb, 0, 38, 0.9, bar => bar switch
            {
                23 => [(0, 0.75, 0), (1.5, 0.5, 0), (2, 0.75, 7), (3, 0.5, 12), (3.5, 0.3, 7)],
                >= 8 and < 16 => [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7), (3, 0.5, 0), (3.5, 0.5, 12)],
                _ => [(0, 0.75, 0), (1.5, 0.5, 0), (2, 0.75, 7), (3, 0.5, 12), (3.5, 0.5, 7)],
            }));

        // Slicing off the verse makes chord 0 here bar 8, matching the first bar passed in. The
        // last chord stops at beat 94.5.
        var strings = Arrange.Held(all[8..], Bpb, 8, 57, 3, 0.55, bar => bar == 23 ? 2.5 : Bpb).ToList();
        song.Add(new Track("strings left", new Pad()) { Gain = 0.2, Pan = -0.7, Send = 0.4, Articulation = 0.97 }).Add(strings);
        song.Add(new Track("strings right", new Pad()) { Gain = 0.2, Pan = 0.7, Send = 0.4, Articulation = 0.97 }).Add(strings);

        // The arm for 7 and 15 must precede the range, which would otherwise claim bar 15. Each
        // string is 16 quarter-beat steps, or 4 beats.
        var groove = Enumerable.Range(0, 24).Select(bar => bar switch
        {
            7 or 15 => "K.h.S.h.K.S.SsSS",
            23 => "K.h.S.h.K.t.T.Sh",
            >= 8 and < 16 => "K.h.S.hsK.K.S.O.",
            _ => "K.h.S.h.K.K.S.hh",
        });
        // A list, because two tracks filter it below. A drum that neither filter names, such as a
        // rim click, would drop out silently.
        var kit = Arrange.Drums(groove, Bpb, 0, 0.25).ToList();
        var cymbals = Arrange.Drums(Enumerable.Range(0, 24).Select(bar => bar % 8 == 0 ? "C" : "."), Bpb, 0, 0.25);
        song.Add(new Track("drums", new DrumKit()) { Gain = 0.55, Send = 0.08, Articulation = 1, Looseness = 0.002 })
            .Add(kit.Where(n => n.Midi is Steps.Kick or Steps.Snare or Steps.LowTom or Steps.HighTom));
        song.Add(new Track("hats", new DrumKit()) { Gain = 0.95, Pan = 0.3, Send = 0.05, Articulation = 1, Looseness = 0.002 })
            .Add(kit.Where(n => n.Midi is Steps.Hat or Steps.OpenHat));
        song.Add(new Track("cymbal", new DrumKit()) { Gain = 0.3, Pan = -0.3, Send = 0.2, Articulation = 1 }).Add(cymbals);

        return song;
    }
}
