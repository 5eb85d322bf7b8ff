/*
 * Checks how PointerEvents turns pointer input into enter, over, exit, down, drag, up and click
 * calls on scene components. Setup builds a 3D scene with two trigger balls and replaces the
 * module's ray caster with BallRaycaster, which tests the balls by plain geometry. Each ball
 * carries a PointerProbe that writes to one static journal. A test feeds input through the host,
 * calls StepInput or Step to have it handled, then uses Take to read and empty the journal.
 */
using System.Numerics;
using CragRescue.Engine.Input;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Tests.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.Input;

/// <summary>A ball collider for the tests; <see cref="BallRaycaster"/> finds it.</summary>
public sealed class TestBall : Collider
{
    public float radius = 0.5f;

    // Found by the test's own ray caster below, so it gives the physics world nothing to collide.
    internal override void AddShapes(ShapeBuilder builder) { }
}

/// <summary>Ray against the test balls: the nearest one on the masked layers (and triggers if asked).</summary>
public sealed class BallRaycaster : IPointerRaycaster
{
    /// <summary>
    /// The arguments of the latest cast are kept so that a test can check the mask and trigger flag
    /// the module passed in.
    /// </summary>
    public int LastMask;
    public bool LastHitTriggers;
    public int Casts;

    /// <summary>
    /// Finds the point on the ray closest to each ball's centre and counts a hit if it lies within
    /// the radius. With a ray from the origin along +Z and a ball of radius 0.5 at (0.3, 0, 5), t
    /// is 5 and the squared distance 0.09 is below 0.25, so it hits. The distance reported is to
    /// that closest point, not to the ball's surface, and the direction must have unit length for t
    /// to be a distance.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        Casts++;
        LastMask = layerMask;
        LastHitTriggers = hitTriggers;
        hit = default;
        float best = maxDistance;
        foreach (var b in SceneObject.FindObjectsOfType<TestBall>())
        {
            // The layer number selects one bit of the mask; a ball whose bit is clear is skipped,
            // as is a trigger when triggers are not wanted.
            if ((layerMask & (1 << b.SceneObject.Layer)) == 0 || (b.IsTrigger && !hitTriggers)) continue;
            var c = b.Transform.Position;
            float t = Vector3.Dot(c - ray.Origin, ray.Direction);
            // A negative t puts the centre behind the ray's origin. Because best shrinks with each
            // hit, this test also drops balls farther away than the one already found.
            if (t < 0 || t > best) continue;
            if (Vector3.DistanceSquared(ray.GetPoint(t), c) > b.radius * b.radius) continue;
            best = t;
            hit = new RaycastHit { Collider = b, Point = ray.GetPoint(t), Distance = t };
        }
        return hit.Collider is not null;
    }
}

/// <summary>Writes the pointer moments it gets into a journal.</summary>
public sealed class PointerProbe : Behaviour
{
    /// <summary>
    /// Shared by the probes so that the order of calls across different balls is recorded too.
    /// Being static it outlives a test, which is why Setup clears it.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "p";
    protected internal override void OnPointerEnter() => Journal.Add(label + ".enter");
    protected internal override void OnPointerOver() => Journal.Add(label + ".over");
    protected internal override void OnPointerExit() => Journal.Add(label + ".exit");
    protected internal override void OnPointerDown() => Journal.Add(label + ".down");
    protected internal override void OnPointerDrag() => Journal.Add(label + ".drag");
    protected internal override void OnPointerUp() => Journal.Add(label + ".up");
    protected internal override void OnPointerClick() => Journal.Add(label + ".click");
}

public class PointerEventsTests
{
    sealed class Setup : IDisposable
    {
        public readonly Scene3D Scene = new();
        public readonly BallRaycaster Raycaster = new();
        public readonly PointerProbe A, B;

        public Setup()
        {
            PointerProbe.Journal.Clear();
            // Without this the module would not see the balls, since TestBall adds no shapes to
            // the physics world.
            Scene.Host.Runtime.GetModule<PointerEvents>()!.Raycaster = Raycaster;
            A = Ball("a", new Vector3(-2, 0, 0));
            B = Ball("b", new Vector3(2, 0, 0));
        }

        public static PointerProbe Ball(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            // The balls are triggers, so they are found only while the module's HitTriggers
            // setting is on.
            o.AddComponent<TestBall>().IsTrigger = true;
            var p = o.AddComponent<PointerProbe>();
            p.label = name;
            return p;
        }

