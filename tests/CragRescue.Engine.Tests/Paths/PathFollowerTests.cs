/*
 * Checks how a PathFollower moves along a WaypointPath: start, speed, pause, stop, looping, change
 * of path, easing and contact with physics bodies. LPath builds an L of two 10-unit legs and
 * Walker puts a follower on it. The tests then advance the shared host by simulated seconds and
 * compare positions worked out as speed times time. xUnit creates a new instance for each test, so
 * each gets its own host, which Dispose ends.
 */
using System.Numerics;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Paths;

public class PathFollowerTests : IDisposable
{
    /// <summary>
    /// A frame of 0.02 s makes one second 50 frames; at speed 5 a walker covers 0.1 units per
    /// frame.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameDelta = 0.02f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rounds to the nearest whole frame, since a float quotient such as 0.98 / 0.02 may fall just
    /// under 49 and a plain cast would then lose a frame.
    /// </summary>
    void StepSeconds(float s) => _host.Step((int)MathF.Round(s / _host.FrameDelta));

    /// <summary>An L-shaped path: 10 along +X, then 10 along +Z.</summary>
    static WaypointPath LPath(bool children = false, Vector3? at = null)
    {
        var o = new SceneObject("Path");
        o.Transform.Position = at ?? Vector3.Zero;
        var path = o.AddComponent<WaypointPath>();
        // These points are relative to the path's object: with the object at (0, 2, 0) the walk
        // runs at height 2. When children is true Points is left unset, and the path has to take
        // its waypoints from the child objects, in the order they were added.
        var points = new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        if (!children) path.Points = points;
        else
            for (int i = 0; i < points.Length; i++)
                new SceneObject("Waypoint " + i, o.Transform).Transform.LocalPosition = points[i];
        return path;
    }

