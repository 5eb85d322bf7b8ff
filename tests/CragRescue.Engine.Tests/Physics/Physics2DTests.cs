/*
 * Exercises 2D bodies, contacts, triggers, hinges and queries through the same headless rig as the
 * 3D tests. Circle, Box and Chain build the scenes, and Recorder2D is added to an object to log
 * the callbacks it receives. A test opens the rig first, builds its objects, steps, then compares
 * positions, recorded events or joint state with values worked out from the layout. The query test
 * does not step at all, so its colliders must be visible as soon as they are made.
 */
using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Simulation;

public class Physics2DTests
{
    sealed class Recorder2D : Behaviour
    {
        public readonly List<Collision2D> Contacts = new();
        public readonly List<Collider2D> Triggers = new();
        public Action<Collider2D>? OnTrigger { get; set; }
        protected internal override void OnContactBegin2D(Collision2D collision) => Contacts.Add(collision);
        /// <summary>
        /// The collider is stored before the callback runs, so a callback that counts Triggers
        /// already finds the current one in it.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) { Triggers.Add(other); OnTrigger?.Invoke(other); }
        /// <summary>
        /// Compares object identity, not names. Entering the same object twice counts as two, which
        /// is how a repeated event is caught.
        /// </summary>
        public int TriggersWith(SceneObject o) => Triggers.Count(c => ReferenceEquals(c.SceneObject, o));
    }