        /// <summary>
        /// Empties the journal as it reads, so each assertion covers only the calls since the
        /// previous one.
        /// </summary>
        public string[] Take()
        {
            var r = PointerProbe.Journal.ToArray();
            PointerProbe.Journal.Clear();
            return r;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void HoverPressDragAndClickReachTheColliderUnderThePointer()
    {
        using var s = new Setup();
        var host = s.Scene.Host;
        var empty = new Vector3(0, 3, 0);
        host.Input.MoveTo(HeadlessHostWorld(empty));
        host.StepInput();
        Assert.Empty(s.Take());

        host.MoveWorld(new Vector3(-2, 0, 0));
        host.StepInput();
        Assert.Equal(new[] { "a.enter", "a.over" }, s.Take());
        // The pointer has not moved, but a full frame still repeats the over call, without a
        // second enter.
        host.Step();
        Assert.Equal(new[] { "a.over" }, s.Take());

        // At 0.2 above the centre the pointer is still inside the radius of 0.5, so the press
        // brings no new enter.
        host.PressWorld(new Vector3(-2, 0.2f, 0));
        host.StepInput();
        Assert.Equal(new[] { "a.over", "a.down" }, s.Take());
        host.MoveWorld(new Vector3(2, 0, 0));       // dragged across to the other ball
        host.StepInput();
        // Hover follows the pointer to b, while the drag stays with a, where the press began. The
        // hover calls come before the drag.
        Assert.Equal(new[] { "a.exit", "b.enter", "b.over", "a.drag" }, s.Take());
        host.Input.Release();                        // released over b: a gets its up, nobody a click
        host.StepInput();
        Assert.Equal(new[] { "b.over", "a.up" }, s.Take());

        host.TapWorld(new Vector3(2, 0, 0));
        host.StepInput();
        // The press and the release are both handled within one StepInput, each preceded by its
        // own over. There is no enter because the pointer was already resting on b.
        Assert.Equal(new[] { "b.over", "b.down", "b.over", "b.up", "b.click" }, s.Take());

        host.MoveWorld(empty);
        host.StepInput();
        Assert.Equal(new[] { "b.exit" }, s.Take());
    }

    static Vector2 HeadlessHostWorld(Vector3 w) => Hosting.HeadlessHost.WorldToScreen(w);

    [Fact]
    public void OnlyEnabledComponentsHearAndTheNearestColliderWins()
    {
        using var s = new Setup();
        // The line through (-2, 0, 0) and this point reaches x = 0 at z = -10: x changes by 0.6
        // over 3 units of depth, hence by 2 over 10.
        var front = Setup.Ball("front", new Vector3(-1.4f, 0, -3)); // on the line from the camera to a
        var host = s.Scene.Host;
        host.TapWorld(new Vector3(-2, 0, 0));
        host.StepInput();
        Assert.Contains("front.click", s.Take());

        // Only the probe is switched off. The ball still blocks the ray, so a behind it must stay
        // silent as well.
        front.Enabled = false;
        host.MoveWorld(new Vector3(-2, 0, 0));
        host.StepInput();
        host.TapWorld(new Vector3(-2, 0, 0));
        host.StepInput();
        Assert.Empty(s.Take()); // the collider still takes the ray, but its only listener is off
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRayUsesEveryLayerButIgnoreRaycastAndTheTriggerSetting(bool hitTriggers)
    {
        using var s = new Setup();
        var pe = s.Scene.Host.Runtime.GetModule<PointerEvents>()!;
        pe.HitTriggers = hitTriggers;
        s.Scene.Host.MoveWorld(new Vector3(-2, 0, 0));
        s.Scene.Host.StepInput();
        Assert.Equal(0, s.Raycaster.LastMask & (1 << Layers.IgnoreRaycast));
        Assert.NotEqual(0, s.Raycaster.LastMask & (1 << Layers.Rope));
        Assert.Equal(hitTriggers, s.Raycaster.LastHitTriggers);
        // With triggers off the caster skips both balls, so no enter can be recorded.
        Assert.Equal(hitTriggers, s.Take().Contains("a.enter"));
    }

    [Fact]
    public void APressOnTheUiNeverReachesTheScene()
    {
        using var s = new Setup();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var host = s.Scene.Host;
        var at = Hosting.HeadlessHost.WorldToScreen(new Vector3(-2, 0, 0));
        var panel = new SceneObject("panel", canvas.Transform);
        var rt = panel.AddComponent<RectTransform>();
        // Converts the screen point of ball a into canvas coordinates, so that the 200 by 200
        // panel is centred over the ball.
        var local = canvas.ScreenToCanvas(at);
        panel.Transform.LocalPosition = new Vector3(local, 0);
        rt.SizeDelta = new Vector2(200, 200);
        panel.AddComponent<Image>();
        host.Input.Press(at);
        host.Input.Release();
        host.StepInput();
        Assert.Empty(s.Take());

        // The same press with the panel hidden must reach the ball, which proves that the panel
        // was what stopped it before.
        panel.SetActive(false);
        host.Input.Press(at);
        host.Input.Release();
        host.StepInput();
        Assert.Contains("a.click", s.Take());
    }

    [Fact]
    public void ADestroyedPressedObjectIsForgotten()
    {
        using var s = new Setup();
        var host = s.Scene.Host;
        host.PressWorld(new Vector3(-2, 0, 0));
        host.StepInput();
        SceneObject.Destroy(s.A.SceneObject);
        host.Step();
        // Discards what the press and the destruction frame recorded, leaving only the effect of
        // the release to be checked.
        s.Take();
        host.Input.Release();
        host.StepInput();
        Assert.Empty(s.Take());
        Assert.Null(host.Runtime.GetModule<PointerEvents>()!.Pressed);
    }
}
