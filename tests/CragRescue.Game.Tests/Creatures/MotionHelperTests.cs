/*
 * Drives small scene helpers on a headless host and checks their motion against worked-out values.
 * A test usually builds its object with Dormant, sets the fields, switches it on and then steps
 * the host, because the helpers read their settings when they wake. Expected angles and positions
 * come from elapsed time multiplied by speed, with tolerances of a few steps. Log and time scale
 * are shared by all tests, so Dispose puts the time scale back.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>The small movers, hiders and turners level designers hang on scene objects, driven headlessly.</summary>
public sealed class MotionHelperTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps one host's data from reaching another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-motion-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public MotionHelperTests()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
    }

    public void Dispose()
    {
        // The time scale is static and outlives the host, so a test that slowed or paused the game
        // would otherwise slow the next one.
        Time.TimeScale = 1f;
        _host.Dispose();
        // The host goes first so it can let go of its files; a folder that is locked or missing
        // must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 0.02f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // Built switched off, so fields can be set before the object wakes, as a scene load does.
    static (SceneObject o, T c) Dormant<T>(string name, Transform? parent = null) where T : Component, new()
    {
        // The object must be inactive before the component is added, or the component would wake
        // with its default fields. The caller has to switch it on.
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return (o, o.AddComponent<T>());
    }

    [Fact]
    public void RotateMakesOneClockwiseTurnInFifteenSecondsAndThenRests()
    {
        var (o, r) = Dormant<Rotate>("spinner");
        o.Transform.EulerAngles = new Vector3(0, 0, 30);
        o.SetActive(true);
        _host.Step();
        // One step at 24 degrees a second turns it 0.4 degrees, which is why half a degree is
        // allowed.
        Assert.Equal(30f, r.angle.Z, 0.5f);

        _host.StepSeconds(3.75f); // a quarter of the way: z went down by 90
        // The right vector at 30 - 90 = -60 degrees; comparing directions avoids the question of
        // how Euler angles wrap.
        var expectedRight = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (30f - 90f) * MathF.PI / 180f));
        Near(expectedRight, o.Transform.Right);
        Assert.InRange(r.angle.Z, 30f - 92f, 30f - 88f);

        _host.StepSeconds(11.5f); // past fifteen seconds
        // The angle field is not wrapped: it ends at -330, which is the same pose as the starting
        // 30.
        Assert.Equal(30f - 360f, r.angle.Z, 0.01f);
        // No tween may be left on the object, or it could go on turning.
        Assert.Equal(0, Tween.Count(o));
        var rest = o.Transform.Rotation;
        _host.StepSeconds(1f);
        Assert.Equal(rest, o.Transform.Rotation);
        Near(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f)), o.Transform.Right);
    }

    [Fact]
    public void RotateObjectWaitsItsDelayThenSpinsAndWithoutDelaySpinsAtOnceAtAConstantRate()
    {
        var (late, lateSpin) = Dormant<RotateObject>("late");
        lateSpin.m_delay = 1f;
        // Starting the current rate equal to the target leaves nothing to ease, so the spin is at
        // full rate from its first frame.
        lateSpin.RotateOffset = lateSpin.RotateMulti = new Vector3(0, 0, 2);
        late.SetActive(true);
        var (now, nowSpin) = Dormant<RotateObject>("now");
        nowSpin.RotateOffset = nowSpin.RotateMulti = new Vector3(0, 0, 2);
        now.SetActive(true);
        // Checked before any step: without a delay the spin is on as soon as the object wakes.
        Assert.True(nowSpin.MakeRun);
        Assert.False(lateSpin.MakeRun);

        // Counted in steps, not seconds, because the rate is per frame: 10 × 2 = 20 degrees.
        _host.Step(10); // 2 degrees a frame, exactly
        Assert.Equal(20f, nowSpin.Transform.EulerAngles.Z, 0.05f);
        Assert.Equal(Quaternion.Identity, late.Transform.Rotation);

        _host.StepSeconds(1f);
        Assert.True(lateSpin.MakeRun);
        Assert.NotEqual(Quaternion.Identity, late.Transform.Rotation);
    }

    [Fact]
    public void RotateObjectsSpinEasesTowardItsTarget()
    {
        var (o, s) = Dormant<RotateObject>("ease");
        // Only the target is set, so the current rate climbs from zero. The first step closes a
        // sixtieth of the gap, 6 / 60 = 0.1; at that share 180 steps would bring it to about 5.7.
        s.RotateOffset = new Vector3(0, 0, 6);
        o.SetActive(true);
        _host.Step();
        var first = s.RotateMulti.Z;
        Assert.InRange(first, 0.05f, 0.15f); // a sixtieth of the way there
        _host.StepSeconds(3f);
        Assert.InRange(s.RotateMulti.Z, first, 6f);
        Assert.True(s.RotateMulti.Z > 3f, "most of the way after three seconds");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, -3f)] // under a moved parent: the end marker's world spot read in the parent's space
    public void ASliderPingPongsBetweenItsMarkersAlongItsDrawnRail(float parentX, float parentY)
    {
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(parentX, parentY, 0);
        var (o, slide) = Dormant<SlideObject>("platform", holder.Transform);
        var start = new SceneObject("start", o.Transform).AddComponent<MeshRenderer>();
        var end = new SceneObject("end", o.Transform).AddComponent<MeshRenderer>();
        end.Transform.LocalPosition = new Vector3(4, 0, 0);
        slide.Startpos = start;
        slide.targetpos = end;
        slide.m_line = o.AddComponent<LineRenderer>();
        o.SetActive(true);
        _host.Step();

        var endWorld = new Vector3(parentX + 4, parentY, 0);
        // The markers are let go from the platform; as children they would ride along and carry
        // the end point with them.
        Assert.Null(start.Transform.Parent);
        Assert.Null(end.Transform.Parent);
        Near(endWorld, end.Transform.Position, 1e-4f);
        Assert.False(start.Enabled);
        Assert.False(end.Enabled);
        Assert.Equal(2, slide.m_line.PositionCount);
        Near(new Vector3(parentX, parentY, 0), slide.m_line.GetPosition(0), 1e-4f);
        Near(endWorld, slide.m_line.GetPosition(1), 1e-4f);

        // The marker's world coordinates are used as the platform's local target. With the parent
        // at (10, -3) that is local (14, -3, 0), so the platform reaches world (24, -6, 0) while
        // the rail is drawn to world (14, -3, 0).
        var far = endWorld; // as a local position
        float[] at = [1.5f, 3f, 4.5f, 6f, 7.5f];
        // Share of the way covered at each time: three seconds out, three back, at constant speed.
        float[] share = [0.5f, 1f, 0.5f, 0f, 0.5f];
        float t = Time.GameTime;
        for (int i = 0; i < at.Length; i++)
        {
            // Waiting for the time still missing keeps rounding from adding up over the five
            // checks. In the moved case one step covers about 0.08 m, hence the 0.12 tolerance.
            _host.StepSeconds(at[i] - (Time.GameTime - t));
            Near(far * share[i], o.Transform.LocalPosition, 0.12f);
        }
        // The rail never follows the platform.
        Near(endWorld, slide.m_line.GetPosition(1), 1e-4f);
    }

    [Fact]
    public void TileOffsetMoveScrollsTheTextureSidewaysAtItsSpeed()
    {
        var mat = new Material();
        var (o, tile) = Dormant<TileOffsetMove>("water");
        tile.thisMat = mat;
        tile.speed = 0.5f;
        o.SetActive(true);
        _host.StepSeconds(2f);
        // 0.5 a second for two seconds gives 1, give or take six steps; the offset is not wrapped
        // back to 0 at 1.
        Assert.InRange(mat.MainTextureOffset.X, 0.95f, 1.05f);
        Assert.Equal(0f, mat.MainTextureOffset.Y);
        Assert.Equal(tile.offsetChange, mat.MainTextureOffset.X);
    }

    [Fact]
    public void HidersSwitchOffTheirMarkerAndTheirParent()
    {
        var marker = new SceneObject("marker");
        marker.SetActive(false);
        var r = marker.AddComponent<MeshRenderer>();
        marker.AddComponent<DisableMeshRenderer>();
        marker.SetActive(true);
        _host.Step();
        Assert.False(r.Enabled);
        // Only the renderer is switched off; the marker object stays active for its other
        // components.
        Assert.True(marker.ActiveSelf);

        var parent = new SceneObject("Smoke puff");
        var child = new SceneObject("ender", parent.Transform).AddComponent<DisableIt>();
        _host.Step();
        // Marks the log's end so that only lines written by the call below are searched.
        int from = Log.Captured.Count;
        child.DisableMe();
        Assert.False(parent.ActiveSelf);
        Assert.Contains(Log.Captured.Skip(from), e => e.Text == "Parent false Smoke puff");

        // A helper on a root object has no parent to switch off, and must not throw.
        var lone = new SceneObject("lone").AddComponent<DisableIt>();
        lone.DisableMe();
        Assert.True(lone.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, true, 0.25f)]
    [InlineData(1f, false, 1f)]
    [InlineData(0f, false, 1f)] // a paused game comes back to normal speed
    [InlineData(0f, true, 0.25f)]
    public void SlowmoTogglerSetsTheTimeScale(float before, bool slowmo, float after)
    {
        Time.TimeScale = before;
        var s = new SceneObject("toggle").AddComponent<SlowmoToggler>();
        s.Slowmo(slowmo);
        Assert.Equal(after, Time.TimeScale);
        _host.Step();
        // Checked again after a step, since the new scale must hold once the game runs on, even
        // from a pause.
        Assert.Equal(after, Time.TimeScale);
    }

    /// <summary>
    /// A full turn is taken off before the limits apply: -400 becomes -40 and fits, where clamping
    /// it directly would give -90. 120 is within one turn, so it is cut to 90.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(400f, -90f, 90f, 40f)]
    [InlineData(120f, -90f, 90f, 90f)]
    [InlineData(-120f, -90f, 90f, -90f)]
    [InlineData(30f, -90f, 90f, 30f)]
    [InlineData(30f, 50f, 10f, 50f)] // limits typed the wrong way round: no exception, min wins
    public void CameraOrbitClampsAngles(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CameraOrbit.ClampAngle(angle, min, max), 0.001f);

    [Fact]
    public void CameraOrbitTurnsToItsTargetButNeverMoves()
    {
        var target = new SceneObject("climber");
        target.Transform.Position = new Vector3(3, 1, 0);
        var (cam, orbit) = Dormant<CameraOrbit>("camera");
        cam.Transform.Position = new Vector3(0, 1, -10);
        orbit.target = target.Transform;
        var body = cam.AddComponent<CragRescue.Engine.Physics.Rigidbody>();
        body.UseGravity = false;
        cam.SetActive(true);
        _host.Step();
        Assert.True(body.FreezeRotation, "a camera with a body must not tumble");
        // The orbit's stored point follows the target while the camera itself stays put.
        Assert.Equal(target.Transform.Position, orbit.fixedPosition);
        Near(new Vector3(0, 1, -10), cam.Transform.Position, 1e-5f);
        // Target minus camera, (3, 1, 0) - (0, 1, -10), gives the direction (3, 0, 10).
        Near(Vector3.Normalize(new Vector3(3, 0, 10)), cam.Transform.Forward, 1e-3f);

        target.Transform.Position = new Vector3(-5, 4, 2);
        _host.Step(3);
        Near(new Vector3(0, 1, -10), cam.Transform.Position, 1e-5f);
        Near(Vector3.Normalize(new Vector3(-5, 3, 12)), cam.Transform.Forward, 1e-3f);
        Assert.InRange(orbit.distance, orbit.distanceMin, orbit.distanceMax);

        // Without a target it leaves the camera exactly as it is.
        var (idle, _) = Dormant<CameraOrbit>("idle camera");
        idle.Transform.EulerAngles = new Vector3(10, 20, 0);
        // The quaternion is compared exactly, since nothing may write the rotation when there is
        // no target.
        var rot = idle.Transform.Rotation;
        idle.SetActive(true);
        _host.Step(5);
        Assert.Equal(rot, idle.Transform.Rotation);
        Assert.Equal(Vector3.Zero, idle.Transform.Position);
    }

    [Fact]
    public void TestingTurnsTowardItsTargetNoFasterThanItsSpeed()
    {
        var target = new SceneObject("aim");
        target.Transform.Position = new Vector3(10, 0, 0); // a right angle away from the starting forward
        var (o, turner) = Dormant<Testing>("turret");
        turner.target = target.Transform;
        turner.speed = 1f;
        // Measured before the object wakes, so the angle turned is the drop from this starting
        // value of about 1.57 radians.
        float startAngle = Angle(o.Transform.Forward, Vector3.UnitX);
        o.SetActive(true);
        _host.StepSeconds(0.5f);
        float turned = startAngle - Angle(o.Transform.Forward, Vector3.UnitX);
        // Half a second at one radian a second is 0.5; the range allows three steps less or one
        // more.
        Assert.InRange(turned, 0.45f, 0.52f); // one radian a second
        Assert.Equal(1f, o.Transform.Forward.Length(), 0.001f);
        _host.StepSeconds(2f);
        // After 2.5 seconds in all, more than the 1.57 the turn needs, it must have stopped on the
        // target without swinging past.
        Near(Vector3.UnitX, o.Transform.Forward, 1e-3f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos returns NaN,
    /// so it is clamped first.
    /// </summary>
    static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
}
