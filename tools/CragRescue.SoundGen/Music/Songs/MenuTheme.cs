using CragRescue.SoundGen.Music.Instruments;

namespace CragRescue.SoundGen.Music.Songs;

/// <summary>
/// The menu and character-page music: G major, a lilting 3/4 at 96 beats a minute, 16 bars (30 s). A
/// music-box tune over a rolling guitar, soft bass and strings and a quiet shaker; the last bar sits on
/// the dominant, and its long notes finish before the join while the guitar and shaker carry on into it.
/// </summary>
public static class MenuTheme
{
    const int Bpb = 3;

    public static Song Build()
    {
        var chords = Chord.Progression("G Em C D G Em Am D C D Bm Em Am D G D");
        var song = new Song("menu", 96, Bpb, 16) { Key = 7, Chords = chords, RoomSize = 0.72, RoomDamp = 0.45 };

        const string tune =
            "D5:1 G5 B5 | B5:2 G5:1 | E5:1 G5 C6 | A5:2 F#5:1 |" +
            " G5:1 B5 D6 | E6:1.5 D6:.5 B5:1 | C6:1 B5 A5 | F#5:2 r:1 |" +
            " G5:1 E5 G5 | A5:1 F#5 A5 | B5:1.5 A5:.5 F#5:1 | G5:2 E5:1 |" +
            " E5:1 A5 C6 | D6:1 A5 F#5 | G5:3 | A5:1 F#5:1 r:1 |";

        song.Add(new Track("music box", new Bell(0.8)) { Gain = 0.42, Pan = 0.1, Send = 0.4, Articulation = 0.95 })
            .Add(Score.Parse(tune, Bpb, 0, 0.8));

        song.Add(new Track("guitar", new Pluck(1.8, 0.45)) { Gain = 0.65, Pan = -0.35, Send = 0.3, Articulation = 0.95 })
            .Add(Arrange.Arpeggio(chords, Bpb, 0, 55, [0, 1, 2, 3, 2, 1], 0.5, 0.75)
                .Select(n => n.Beat >= 15 * Bpb + 2.5 ? n with { Length = 0.2 } : n));

        song.Add(new Track("bass", new Bass(0.35)) { Gain = 0.55, Send = 0.05, Articulation = 0.9 })
            .Add(Arrange.Bass(chords, Bpb, 0, 38, 0.75, bar => bar == 15 ? [(0, 2, 0)] : [(0, 2.5, 0)]));

        var strings = Arrange.Held(chords, Bpb, 0, 59, 3, 0.45, bar => bar == 15 ? 2 : Bpb).ToList();
        song.Add(new Track("strings left", new Pad(0.6, 0.6, 1300)) { Gain = 0.18, Pan = -0.75, Send = 0.5, Articulation = 0.98 }).Add(strings);
        song.Add(new Track("strings right", new Pad(0.6, 0.6, 1300)) { Gain = 0.18, Pan = 0.75, Send = 0.5, Articulation = 0.98 }).Add(strings);

        var shaker = Arrange.Drums(Enumerable.Range(0, 16).Select(_ => "Xxxxxx"), Bpb, 0, 0.5);
        song.Add(new Track("shaker", new DrumKit()) { Gain = 0.35, Pan = 0.45, Send = 0.15, Articulation = 1 }).Add(shaker);
        var pulse = Arrange.Drums(Enumerable.Range(0, 16).Select(_ => "k....."), Bpb, 0, 0.5);
        song.Add(new Track("pulse", new DrumKit()) { Gain = 0.35, Send = 0.1, Articulation = 1 }).Add(pulse);

        return song;
    }
}