    /// <summary>
    /// A null type adds no Rigidbody2D at all and leaves a bare collider. The default here is a
    /// dynamic body, whereas Box defaults to none.
    /// </summary>
    static SceneObject Circle(Vector2 at, RigidbodyType2D? type = RigidbodyType2D.Dynamic, float radius = 0.5f, bool trigger = false, string name = "Circle")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        if (type is { } t) o.AddComponent<Rigidbody2D>().BodyType = t;
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    static SceneObject Box(Vector2 at, Vector2 size, RigidbodyType2D? type = null, bool trigger = false, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        if (type is { } t) o.AddComponent<Rigidbody2D>().BodyType = t;
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Free fall for one second is 9.81 / 2, about 4.9, and half the gravity scale gives about
    /// 2.45. Rows that must not move have a range of 0 to 0.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 1f, 4.7f, 5.2f)]
    [InlineData(RigidbodyType2D.Dynamic, 0.5f, 2.3f, 2.65f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, 0f, 0f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 0f, 0f)]
    [InlineData(RigidbodyType2D.Static, 1f, 0f, 0f)]
    public void BodyTypesAndGravityScale(RigidbodyType2D type, float gravityScale, float minDrop, float maxDrop)
    {
        using var rig = new PhysicsRig();
        var o = Circle(new Vector2(0, 10), type);
        var rb = o.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = gravityScale;
        rig.StepSeconds(1f);
        float drop = 10f - o.Transform.Position.Y;
        // The small margin keeps the 0 to 0 rows from failing on float rounding.
        Assert.InRange(drop, minDrop - 1e-4f, maxDrop + 1e-4f);
        if (type == RigidbodyType2D.Dynamic && gravityScale == 1f) Assert.InRange(rb.Velocity.Y, -10.2f, -9.4f);
    }

    [Fact]
    public void PoseGoesToXYAndTheZRotationKeepingDepth()
    {
        using var rig = new PhysicsRig();
        var o = Box(new Vector2(0, 0), Vector2.One, RigidbodyType2D.Dynamic);
        // The depth is set after Box has placed the object at z = 0, since the helper takes only a
        // 2D position.
        o.Transform.Position = new Vector3(0, 0, 7);
        var rb = o.GetComponent<Rigidbody2D>()!;
        // Gravity and angular drag are off so that both speeds stay constant: one second at 1
        // unit/s and 90 degrees/s should give x = 1 and a turn of 90.
        rb.GravityScale = 0;
        rb.AngularDrag = 0;
        rig.Step();
        rb.Velocity = new Vector2(1, 0);
        rb.AngularVelocity = 90f;
        rig.StepSeconds(1f);
        Assert.Equal(1f, o.Transform.Position.X, 1);
        // Compared exactly, unlike X: the simulation has no say over depth, so writing the pose
        // back must leave Z untouched.
        Assert.Equal(7f, o.Transform.Position.Z);
        Assert.Equal(90f, o.Transform.EulerAngles.Z, 0);
        Assert.Equal(90f, rb.Rotation, 0);
    }

    [Fact]
    public void ContactBeginsOnceOnBothSides()
    {
        using var rig = new PhysicsRig();
        // Centred at -0.5 and 1 high, the ground has its top at y = 0, so a ball of radius 0.5
        // comes to rest with its centre at 0.5.
        var ground = Box(new Vector2(0, -0.5f), new Vector2(40, 1), name: "Ground");
        var ball = Circle(new Vector2(0, 3));
        var gRec = ground.AddComponent<Recorder2D>();
        var bRec = ball.AddComponent<Recorder2D>();
        rig.StepSeconds(3f);
        // Exactly one entry after three seconds: lying on the ground must not report the beginning
        // of the contact again.
        var c = Assert.Single(bRec.Contacts);
        Assert.Same(ground, c.Other);
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}");
        // Falling 2.5 units, from 3 to 0.5, gives sqrt(2 * 9.81 * 2.5), about 7. The ball moves
        // down, so a positive Y means that the value is the other body's velocity relative to the
        // ball.
        Assert.True(c.RelativeVelocity.Y > 6f);
        Assert.Single(gRec.Contacts);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    public enum Kind { Static, Kinematic, Dynamic }

    [Theory]
    [InlineData(Kind.Dynamic, false, Kind.Static, true, 1)]
    [InlineData(Kind.Kinematic, true, Kind.Dynamic, false, 1)]    // the cutter sweeping through a chain link
    [InlineData(Kind.Kinematic, true, Kind.Kinematic, false, 1)]  // found by our own overlap pass
    [InlineData(Kind.Kinematic, false, Kind.Static, true, 1)]
    [InlineData(Kind.Static, false, Kind.Static, true, 0)]
    public void TriggerEnteredOnceWhileCrossing(Kind mover, bool moverTrigger, Kind volume, bool volumeTrigger, int expected)
    {
        using var rig = new PhysicsRig();
        // The volume covers x from -1 to 1 and the mover is 0.5 wide, so they overlap while the
        // mover's centre is between -1.25 and 1.25. It starts clear of the volume at -4 and ends
        // clear on the other side.
        var v = Box(Vector2.Zero, new Vector2(2, 2), Type(volume), volumeTrigger, "Volume");
        var m = Box(new Vector2(-4, 0), new Vector2(0.5f, 0.5f), Type(mover), moverTrigger, "Mover");
        foreach (var o in new[] { v, m }) if (o.GetComponent<Rigidbody2D>() is { } rb) rb.GravityScale = 0;
        var vRec = v.AddComponent<Recorder2D>();
        var mRec = m.AddComponent<Recorder2D>();
        var mrb = m.GetComponent<Rigidbody2D>();
        // A dynamic mover gets its speed once. The other two kinds are moved by hand in the loop,
        // 0.08 per step, which makes 8 units in 100 steps and ends near x = 4.
        if (mover == Kind.Dynamic) mrb!.Velocity = new Vector2(4, 0);
        for (int i = 0; i < 100; i++)
        {
            // A kinematic body is moved through its Rigidbody2D. A static mover has no body, so
            // mrb is null there and its transform is shifted instead.
            if (mover == Kind.Kinematic) mrb!.MovePosition(mrb.Position + new Vector2(4 * 0.02f, 0));
            else if (mover == Kind.Static) m.Transform.Position += new Vector3(4 * 0.02f, 0, 0);
            rig.Step();
        }
        // Without this, the row that expects no events could pass simply because the mover never
        // reached the volume.
        Assert.True(m.Transform.Position.X > 3.5f);
        Assert.Equal(expected, mRec.TriggersWith(v));
        Assert.Equal(expected, vRec.TriggersWith(m));
        // Every row has a trigger on at least one side, so the pair may report trigger entries but
        // not a contact.
        Assert.Empty(mRec.Contacts);
        // The moving trigger has to pass through a dynamic body without pushing it.
        if (volume == Kind.Dynamic) Assert.Equal(0f, v.Transform.Position.X, 3);
    }

    /// <summary>
    /// Static becomes null, which Box takes as no Rigidbody2D, so here it means a collider alone
    /// and not a body of type Static.
    /// </summary>
    static RigidbodyType2D? Type(Kind k) => k switch
    {
        Kind.Dynamic => RigidbodyType2D.Dynamic,
        Kind.Kinematic => RigidbodyType2D.Kinematic,
        _ => null,
    };

    /// <summary>A chain the way the rope kit makes one: links cloned from a template whose hinge anchors sit
    /// half a link up and down, connected to the previous body with the automatic anchor switched off.</summary>
    static (SceneObject Top, List<SceneObject> Links) Chain(int count)
    {
        // Needs a count of at least 1, because the first link is adjusted after the loop. Link i
        // is centred at 9.5 - i, so its upper anchor is at 10 - i, the same height as the lower
        // anchor of the link before it. The joints thus start closed and need no pull to meet.
        var top = new SceneObject("TargetA");
        top.Transform.Position = new Vector3(0, 10, 0);
        top.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var template = new SceneObject("Link") { Tag = "Chain" };
        template.AddComponent<Rigidbody2D>().Mass = 0.2f;
        // Shorter than the spacing of 1, so neighbouring links begin with 0.2 between their
        // colliders.
        template.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.8f);
        var hinge = template.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(0, 0.5f);
        hinge.ConnectedAnchor = new Vector2(0, -0.5f);
        // The template stays in the scene, so it is switched off to keep it from falling or
        // colliding with the chain. Its clones therefore have to be switched on one by one.
        template.SetActive(false);
        var links = new List<SceneObject>();
        Rigidbody2D previous = top.GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < count; i++)
        {
            var link = SceneObject.Clone(template, new Vector3(0, 9.5f - i, 0), Quaternion.Identity);
            link.SetActive(true);
            var h = link.GetComponent<HingeJoint2D>()!;
            h.ConnectedBody = previous;
            // Turned off so that the anchor copied from the template is kept and not replaced by
            // one worked out from the current poses.
            h.AutoConfigureConnectedAnchor = false;
            previous = link.GetComponent<Rigidbody2D>()!;
            links.Add(link);
        }
        // The first link hangs from the top's own centre.
        links[0].GetComponent<HingeJoint2D>()!.ConnectedAnchor = Vector2.Zero;
        return (top, links);
    }

    [Fact]
    public void HingedChainHangsTogetherAndSwings()
    {
        using var rig = new PhysicsRig();
        var (top, links) = Chain(8);
        // A sideways push on the last link sets the whole chain swinging, which strains the joints
        // more than hanging still.
        links[^1].GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6, 0);
        float worst = 0;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            for (int k = 1; k < links.Count; k++)
            {
                // The lower end of one link and the upper end of the next should be the same world
                // point, so the distance between them is how far that joint has opened.
                var a = links[k - 1].Transform.TransformPoint(new Vector3(0, -0.5f, 0));
                var b = links[k].Transform.TransformPoint(new Vector3(0, 0.5f, 0));
                worst = MathF.Max(worst, Vector3.Distance(a, b));
            }
        }
        Assert.True(worst < 0.05f, $"links parted by {worst}");
        Assert.True(links[0].GetComponent<HingeJoint2D>()!.IsConnected);
        // The loop starts at the second link, so the joint to the top body is checked here.
        Assert.True(Vector3.Distance(top.Transform.Position, links[0].Transform.TransformPoint(new Vector3(0, 0.5f, 0))) < 0.05f);
    }

    [Fact]
    public void AutoConfiguredHingeHoldsTheBodyWhereItWas()
    {
        using var rig = new PhysicsRig();
        var (_, links) = Chain(3);
        var boat = Box(new Vector2(0.8f, 6.8f), new Vector2(1, 0.4f), RigidbodyType2D.Dynamic, name: "TargetB");
        rig.Step();
        // The automatic anchor is left on here, unlike in Chain, and the boat's own anchor stays
        // at its default.
        boat.AddComponent<HingeJoint2D>().ConnectedBody = links[^1].GetComponent<Rigidbody2D>();
        rig.Step();
        var hinge = boat.GetComponent<HingeJoint2D>()!;
        // The boat's centre, seen from the last link when the joint was made.
        Assert.True(Vector2.Distance(hinge.ConnectedAnchor, new Vector2(0.8f, -0.7f)) < 0.05f, $"connected anchor {hinge.ConnectedAnchor}");
        rig.StepSeconds(3f);
        var lastLink = links[^1].Transform;
        // After hanging for three seconds, the boat's centre must still lie on the point fixed in
        // the last link's space, however that link has turned.
        Assert.True(Vector3.Distance(boat.Transform.Position, lastLink.TransformPoint(new Vector3(hinge.ConnectedAnchor, 0))) < 0.05f);
    }

    [Fact]
    public void CuttingALinkDropsWhatHangsBelowIt()
    {
        using var rig = new PhysicsRig();
        var (_, links) = Chain(8);
        rig.StepSeconds(0.5f);
        SceneObject.Destroy(links[3]);
        rig.StepSeconds(1f);
        // Links 0 to 2 started at 9.5, 8.5 and 7.5 and still hang from the top, so they stay above
        // 6.
        Assert.All(links.Take(3), l => Assert.True(l.Transform.Position.Y > 6f));
        // Link 4 is the highest of the loose ones. It started at 5.5, and a second of free fall
        // takes it to about 0.6.
        Assert.All(links.Skip(4), l => Assert.True(l.Transform.Position.Y < 3f, $"{l.Transform.Position}"));
        // The hinge component is still on link 4, but the body it was connected to is gone, and it
        // has to report that.
        Assert.False(links[4].GetComponent<HingeJoint2D>()!.IsConnected);
    }

    [Theory]
    [InlineData(-30f, 30f, -30f)]
    [InlineData(-60f, 10f, -60f)]
    [InlineData(0f, 45f, 0f)]
    public void HingeLimitsHold2D(float min, float max, float expected)
    {
        using var rig = new PhysicsRig();
        // Centre and anchor put the pivot at (0, 10), the point from which the angle is measured
        // below. The bar starts level, so that pose is angle 0.
        var bar = Box(new Vector2(1, 10), new Vector2(2, 0.2f), RigidbodyType2D.Dynamic, name: "Bar");
        bar.GetComponent<Rigidbody2D>()!.AngularDrag = 2f;
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0);
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(min, max);
        rig.StepSeconds(3f);
        var d = bar.Transform.Position - new Vector3(0, 10, 0);
        // The library lets a limit give by its angular slop of two degrees.
        Assert.InRange(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg, expected - 2.5f, expected + 0.5f);
        Assert.InRange(hinge.JointAngle, expected - 2.5f, expected + 0.5f);
    }

    [Fact]
    public void RaysAndCircleOverlaps()
    {
        using var rig = new PhysicsRig();
        // Along the X axis the link's near face is at 2.8, the sensor's at 1.2 and the far
        // circle's at 7.5. These are the distances the rays below should find.
        var link = Box(new Vector2(3, 0), new Vector2(0.4f, 1), RigidbodyType2D.Kinematic, name: "Link");
        link.Tag = "Chain";
        var sensor = Circle(new Vector2(1.5f, 0), null, 0.3f, trigger: true, name: "Sensor");
        var far = Circle(new Vector2(8, 0), null, 0.5f, name: "Far");
        far.Layer = Layers.Water;

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(hit);
        Assert.Same(sensor, hit.SceneObject);
        Assert.Equal(1.2f, hit.Distance, 2);
        hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, hitTriggers: false);
        Assert.Same(link, hit.SceneObject);
        Assert.Equal(2.8f, hit.Point.X, 2);
        Assert.Equal(-1f, hit.Normal.X, 2);
        // The mask lets the ray pass the sensor and the link, although both are nearer.
        hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, 1 << Layers.Water);
        Assert.Same(far, hit.SceneObject);
        // A reach of 1 stops short of the sensor at 1.2. The hit converts to false when nothing
        // was struck.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));

        // The circle covers x from 1 to 3 on the axis, so it touches the sensor and the link's
        // face at 2.8. The names are sorted so that the order in which colliders are returned does
        // not matter.
        var found = Physics2D.OverlapCircleAll(new Vector2(2, 0), 1f).Select(c => c.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Link", "Sensor" }, found);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 5), 1f));
    }
}
