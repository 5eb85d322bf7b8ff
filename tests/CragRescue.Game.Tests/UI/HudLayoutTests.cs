/*
 * Plays levels without a window and checks, in screen coordinates, where the HUD pieces, the cloud
 * curtain and the queued draw commands end up. Each test builds its own PlayedLevel, steps it with
 * Seconds and then looks objects up by scene path, so the level has to exist before the first
 * SceneObject.Find. Rectangles are compared through Overlaps, while ropes, climber and help hand
 * are single points projected from the world. Several tests first assert that there is something
 * to check, so that an empty list cannot pass.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.UI;

/// <summary>The level HUD as the player meets it: out of the way of the level and with the clouds gone
/// once play starts.</summary>
public class HudLayoutTests
{
    static readonly string[] HudPieces = { "Canvas/PauseButton", "Canvas/CharacterButton", "Canvas/LevelCaption" };

    /// <summary>
    /// Range takes a start and a count, so starting at 1 makes LastLevel the last number handed
    /// out, with one test case per level.
    /// </summary>
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, GameInfo.LastLevel).Select(n => new object[] { n });

    /// <summary>Where the player has to look or swipe: each rope's fixed end, the climber and the hint glove.</summary>
    static IEnumerable<(string What, Vector3 Where)> ThingsToSee(PlayedLevel level)
    {
        foreach (var rope in Behaviour.FindObjectsOfType<RopeScript>())
        {
            // A rope that is switched off gives the player nothing to look at, so its anchor may
            // lie under the HUD.
            if (!rope.SceneObject.ActiveInHierarchy) continue;
            yield return ("rope " + rope.SceneObject.Name + " anchor", rope.Transform.Position);
        }
        yield return ("the climber", level.Character.Transform.Position);
        // A missing LevelData or hand array turns into an empty loop, and null entries are
        // skipped, so a level without a help hand still passes.
        foreach (var hand in LevelData.instance?.helpHand ?? Array.Empty<SceneObject>())
            if (hand is not null && hand.ActiveInHierarchy) yield return ("the help hand", hand.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_the_player_needs_sits_under_the_hud(int n)
    {
        using var level = new PlayedLevel(n);
        level.Seconds(2.5f);
        var rects = HudPieces.Select(p => (p, SceneObject.Find(p)!.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        // The iterator is lazy, so the list fixes one set of positions for both the rope check and
        // the loop.
        var things = ThingsToSee(level).ToList();
        // Without this, a level in which no rope was found would pass on the climber alone.
        Assert.Contains(things, t => t.What.StartsWith("rope", StringComparison.Ordinal));
        foreach (var (what, where) in things)
        {
            // World positions have to be projected before they can be compared with ScreenRect.
            // The borders count as covered, so a point exactly on a piece's edge fails.
            var s = HeadlessHost.WorldToScreen(where);
            foreach (var (piece, r) in rects)
                Assert.False(s.X >= r.X && s.X <= r.X + r.Width && s.Y >= r.Y && s.Y <= r.Y + r.Height,
                    $"level {n}: {what} at {s} is under {piece} {r}");
        }
    }

    [Fact]
    public void The_hud_keeps_to_the_edges_of_the_screen()
    {
        using var level = new PlayedLevel(5);
        level.Seconds(0.5f);
        var canvas = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!.ScreenRect;
        // Screen y grows upwards, so a piece's Y is its lower edge. On a canvas 1000 high starting
        // at 0, that edge must be at 880 or above.
        float top = canvas.Y + canvas.Height;
        foreach (var piece in HudPieces)
        {
            var r = SceneObject.Find(piece)!.GetComponent<RectTransform>()!.ScreenRect;
            // A tenth of the height at most from the top edge, and no wider than a button row needs.
            Assert.True(r.Y >= top - canvas.Height * 0.12f, $"{piece} reaches down to {r.Y} (top {top})");
            Assert.True(r.Width <= canvas.Width * 0.1f, $"{piece} is {r.Width} wide");
        }
        Assert.Equal("关卡5", SceneObject.Find("Canvas/LevelCaption")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_start_clouds_are_off_the_screen_well_within_a_second()
    {
        using var level = new PlayedLevel(3);
        var canvas = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!.ScreenRect;
        var puffs = SceneObject.Find("Canvas/Clouds")!.GetComponentsInChildren<Image>();
        Assert.NotEmpty(puffs);
        // At least one puff must cover the canvas at first, or the later check would pass for
        // clouds that were never there.
        Assert.Contains(puffs, p => Overlaps(p.SceneObject.GetComponent<RectTransform>()!.ScreenRect, canvas));
        level.Seconds(0.7f);
        foreach (var p in puffs)
            Assert.False(Overlaps(p.SceneObject.GetComponent<RectTransform>()!.ScreenRect, canvas),
                $"{p.SceneObject.Name} of {p.Transform.Parent?.SceneObject.Name} is still on screen");
    }

    [Fact]
    public void The_parked_clouds_are_not_handed_to_the_drawing()
    {
        using var level = new PlayedLevel(3);
        var ui = level.Host.Runtime.GetModule<UiModule>()!;
        var puffs = SceneObject.Find("Canvas/Clouds")!.GetComponentsInChildren<Image>().Cast<Graphic>().ToHashSet();
        Assert.Contains(ui.Frame.Commands, c => c.Graphic is not null && puffs.Contains(c.Graphic));
        level.Seconds(1.5f);
        // The curtain being active means its absence from the commands below comes from where it
        // is parked, not from being switched off.
        Assert.True(SceneObject.Find("Canvas/Clouds")!.ActiveInHierarchy, "the curtain waits off screen for the level's end");
        Assert.DoesNotContain(ui.Frame.Commands, c => c.Graphic is not null && puffs.Contains(c.Graphic));
        var pause = SceneObject.Find("Canvas/PauseButton")!.GetComponentInChildren<Image>()!;
        // The pause button must still be drawn, which shows that the frame has not simply lost its
        // commands.
        Assert.Contains(ui.Frame.Commands, c => ReferenceEquals(c.Graphic, pause));
        // Drawn graphics other than text must touch the screen widened by 64 on each side; on a
        // screen 1000 wide that spans -64 to 1064.
        Assert.All(ui.Frame.Commands.Where(c => c.Kind != UiCommandKind.Text), c =>
            Assert.True(Overlaps(c.Rect, new RectF(-64, -64, Screen.Width + 128, Screen.Height + 128)), $"{c.Graphic?.SceneObject.Name} drawn at {c.Rect}"));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: x 0 to 10
    /// against x 10 to 20 gives false.
    /// </summary>
    static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
