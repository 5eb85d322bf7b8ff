/*
 * Tests ways of letting a load go or cutting a rope other than the plain swipe: a fixed beam, a
 * knot on a spring, a dragged 2D blade and a bomb. Each test starts a real level through
 * PlayedLevel, adds its own objects where it needs them, then steps frames and reads the outcome
 * from components, from LineDrawScript.mee.cutIndex or from the captured log. The log also holds
 * what came earlier, so a test notes its length before acting and counts from there.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Physics;
using CragRescue.Game.Tests.Level;
using tavren;

namespace CragRescue.Game.Tests.Kit;

/// <summary>The cutters besides the swipe: the beam of level 18, the spring knot of level 19, the 2D blade and the bomb.</summary>
public class KitCutterTests
{
    /// <summary>
    /// Counts log entries whose text matches exactly, starting at index from, which callers take
    /// from Log.Captured.Count just before the action.
    /// </summary>
    static int Logged(int from, string text) => Log.Captured.Skip(from).Count(e => e.Text == text);

    [Fact]
    public void TheBeamCutsTheSwingingRopeAndKeepsCuttingWhatCrossesIt()
    {
        using var l = new PlayedLevel(18);
        l.Seconds(1);
        var hook = SceneObject.Find("Swing")!;
        // The load is fetched while it still hangs in the hook; once released it has no parent and
        // could not be reached this way.
        var load = hook.Transform.GetChild(0).SceneObject;
        Assert.Equal(2, hook.GetComponent<JointsCounter>()!.Mcount);
        Assert.Equal(0, LineDrawScript.mee!.cutIndex); // nothing crosses the beam while the weight is held aside

        l.CutRope("Rope 2");
        Assert.Equal(1, hook.GetComponent<JointsCounter>()!.Mcount);
        // With one rope left the weight swings freely, and the count drops to 0 when the beam cuts
        // that rope too.
        Assert.True(l.Host.StepUntil(() => hook.GetComponent<JointsCounter>()!.Mcount == 0, 120), "the swing carries the rope into the beam");
        Assert.Null(load.Transform.Parent);
        // The load has to keep the speed of the swing; one released at rest would only drop.
        Assert.True(load.GetComponent<Rigidbody>()!.Velocity.X > 2f, "flung forward, towards the dragon");

        // What is left of the rope swings back through the beam and is cut again once it is old enough.
        l.Seconds(3);
        // The swipe on Rope 2 and the beam's first cut make two, so a count above 2 means that the
        // beam has cut a leftover piece as well.
        Assert.True(LineDrawScript.mee.cutIndex > 2, $"cut {LineDrawScript.mee.cutIndex} times");
    }

    [Fact]
    public void ABeamOnSomethingThatIsNoLinkOnlyLogsItEveryFrame()
    {
        using var l = new PlayedLevel(18);
        l.Seconds(0.5f);
        // A second crystal low on the left, looking up at a stone, far from every kit rope.
        var block = new SceneObject("Block");
        block.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.3f);
        block.Transform.Position = new Vector3(-13f, 3f, 0);
        var beam = new SceneObject("LowBeam");
        beam.AddComponent<raycastCutter>().direction = new Vector2(0, 1);
        // The beam looks up from y = 1. The block is 0.3 high and centred on y = 3, so its
        // underside at 2.85 is what the beam meets.
        beam.Transform.Position = new Vector3(-13f, 1f, 0);
        // One frame passes before the mark is taken, so that the new beam is already running and
        // the next 60 frames give exactly 60 entries.
        l.Host.Step();
        int from = Log.Captured.Count;
        l.Host.Step(60);
        Assert.Equal(60, Logged(from, "aa Block"));
        Assert.Equal(0, LineDrawScript.mee!.cutIndex);
        Assert.Equal(2, SceneObject.Find("Swing")!.GetComponent<JointsCounter>()!.Mcount);
    }

    [Fact]
    public void TheSpringKnotLetsItsBoulderGoOnceThoughTheBladePassesTwice()
    {
        using var l = new PlayedLevel(19);
        l.Seconds(1);
        var knot = SceneObject.Find("Knot")!.GetComponent<RopeCutterTest>()!;
        var boulder = knot.childObj!;
        var spring = boulder.SceneObject.GetComponent<SpringJoint>()!;
        Assert.Same(spring, knot.childSpringJoint);
        float top = boulder.Position.Y;
        int from = Log.Captured.Count;

        // Reaching 1.2 to either side makes a stroke 2.4 long with the knot at its middle.
        var across = new Vector3(1.2f, 0, 0);
        l.Swipe(knot.Transform.Position - across, knot.Transform.Position + across);
        Assert.True(knot.hasEntered);
        Assert.Null(boulder.Parent);
        Assert.False(boulder.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
        // The joint is emptied twice over: it has no connected body and no stiffness, so it cannot
        // pull on the falling boulder.
        Assert.Null(spring.ConnectedBody);
        Assert.Equal(0f, spring.Spring);
        l.Seconds(0.5f);
        Assert.True(boulder.Position.Y < top - 0.5f, "it falls");

        l.Swipe(knot.Transform.Position + across, knot.Transform.Position - across);
        // The second stroke runs the other way over a knot that has already let go, and must not
        // add a second entry.
        Assert.Equal(1, Logged(from, "on mouse enter"));
        Assert.Null(boulder.Parent);
    }

    [Fact]
    public void ThePointerPassingOverTheSpringKnotWithoutAPressLeavesItsBoulder()
    {
        using var l = new PlayedLevel(19);
        l.Seconds(1);
        var knot = SceneObject.Find("Knot")!.GetComponent<RopeCutterTest>()!;
        var boulder = knot.childObj!;
        // The closing stroke takes this same path in reverse and does free the boulder, which
        // proves that the path crosses the knot and that the missing press made the difference.
        var from = HeadlessHost.WorldToScreen(new Vector3(6.4f, 8.9f, 0));
        var to = HeadlessHost.WorldToScreen(new Vector3(8.8f, 8.9f, 0));
        for (int i = 0; i <= 20; i++) l.Host.Input.MoveTo(Vector2.Lerp(from, to, i / 20f));
        l.Host.StepInput();
        l.Seconds(0.5f);
        Assert.False(knot.hasEntered);
        Assert.NotNull(boulder.Parent);
        Assert.True(boulder.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);

        // The same path with the button held is a stroke: the knot lets go.
        l.Swipe(new Vector3(8.8f, 8.9f, 0), new Vector3(6.4f, 8.9f, 0));
        Assert.True(knot.hasEntered);
        Assert.Null(boulder.Parent);
    }

    [Fact]
    public void TheTwoDimensionalBladeCutsWhatItIsDraggedThroughAndSleepsAtTheRelease()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        var blade = new SceneObject("Cutter2D");
        var body = blade.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        // As a trigger the blade notices the links it meets without pushing them aside, and its
        // kinematic body is not pulled down by gravity.
        blade.AddComponent<CircleCollider2D>().IsTrigger = true;
        blade.AddComponent<Cutter>();
        var controller = new SceneObject("CutterControl").AddComponent<CutterController>();
        controller.Mcam = Engine.Rendering.Camera.Main;
        controller.cutterRB = body;
        var rope = SceneObject.Find("Rope 1")!.GetComponent<Rope>()!;

        // The blade runs in the ropes' plane, 10 in front of the camera: aim at points there.
        var cam = Engine.Rendering.Camera.Main!;
        // Gives the screen point for world (x, y) in the plane 10 in front of the camera. The
        // camera's own x and y cancel out: cam.X + (x - cam.X) = x, while z becomes cam.Z + 10.
        Vector2 Screen(float x, float y)
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + new Vector3(x - cam.Transform.Position.X, y - cam.Transform.Position.Y, 10));
            return new Vector2(p.X, p.Y);
        }
        var plane = cam.Transform.Position.Z + 10;
        Assert.InRange(plane, -7f, -5f); // a plane in front of the ropes: the blade meets them only in 2D
        l.Host.Input.Press(Screen(5.8f, 7.6f));
        l.Host.Step();
        Assert.True(controller.isCutting);
        // The drag covers 2.1 units in 20 frames, about 0.1 a frame. A single jump could carry the
        // blade past the thin rope without touching it.
        for (int i = 1; i <= 20; i++) { l.Host.Input.MoveTo(Vector2.Lerp(Screen(5.8f, 7.6f), Screen(7.9f, 7.6f), i / 20f)); l.Host.Step(); }
        Assert.True(rope.IsDestroyed, "a link entered the blade");
        l.Host.Input.Release();
        l.Host.Step();
        Assert.False(controller.isCutting);
        Assert.False(blade.ActiveSelf);
    }

    /// <summary>
    /// Counts its kills, so a test can tell one hit from none and from several.
    /// </summary>
    sealed class Target : Behaviour, IKillable
    {
        public int kills;
        public void Kill() => kills++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABombGoesOffAtItsFirstTouchAndKillsOnlyWhatCanBeKilledInReach(bool killableNear)
    {
        using var l = new PlayedLevel(16);
        l.Seconds(0.5f);
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(6, 0.5f);
        floor.Transform.Position = new Vector3(-4, 20, 0);
        var near = new SceneObject("Near");
        near.AddComponent<CircleCollider2D>();
        // In the false case the near object has a collider but nothing killable, and the bomb must
        // pass over it without failing.
        var nearTarget = killableNear ? near.AddComponent<Target>() : null;
        near.Transform.Position = new Vector3(-3, 20.8f, 0);
        var far = new SceneObject("Far");
        far.AddComponent<CircleCollider2D>();
        var farTarget = far.AddComponent<Target>();
        // From a blast at about (-4.5, 20.55) the near object's centre is some 1.5 away and this
        // one's 5.5, so the bomb's reach must fall between them.
        far.Transform.Position = new Vector3(1, 20.8f, 0);
        // Kept like a template: an awake object under a sleeping holder.
        var shelf = new SceneObject("Shelf");
        shelf.SetActive(false);
        var effect = new SceneObject("Flash", shelf.Transform);

        var bomb = new SceneObject("Bomb2D");
        bomb.AddComponent<Rigidbody2D>();
        bomb.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var b = bomb.AddComponent<Bomb>();
        b.explosionEffect = effect;
        bomb.Transform.Position = new Vector3(-4.5f, 22, 0);

        Assert.True(l.Host.StepUntil(() => bomb.IsDestroyed, 120), "it falls onto the floor and goes off");
        // The template sleeps under Shelf and the search leaves out inactive objects by default,
        // so the single match is the copy the bomb made.
        var flash = Assert.Single(Component.FindObjectsOfType<Transform>(), t => t.SceneObject.Name.StartsWith("Flash"));
        // The floor is 0.5 thick and centred on y = 20, so its top is at 20.25; the bomb's radius
        // of 0.3 puts its centre at 20.55 when it touches.
        Assert.True(Vector3.Distance(flash.Position, new Vector3(-4.5f, 20.55f, 0)) < 0.3f, $"the flash where the bomb hit ({flash.Position})");
        // Without a Target nearTarget is null, and the count falls back to 0.
        Assert.Equal(killableNear ? 1 : 0, nearTarget?.kills ?? 0);
        Assert.Equal(0, farTarget.kills);
    }
}
