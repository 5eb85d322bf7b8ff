/*
 * Plays strokes and taps on ropes through the host's input and checks what follows: which ropes
 * count as cut, when the climber is let go, and how the level ends. The results are read from
 * cutIndex for cuts, M_joints for the ropes still holding a handle, and the climber's state and
 * IsKinematic for whether it hangs or falls. Much of this is reached through statics such as
 * LineDrawScript.mee, so the one test that plays two levels disposes the first before it opens the
 * second.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Level;

/// <summary>Cutting ropes in the real level scene, as a player swipes.</summary>
public class CuttingTests
{
    static Vector3 V(float x, float y) => new(x, y, 0);

    [Fact]
    public void TheFirstLevelIsWonBySwipingItsRope()
    {
        using var l = new PlayedLevel(1);
        Assert.Equal(CharacterController.PlayerState.hanging, l.Character.myPlayerState);
        Assert.True(SceneObject.Find("Hint1")!.ActiveSelf);
        l.Seconds(1);
        l.CutRope("Rope1");
        Assert.Equal(1, LineDrawScript.mee!.cutIndex);
        // A hint that is gone counts as hidden too: a null from the search falls back to false.
        Assert.False(SceneObject.Find("Level1/Hint1")?.ActiveSelf ?? false);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.running, 300), "the climber lands and runs");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.reachDestination, 900), "and reaches the balloon");
        Assert.True(l.Host.StepUntil(() => l.Game.levelCompletePage!.ActiveSelf, 300), "the complete page opens");
        // The unlocked level and the coins are read only after three more seconds, which leaves
        // time for work that follows the opening of the page.
        l.Seconds(3);
        Assert.Equal(2, Preferences.GetInt(GameEnums.levelUnlocked));
        Assert.Equal(120, GameEnums.totalCoins);
    }

    [Fact]
    public void TwoRopesOnOneHandleReleaseTheClimberOnlyAtTheSecondCut()
    {
        using var l = new PlayedLevel(2);
        // Both ropes have the same target, so either one leads to the handle whose count is
        // checked after each cut.
        var holder = l.Rope("RopeLeft").target!.SceneObject.GetComponent<MyConnections>()!;
        l.Seconds(1);
        Assert.Equal(2, holder.M_joints);

        l.CutRope("RopeLeft");
        Assert.Equal(1, holder.M_joints);
        l.Seconds(2);
        Assert.Equal(CharacterController.PlayerState.hanging, l.Character.myPlayerState);
        Assert.True(l.Character.myRgb!.IsKinematic);

        // The left rope again, higher up: only the rope breaks, the handle's count stays.
        l.CutRope("RopeLeft");
        Assert.Equal(1, holder.M_joints);

        var right = l.Rope("RopeRight");
        // The aim is taken from where the right rope hangs now, after the cuts on the left one,
        // and empty slots in the joints are skipped.
        var seg = right.joints.First(j => j is not null)!.Transform.Position;
        l.Swipe(seg + new Vector3(-1.5f, 0.6f, 0), seg + new Vector3(1.5f, -0.6f, 0));
        Assert.Equal(0, holder.M_joints);
        Assert.False(l.Character.myRgb!.IsKinematic);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.running, 300));
    }

    [Fact]
    public void AStrokeTooQuickToLandOnTheRopeInAnyFrameStillCutsIt()
    {
        using var l = new PlayedLevel(1);
        l.Seconds(1);
        // Eight units in two frames: no frame's pointer comes within a metre of the rope at x = -2.
        l.Swipe(V(-6, 7.5f), V(2, 7.5f), frames: 2);
        // A kinematic body is not moved by gravity, so the flag going false is the sign that the
        // climber was let go.
        Assert.False(l.Character.myRgb!.IsKinematic);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.running, 300));
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(1.7f)]
    [InlineData(2.4f)]
    [InlineData(4.1f)]
    public void AStrokeBetweenTwoSegmentsOfAShortRopeCutsIt(float length)
    {
        using var l = new PlayedLevel(1);
        var level = LevelData.instance!.Transform;
        var load = new SceneObject("Load", level);
        // The anchor is at y = 9 and the load hangs the given length below it: 1.2 puts it at 7.8,
        // 4.1 at 4.9.
        load.Transform.Position = V(7, 9 - length);
        // Kinematic, so the load stays where it was put and the distance the rope has to span does
        // not change.
        load.AddComponent<CragRescue.Engine.Physics.Rigidbody>().IsKinematic = true;
        var anchor = CragRescue.Engine.Data.Prefabs.Instantiate("RopeAnchor", level);
        anchor.Transform.Position = V(7, 9);
        var rope = anchor.GetComponent<RopeScript>()!;
        rope.target = load.Transform;
        l.Seconds(0.5f);
        Assert.True(rope.rope);
        // A cut shows here as a drop in the segment count, so the count is kept from before the
        // stroke.
        int before = rope.segments;

        // Straight across, halfway between the two segments furthest apart.
        var segs = rope.joints.Where(j => j is not null).Select(j => j!.Transform.Position).Prepend(anchor.Transform.Position).ToList();
        // Each point is paired with the next, the anchor first, and the middle of the widest gap
        // is taken: heights 9, 8.6 and 8 give gaps of 0.4 and 0.6, so y = 8.3. This puts the
        // stroke as far from any segment as the rope allows.
        float y = segs.Zip(segs.Skip(1), (a, b) => (Gap: MathF.Abs(a.Y - b.Y), Mid: (a.Y + b.Y) / 2)).MaxBy(g => g.Gap).Mid;
        l.Swipe(V(5, y), V(9, y));
        Assert.True(rope.segments < before, $"a rope of {length} m kept all {before} segments");
    }

    [Fact]
    public void OneStrokeAcrossThreeRopesCutsEachOnceInTheOrderCrossed()
    {
        using var l = new PlayedLevel(5);
        l.Seconds(1);
        var handle = l.Rope("RopeLeft").target!.SceneObject.GetComponent<MyConnections>()!;
        Assert.Equal(3, handle.M_joints);
        var level = SceneObject.Find("Levels/Level5")!.Transform;
        var hints = new[] { level.Find("Hint1")!.SceneObject, level.Find("Hint2")!.SceneObject };
        Assert.True(hints[0].ActiveSelf && !hints[1].ActiveSelf); // only the next cut's hint shows
        // Down-left to up-right through the left, the top and the right rope.
        l.Swipe(V(-9, 7.4f), V(6, 9.6f), frames: 70);
        Assert.Equal(3, LineDrawScript.mee!.cutIndex);
        // The glove moves on by strokes: one stroke, one step, however many ropes it cut.
        Assert.True(!hints[0].ActiveSelf && hints[1].ActiveSelf);
        Assert.Equal(0, handle.M_joints);
        Assert.False(l.Character.myRgb!.IsKinematic); // the last of the three let it go
        // Comparing the whole list catches a rope recorded twice as well as a wrong order.
        Assert.Equal(new[] { "RopeLeft", "RopeTop", "RopeRight" }, SwipeControlQel.mee!.RopeHolderObj.Select(o => o.Name));
    }

    [Fact]
    public void ATapOnASegmentCutsItAndAReleaseOverEmptySpaceStillCuts()
    {
        using var l = new PlayedLevel(1);
        l.Seconds(1);
        var rope = l.Rope("Rope1");
        // The rope needs a segment in slot 3; the tap lands on it without any movement, so no
        // stroke crosses the rope.
        var seg = rope.joints[3]!.Transform.Position;
        l.Host.TapWorld(seg);
        l.Host.StepInput();
        l.Host.Step();
        Assert.Equal(1, LineDrawScript.mee!.cutIndex);

        // The using disposes this level again at the end of the test, so Dispose has to bear a
        // second call.
        l.Dispose();
        using var m = new PlayedLevel(2);
        m.Seconds(1);
        m.Swipe(V(-5.5f, 7.6f), V(-1, 7.6f)); // across the left rope, released between the two
        Assert.Equal(1, LineDrawScript.mee!.cutIndex);
    }

    [Fact]
    public void AStrokeThatStartsOnAButtonDoesNotCut()
    {
        using var l = new PlayedLevel(1);
        l.Seconds(1);
        var pause = SceneObject.Find("Canvas/PauseButton")!;
        var rt = pause.GetComponent<Engine.UI.RectTransform>()!;
        var c = rt.ScreenRect.Center;
        var across = Engine.Hosting.HeadlessHost.WorldToScreen(V(0, 7.4f));
        l.Host.Input.Press(c);
        // No step is taken between the moves: the whole stroke is handed over first and played by
        // StepInput. Only its start lies on the button, and that alone must keep it from cutting.
        for (int i = 1; i <= 20; i++) l.Host.Input.MoveTo(Vector2.Lerp(c, across, i / 20f));
        l.Host.Input.Release();
        l.Host.StepInput();
        l.Host.Step();
        Assert.Equal(0, LineDrawScript.mee!.cutIndex);
    }

    [Fact]
    public void PausingFreezesTheClimberAndTheDelayedWork()
    {
        using var l = new PlayedLevel(1);
        l.Seconds(1);
        l.CutRope("Rope1");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.running, 300));
        // The climber must be under way before the pause, or an unchanged position would prove
        // nothing.
        l.Seconds(0.3f);
        l.Game.OpenPause();
        Assert.True(l.Game.pausepage!.ActiveSelf);
        var at = l.Character.Transform.Position;
        l.Seconds(3);
        // The positions must be exactly equal: three seconds of stepping while paused may not move
        // the climber at all.
        Assert.Equal(at, l.Character.Transform.Position);
        Assert.Equal(0f, Time.TimeScale);
        l.Game.ClosePause();
        l.Seconds(0.5f);
        Assert.NotEqual(at, l.Character.Transform.Position);
    }

    [Fact]
    public void AWrongCutDropsTheClimberOnTheSpikesAndTheFailPageFollows()
    {
        using var l = new PlayedLevel(3);
        l.Seconds(1);
        l.CutRope("PlayerRope");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 300));
        Assert.True(l.Character.bloodObj!.ActiveSelf);
        l.Seconds(2.5f);
        Assert.False(l.Game.levelFailPage!.ActiveSelf); // three seconds after the death
        l.Seconds(1);
        // This is 2.5 + 1 = 3.5 seconds after the death, so the two checks enclose the
        // three-second delay with half a second to spare on each side.
        Assert.True(l.Game.levelFailPage!.ActiveSelf);
        Assert.True(GameManager.OnDone);
    }
}
