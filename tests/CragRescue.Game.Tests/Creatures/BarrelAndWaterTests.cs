/*
 * Puts barrels, bombs and a stone into running levels and checks how they react to slopes,
 * creatures' surroundings and water, then looks at the pool surface and the bucket's puddle. Each
 * test opens a PlayedLevel, lets it settle, sets up its objects and steps until an observable
 * change, with a step limit that turns a missing reaction into a failure. Explosions are counted
 * through the captured log, so a test notes the log length first and counts entries from there on.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Physics;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>Powder barrels, the stone that plugs a water gap and the pool's moving surface, in real levels.</summary>
public class BarrelAndWaterTests
{
    static Vector3 V(float x, float y) => new(x, y, 0);

    /// <summary>
    /// Skips the first entries by index, so blasts logged before the mark don't count. The text
    /// must match exactly.
    /// </summary>
    static int Blasts(int from) => Log.Captured.Skip(from).Count(e => e.Text == "blast");

    static SceneObject Barrel(Vector3 at)
    {
        var b = Prefabs.Instantiate("Barrel");
        b.Transform.Position = at;
        return b;
    }

    [Fact]
    public void ABarrelOnASlopeRollsDownIt()
    {
        using var l = new PlayedLevel(15);
        var ramp = new SceneObject("Ramp") { Tag = "Ground" };
        // Raised to y = 30, well above the ground, so the barrel meets the ramp and not the
        // level's own pieces.
        ramp.Transform.Position = V(0, 30);
        ramp.Transform.EulerAngles = new Vector3(0, 0, -15); // falls away to the right
        ramp.AddComponent<BoxCollider>().Size = new Vector3(12, 0.5f, 3);
        var barrel = Barrel(V(-3, 31.25f));
        l.Seconds(2);
        Assert.True(barrel.Transform.Position.X > -1f, $"rolled right, at {barrel.Transform.Position}");
        // With X to the right and Y up, rolling towards +X is a clockwise turn, hence a negative Z
        // rate. A barrel that merely slid would stay near zero.
        Assert.True(barrel.GetComponent<Rigidbody>()!.AngularVelocity.Z < -1f, "turning as it goes");
        Assert.InRange(barrel.Transform.Position.Z, -0.01f, 0.01f); // it keeps to the level's plane
    }

    [Fact]
    public void ABombDroppedOnABarrelBlowsBothAwayAFifthOfASecondLater()
    {
        using var l = new PlayedLevel(15);
        l.Seconds(0.5f);
        var barrel = Barrel(V(-2, 0.45f));
        var bomb = Prefabs.Instantiate("HangingBomb");
        bomb.Transform.Position = V(-2, 3);
        var handler = bomb.GetComponent<OtherHangingObjectesController>()!;
        // Taken before the drop, so both counts below cover this bomb and barrel alone.
        int mark = Log.Captured.Count;
        Assert.True(l.Host.StepUntil(() => handler.myObjectType == OtherHangingObjectesController.ObjectType.none, 120), "the bomb reaches the barrel");
        // The handler's type changing to none marks the moment of contact, from which the delay is
        // measured.
        float touched = Time.GameTime;
        Assert.True(barrel.ActiveSelf);
        Assert.True(l.Host.StepUntil(() => !bomb.ActiveSelf, 30));
        // The nominal 0.2 s is twelve steps at 60 per second; the range leaves room for a few
        // steps either way.
        Assert.InRange(Time.GameTime - touched, 0.17f, 0.25f);
        Assert.False(barrel.ActiveSelf);
        Assert.Equal(1, Blasts(mark)); // one explosion, not one for the barrel contact as well
        // Waits well past the delay, so a second explosion arriving late would be counted.
        l.Seconds(0.5f);
        Assert.Equal(1, Blasts(mark));
    }

    [Fact]
    public void AClimberWhoRunsIntoABarrelIsBlownUpWithIt()
    {
        using var l = new PlayedLevel(15);
        l.Seconds(0.5f);
        var barrel = Barrel(V(-3, 0.45f));
        l.CutRope("Chain");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 300));
        Assert.False(barrel.ActiveSelf);
        Assert.InRange(l.Character.Transform.Position.X, -4.6f, -2f); // where the barrel stood
    }

    [Fact]
    public void AStoneDroppedIntoTheWaterGapPlugsItAndTheClimberWalksOver()
    {
        using var l = new PlayedLevel(13);
        l.Seconds(0.5f);
        var marker = SceneObject.Find("Level13/GapMarker")!;
        SceneObject.Find("Level13/Bridge")!.SetActive(false); // this time the gap gets a stone instead
        var stone = Prefabs.Instantiate("GapFiller");
        // Dropped 0.3 to one side on purpose: ending within 0.01 of the marker then shows that the
        // stone was moved into place and did not just fall there.
        stone.Transform.Position = marker.Transform.Position + V(0.3f, 4);
        Assert.True(l.Host.StepUntil(() => !marker.ActiveSelf, 120), "the stone reaches the gap");
        l.Host.Step();
        // With its rigidbody gone the stone no longer falls, which the check a second later
        // confirms.
        Assert.Null(stone.GetComponent<Rigidbody>());
        Assert.True(Vector3.Distance(marker.Transform.Position, stone.Transform.Position) < 0.01f);
        l.Seconds(1);
        Assert.True(Vector3.Distance(marker.Transform.Position, stone.Transform.Position) < 0.01f, "and stays put");

        l.CutRope("Rope1");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState is CharacterController.PlayerState.dead
            or CharacterController.PlayerState.reachDestination, 1200));
        Assert.Equal(CharacterController.PlayerState.reachDestination, l.Character.myPlayerState);
    }

    [Fact]
    public void ThePoolsSurfaceMovesWithinItsWavesAndItsGlintsRideThem()
    {
        using var l = new PlayedLevel(13);
        l.Seconds(0.5f);
        var surface = Component.FindObjectsOfType<WaterSurface>().Single();
        var mesh = surface.SurfaceMesh!;
        var glint = surface.floaters[0];
        // ToArray copies the heights now. The mesh is changed in place, so reading it later would
        // compare the new values with themselves.
        var before = mesh.Vertices.Select(v => v.Y).ToArray();
        float glintBefore = glint.LocalPosition.Y;
        int version = mesh.Version;
        l.Seconds(0.4f);
        Assert.True(mesh.Version > version);
        Assert.Contains(mesh.Vertices.Select((v, i) => MathF.Abs(v.Y - before[i])), d => d > 0.01f);
        Assert.NotEqual(glintBefore, glint.LocalPosition.Y);
        // An amplitude of 0.1 would allow 0.145 either way, plus a little for rounding. The
        // vertices are in local space, so their heights are scaled before the comparison.
        float reach = surface.amplitude * 1.45f + 1e-4f; // both waves at their crest together
        var top = mesh.Vertices.Where(v => v.Y > -0.5f).ToArray(); // leave out the skirt's bottom edge
        Assert.All(top, v => Assert.InRange(v.Y * surface.Transform.LossyScale.Y, -reach, reach));
    }

    [Fact]
    public void TheBucketsWaterPoolsOnTheGroundWhereItComesDownAndThePoolGrows()
    {
        using var l = new PlayedLevel(10);
        l.Seconds(1);
        var emitter = SceneObject.Find("Bucket")!.GetComponent<waterBUcketHandler>()!.WaterEmitter!;
        // Held from the start, because the pool later leaves the bucket's hierarchy and could not
        // be found through it.
        var pool = emitter.puddle!;
        Assert.False(pool.ActiveSelf);
        l.CutRope("BucketRope");
        Assert.True(l.Host.StepUntil(() => pool.ActiveSelf, 240), "a pool appears once the water lands");
        Assert.Null(pool.Transform.Parent); // left lying on the ground, not carried by the bucket
        Assert.InRange(pool.Transform.Position.Y, 0f, 0.1f);
        float first = pool.Transform.LocalScale.X;
        l.Seconds(1.5f);
        Assert.True(pool.Transform.LocalScale.X > first, "it spreads as more water comes");
        var drops = Component.FindObjectsOfType<Rigidbody>().Where(b => b.SceneObject.CompareTag("water")).ToList();
        // Treats the pool's scale as its width in metres, so half of it is the reach from the
        // centre. With no parent, local and world scale are the same. One drop within reach is
        // enough.
        Assert.Contains(drops, d => MathF.Abs(d.Transform.Position.X - pool.Transform.Position.X) < pool.Transform.LocalScale.X / 2);
    }
}