    static PathFollower Walker(WaypointPath path, float speed = 5f, string name = "Walker")
    {
        var o = new SceneObject(name);
        var f = o.AddComponent<PathFollower>();
        f.Path = path;
        f.Speed = speed;
        // Starting then places the walker directly on the waypoint, so the distances in the tests
        // count from there.
        f.MoveToPath = false;
        return f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WalksAtConstantSpeedFacingTheWayItGoes(bool waypointsAsChildren)
    {
        var path = LPath(waypointsAsChildren, new Vector3(0, 2, 0));
        var f = Walker(path);
        f.StartMove(0);
        StepSeconds(1f);
        AssertNear(new Vector3(5, 2, 0), f.Transform.Position);
        // A yaw of 90 degrees faces +X and 0 faces +Z, matching the directions of the two legs.
        Assert.Equal(90f, f.Transform.EulerAngles.Y, 1);
        Assert.Equal(1, f.NextWaypoint);
        // Three seconds at speed 5 make 15 units: 10 along the first leg and 5 up the second.
        StepSeconds(2f);
        AssertNear(new Vector3(10, 2, 5), f.Transform.Position); // round the corner, same speed
        Assert.Equal(0f, f.Transform.EulerAngles.Y, 1);
        Assert.Equal(1, f.CurrentWaypoint);
    }

    /// <summary>
    /// The columns depend on moveToPath. Without it, x is the waypoint's X and the last column the
    /// rounded Z after 0.62 s: from waypoint 1 that is 5 * 0.62 = 3.1, so 3. With it, x serves as
    /// the speed, and the walker is expected at x * 0.62 on its way to the waypoint. Start index 9
    /// ends up on the last waypoint, 2.
    /// </summary>
    [Theory]
    [InlineData(1, false, 10f, 0f, 3f)]  // appears on waypoint 1 and heads for 2
    [InlineData(2, false, 10f, 10f, 10f)] // the last one: nowhere to go
    [InlineData(1, true, 5f, 0f, 0f)]    // walks to waypoint 1 first, from where it stood
    [InlineData(9, false, 10f, 10f, 10f)] // clamped to the path
    public void StartsFromTheGivenWaypoint(int from, bool moveToPath, float x, float z, float zAfterAMoment)
    {
        var f = Walker(LPath());
        f.MoveToPath = moveToPath;
        f.Transform.Position = new Vector3(0, 0, 0);
        f.StartMove(from);
        _host.Step();
        var p = f.Transform.Position;
        // One frame at speed 5 covers 0.1, so the walker sets out from where it stood instead of
        // jumping to waypoint 1.
        if (moveToPath) AssertNear(new Vector3(0.1f, 0, 0), p);
        else Assert.Equal(x, p.X, 3);
        StepSeconds(0.6f);
        if (!moveToPath) Assert.Equal(zAfterAMoment, f.Transform.Position.Z, 0);
        else AssertNear(new Vector3(x * 0.62f, 0, z), f.Transform.Position, 0.05f);
    }

    [Fact]
    public void PauseForSecondsOrUntilResumed()
    {
        var f = Walker(LPath());
        f.StartMove(0);
        StepSeconds(0.5f);
        f.Pause(1f);
        var held = f.Transform.Position;
        // 49 frames stay just inside the pause of one second. The next 0.5 s leaves about 0.48 s
        // of walking, or 2.4 units, which is why more than 2 is asked for below.
        StepSeconds(0.98f);
        AssertNear(held, f.Transform.Position);
        StepSeconds(0.5f);
        Assert.True(f.Transform.Position.X > held.X + 2f);

        f.Pause(0f); // until resumed
        held = f.Transform.Position;
        StepSeconds(3f);
        AssertNear(held, f.Transform.Position);
        // A paused follower still counts as moving; only stopping or reaching the end clears
        // IsMoving.
        Assert.True(f.IsPaused && f.IsMoving);
        f.Resume();
        StepSeconds(0.2f);
        AssertNear(held + new Vector3(1, 0, 0), f.Transform.Position);
    }

    [Fact]
    public void StopAndScaledTimeHoldIt()
    {
        var f = Walker(LPath());
        f.StartMove(0);
        StepSeconds(0.4f);
        Time.TimeScale = 0f;
        var held = f.Transform.Position;
        StepSeconds(1f);
        AssertNear(held, f.Transform.Position);
        // StepSeconds counts frames of unscaled time, so at half scale 0.4 s moves the walker 5 *
        // 0.4 * 0.5 = 1 unit.
        Time.TimeScale = 0.5f;
        StepSeconds(0.4f);
        AssertNear(held + new Vector3(1, 0, 0), f.Transform.Position);
        // Time runs normally again before Stop, so standing still afterwards can only come from
        // Stop.
        Time.TimeScale = 1f;
        f.Stop();
        held = f.Transform.Position;
        StepSeconds(1f);
        AssertNear(held, f.Transform.Position);
        Assert.False(f.IsMoving);
    }

    /// <summary>
    /// IsPlayer makes no difference to the event, and the two looping modes never raise it.
    /// </summary>
    [Theory]
    [InlineData(PathLoopType.None, false, 1)]
    [InlineData(PathLoopType.None, true, 1)]
    [InlineData(PathLoopType.Loop, false, 0)]
    [InlineData(PathLoopType.PingPong, false, 0)]
    public void PathEndedFiresOnceForAPathThatDoesNotLoop(PathLoopType loop, bool player, int expected)
    {
        var f = Walker(LPath(), speed: 10f);
        f.LoopType = loop;
        f.IsPlayer = player;
        var ended = new List<PathFollower>();
        f.PathEnded += ended.Add;
        f.StartMove(0);
        // The 20 units take 2 seconds at speed 10. The other 8 seconds would reveal an event
        // raised a second time.
        StepSeconds(10f);
        Assert.Equal(expected, ended.Count);
        if (expected > 0)
        {
            Assert.Same(f, ended[0]);
            Assert.False(f.IsMoving);
            AssertNear(new Vector3(10, 0, 10), f.Transform.Position);
            Assert.Equal(2, f.CurrentWaypoint);
        }
        else Assert.True(f.IsMoving);
    }

    [Fact]
    public void PingPongWalksBackAndLoopGoesRound()
    {
        var pingPong = Walker(LPath(), speed: 10f, name: "PingPong");
        pingPong.LoopType = PathLoopType.PingPong;
        var loop = Walker(LPath(), speed: 10f, name: "Loop");
        loop.LoopType = PathLoopType.Loop;
        pingPong.StartMove(0);
        loop.StartMove(0);
        StepSeconds(2.5f); // 25 units: 20 to the end, then 5 more
        AssertNear(new Vector3(10, 0, 5), pingPong.Transform.Position); // coming back up the second leg
        Assert.Equal(180f, pingPong.Transform.EulerAngles.Y, 1);
        // The loop closes with a straight diagonal from the last waypoint to the first; 5 units
        // along it from (10, 0, 10) is about (6.46, 0, 6.46).
        var back = new Vector3(10, 0, 10) + Vector3.Normalize(new Vector3(-10, 0, -10)) * 5f;
        AssertNear(back, loop.Transform.Position); // on its way from the last waypoint to the first
    }

    [Fact]
    public void SetPathMovesAWalkOntoTheNewPathAndNullStopsIt()
    {
        var first = LPath();
        var second = LPath(at: new Vector3(0, 0, 50));
        var f = Walker(first);
        f.StartMove(0);
        StepSeconds(0.4f);
        f.SetPath(second);
        Assert.True(f.IsMoving);
        // The walk begins anew at the second path's first waypoint: 0.4 s gives x = 2, where
        // carrying over the distance already walked would give 4.
        StepSeconds(0.4f);
        AssertNear(new Vector3(2, 0, 50), f.Transform.Position);

        var idle = Walker(first, name: "Idle");
        idle.SetPath(second); // standing still: only remembered
        StepSeconds(0.5f);
        Assert.False(idle.IsMoving);
        Assert.Same(second, idle.Path);

        // A null path ends the walk where the follower stands, without moving it.
        f.SetPath(null);
        var held = f.Transform.Position;
        StepSeconds(0.5f);
        Assert.False(f.IsMoving);
        AssertNear(held, f.Transform.Position);
    }

    [Fact]
    public void EaseInStartsSlowly()
    {
        var eased = Walker(LPath(), name: "Eased");
        eased.EaseInTime = 1f;
        // The second path differs only in Z, so the X values of the two walkers can be compared
        // directly.
        var plain = Walker(LPath(at: new Vector3(0, 0, 30)), name: "Plain");
        eased.StartMove(0);
        plain.StartMove(0);
        StepSeconds(0.5f);
        // The plain walker has covered 2.5 units by now, so the eased one must still be short of
        // 1.5.
        Assert.True(eased.Transform.Position.X < plain.Transform.Position.X * 0.6f);
        StepSeconds(2f);
        // After the ease both walk at full speed; the eased one lags by a fixed amount.
        float lag1 = plain.Transform.Position.X - eased.Transform.Position.X;
        StepSeconds(0.2f);
        Assert.Equal(lag1, plain.Transform.Position.X - eased.Transform.Position.X, 2);
    }

    [Fact]
    public void AKinematicBodyOnThePathPushesAndMeetsTriggers()
    {
        Simulation.PhysicsRig.Ground();
        var path = LPath(at: new Vector3(-5, 0.5f, 0));
        var f = Walker(path, speed: 3f, name: "Character");
        var body = f.SceneObject.AddComponent<Rigidbody>();
        // A kinematic body is moved by the follower and not by forces, so the ball cannot push it
        // off the path.
        body.IsKinematic = true;
        f.SceneObject.AddComponent<BoxCollider>();
        var rec = f.SceneObject.AddComponent<Simulation.Recorder>();
        var zone = new SceneObject("Walk") { Tag = "Walk" };
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-1, 0.4f, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.4f;

        f.StartMove(0);
        // Nine units from x = -5 bring the character to x = 4, through the zone at 0 and into the
        // ball that started at -1.
        StepSeconds(3f);
        Assert.Equal(1, rec.TriggersWith(zone));
        Assert.True(ball.Transform.Position.X > 3.4f, $"ball left at {ball.Transform.Position}");
        // The body has to report the walking speed as its velocity, although it is the path that
        // moves it.
        Assert.Equal(3f, body.Velocity.Length(), 1);
        AssertNear(new Vector3(4, 0.5f, 0), f.Transform.Position);
    }

    /// <summary>
    /// The default tolerance is below one frame's travel at the speeds used here (0.06 at speed 3),
    /// so a walk that is one frame off fails.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}
