/*
 * Times one scene stepped by the engine against the same scene stepped by Jitter2 alone, and
 * prints both medians and their ratio. SceneSpec.Make computes every position once; BuildEngine
 * turns them into scene objects with components, and RawWorld turns them into bodies, shapes and
 * constraints. Run creates the host first, then the scene, then the raw world, and warms both up
 * before it times them in alternating passes. The ratio means something only while masses,
 * damping, joint limits, substeps and solver iterations agree on both sides, so a change in one
 * builder needs its twin in the other.
 */
using System.Diagnostics;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Bench;

/// <summary>
/// The physics step of a busy level: 10 ropes of 20 segments, each holding a load, and 30 free bodies on the
/// ground. The engine's step (sync, simulation, callbacks) is timed against the library alone stepping the
/// same bodies, shapes and joints in the same run, and the engine's allocation per step is counted.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    /// <summary>
    /// With these counts RawWorld creates 10 x (1 anchor + 20 segments + 1 load) + 30 free bodies +
    /// 1 ground = 251 bodies, and 10 x 21 = 210 joins of three constraints each.
    /// </summary>
    const int RopeCount = 10;
    const int SegmentCount = 20;
    const int FreeBodyCount = 30;
    /// <summary>
    /// These steps run on both worlds before any clock starts, so JIT work and first-use buffer
    /// growth stay out of the times and the byte count.
    /// </summary>
    const int Warmup = 300;
    const int Rounds = 10;
    /// <summary>
    /// Each side gets 10 x 200 = 2000 timed steps; the same product later divides the engine's
    /// bytes.
    /// </summary>
    const int StepsPerRound = 200;

    public void Run()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.GetModule<PhysicsWorld>()!;
        var scene = SceneSpec.Make();
        BuildEngine(scene);
        // The solver iterations are read from the engine's world, so the baseline follows them if
        // the engine's setting changes.
        var raw = new RawWorld(scene, world.SolverIterations);

        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < Warmup; i++)
        {
            StepEngine(world, dt);
            raw.Step(dt);
        }

        var engineTimes = new List<double>();
        var rawTimes = new List<double>();
        long engineBytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            // Alternate which goes first so that neither gains from a warmer cache.
            for (int pass = 0; pass < 2; pass++)
            {
                // Round 0 runs engine then library, round 1 library then engine, so each side gets
                // exactly one pass in every round.
                bool engineNow = (r + pass) % 2 == 0;
                // This counter covers the calling thread alone, so bytes allocated on other
                // threads do not enter the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < StepsPerRound; i++)
                {
                    if (engineNow) StepEngine(world, dt);
                    else raw.Step(dt);
                }
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Milliseconds for the whole pass become microseconds per step: a pass of 20 ms
                // gives 20 x 1000 / 200 = 100 us.
                double us = sw.Elapsed.TotalMilliseconds * 1000.0 / StepsPerRound;
                if (engineNow) { engineTimes.Add(us); engineBytes += bytes; }
                else rawTimes.Add(us);
            }
        }

        engineTimes.Sort();
        rawTimes.Sort();
        // With ten sorted rounds the index is 5, the upper of the two middle values.
        double engine = engineTimes[engineTimes.Count / 2];
        double library = rawTimes[rawTimes.Count / 2];
        // An engine step of 130 us against 100 us for the library gives (1.3 - 1) x 100 = 30 %.
        double overhead = (engine / library - 1.0) * 100.0;
        double bytesPerStep = (double)engineBytes / (Rounds * StepsPerRound);
        Console.WriteLine($"scene: {RopeCount} ropes x {SegmentCount} segments + {FreeBodyCount} free bodies; {world.BodyCount} bodies, {world.JointCount} joints, {PhysicsWorld.SubstepsPerStep} substeps, solver {world.SolverIterations}");
        Console.WriteLine($"engine step (median of {Rounds} x {StepsPerRound}):  {engine,8:F1} us");
        Console.WriteLine($"library alone, same bodies and joints:     {library,8:F1} us");
        Console.WriteLine($"engine overhead: {overhead:F1} % (goal < 30 %)");
        Console.WriteLine($"engine allocation in steady state: {bytesPerStep:F1} bytes per step (goal 0)");
    }

    /// <summary>
    /// Calls the physics module directly instead of stepping the host, so the rest of a frame's
    /// work is not timed.
    /// </summary>
    static void StepEngine(PhysicsWorld world, float dt) => world.PhysicsStep(dt);

    static void BuildEngine(SceneSpec scene)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = Layers.Ground };
        ground.Transform.Position = scene.GroundCenter;
        ground.AddComponent<BoxCollider>().Size = scene.GroundSize;

        foreach (var rope in scene.Ropes)
        {
            var anchor = new SceneObject("Rope");
            anchor.Transform.Position = rope.Anchor;
            // Trails one body behind the loop: it starts as the kinematic anchor and then becomes
            // each new segment, which is how the chain gets linked in order.
            var previous = anchor.AddComponent<Rigidbody>();
            previous.IsKinematic = true;
            var load = new SceneObject("Load");
            load.Transform.Position = rope.Load;
            load.AddComponent<Rigidbody>().Mass = 1f;
            load.AddComponent<BoxCollider>().Size = new Vector3(SceneSpec.LoadSize);
            for (int i = 0; i < rope.Segments.Length; i++)
            {
                var s = new SceneObject("Joint_" + (i + 1), anchor.Transform) { Tag = "mrope", Layer = Layers.Rope };
                s.Transform.Position = rope.Segments[i];
                var body = s.AddComponent<Rigidbody>();
                body.Mass = SceneSpec.SegmentMass;
                body.Drag = SceneSpec.SegmentDrag;
                var sphere = s.AddComponent<SphereCollider>();
                sphere.Radius = SceneSpec.SegmentRadius;
                // Neighbouring segments lie 12 / 20 = 0.6 apart but are 1.0 across, so their
                // spheres overlap from the start; as solid colliders they would push the rope
                // apart.
                sphere.IsTrigger = true;
                var joint = s.AddComponent<CharacterJoint>();
                Configure(joint);
                joint.ConnectedBody = previous;
                previous = body;
            }
            // After the loop the last segment is in previous, so this joint hangs the load on the
            // rope's end and brings the rope to 21 joints.
            var holder = load.AddComponent<CharacterJoint>();
            Configure(holder);
            holder.ConnectedBody = previous;
        }

        foreach (var b in scene.Bodies)
        {
            var o = new SceneObject("Body");
            o.Transform.Position = b.Position;
            o.AddComponent<Rigidbody>().Mass = b.Mass;
            if (b.Sphere) o.AddComponent<SphereCollider>().Radius = b.Size / 2f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(b.Size);
        }
    }

    /// <summary>
    /// Gives every rope joint the same axis and limits. RawWorld.Join builds its constraints from
    /// the same constants, and the two must stay equivalent.
    /// </summary>
    static void Configure(CharacterJoint j)
    {
        j.SwingAxis = SceneSpec.SwingAxis;
        j.LowTwistLimit = new SoftJointLimit(SceneSpec.LowTwist);
        j.HighTwistLimit = new SoftJointLimit(SceneSpec.HighTwist);
        j.Swing1Limit = new SoftJointLimit(SceneSpec.Swing1);
        j.Swing2Limit = new SoftJointLimit(SceneSpec.Swing2);
    }

    /// <summary>One description of the scene, built twice: through the engine and straight into the library.</summary>
    sealed class SceneSpec
    {
        public const float SegmentMass = 0.1f;
        public const float SegmentDrag = 0.1f;
        public const float SegmentRadius = 0.5f;
        public const float LoadSize = 0.6f;
        public const float LowTwist = -100f, HighTwist = 100f, Swing1 = 20f, Swing2 = 40f;
        public static readonly Vector3 SwingAxis = new(1, 1, 1);

        /// <summary>
        /// A box 1 high centred at -0.5 has its top face at y = 0, so the heights of the free
        /// bodies below are heights above the ground.
        /// </summary>
        public Vector3 GroundCenter = new(0, -0.5f, 0);
        public Vector3 GroundSize = new(200, 1, 200);
        public readonly List<RopeSpec> Ropes = new();
        public readonly List<BodySpec> Bodies = new();

        public static SceneSpec Make()
        {
            var s = new SceneSpec();
            for (int r = 0; r < RopeCount; r++)
            {
                // Anchors stand 6 apart and symmetric about x = 0, from -27 for the first rope to
                // 9 x 6 - 27 = 27 for the last.
                var anchor = new Vector3(r * 6f - 27f, 26f, 10f);
                // Hung at 40 degrees so that every rope swings for the whole run.
                float a = 40f * MathF.PI / 180f;
                // The offset is about (7.7, -9.2, 0), exactly 12 long, which puts the load near y
                // = 16.8, well above the highest free body's start at 5.8.
                var load = anchor + new Vector3(MathF.Sin(a), -MathF.Cos(a), 0) * 12f;
                var segments = new Vector3[SegmentCount];
                // The first segment sits at 1/20 of the way, not on the anchor, and the last at
                // 20/20, which is the load's own position.
                for (int i = 0; i < SegmentCount; i++) segments[i] = Vector3.Lerp(anchor, load, (i + 1f) / SegmentCount);
                s.Ropes.Add(new RopeSpec(anchor, load, segments));
            }
            for (int i = 0; i < FreeBodyCount; i++)
            {
                // Fills a wall of 6 columns and 5 rows. Body 13 gets column 1, row 2, position
                // (-2.5, 3.2, -6), a box because 13 is odd, and mass 1 + 13 % 3 = 2.
                int col = i % 6, row = i / 6;
                s.Bodies.Add(new BodySpec(new Vector3(col * 1.5f - 4f, 0.6f + row * 1.3f, -6f + (row % 2) * 0.4f), i % 2 == 0, 1.0f, 1f + i % 3));
            }
            return s;
        }
    }

    /// <summary>
    /// Segments run from the anchor towards the load, and both builders rely on that order to join
    /// each one to its predecessor.
    /// </summary>
    sealed record RopeSpec(Vector3 Anchor, Vector3 Load, Vector3[] Segments);

    /// <summary>
    /// Size is the diameter of a sphere or the edge of a cube, so the builders halve it for a
    /// radius only.
    /// </summary>
    sealed record BodySpec(Vector3 Position, bool Sphere, float Size, float Mass);

    /// <summary>The same scene in the library with nothing of ours around it. The segments' spheres are triggers,
    /// which push nothing: the leanest way to have that is to drop their pairs before any narrow-phase work, so
    /// this baseline does not even look for trigger overlaps (the engine does, and reports them).</summary>
    sealed class RawWorld : IBroadPhaseFilter
    {
        readonly World _world = new();

        /// <summary>
        /// Adds no behaviour to the sphere; its type alone is what Filter looks for.
        /// </summary>
        sealed class TriggerSphere(float r) : SphereShape(r);

        public RawWorld(SceneSpec scene, (int, int) iterations)
        {
            _world.SubstepCount = PhysicsWorld.SubstepsPerStep;
            _world.SolverIterations = iterations;
            _world.Gravity = new JVector(0, -9.81f, 0);
            _world.BroadPhaseFilter = this;
            float dt = Time.FixedDeltaTime;

            var ground = _world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.Position = J(scene.GroundCenter);
            ground.AddShape(new BoxShape(J(scene.GroundSize)));

            foreach (var rope in scene.Ropes)
            {
                var anchor = _world.CreateRigidBody();
                anchor.MotionType = MotionType.Kinematic;
                anchor.Position = J(rope.Anchor);
                anchor.Damping = (0, 0);
                var previous = anchor;
                for (int i = 0; i < rope.Segments.Length; i++)
                {
                    var seg = _world.CreateRigidBody();
                    seg.Position = J(rope.Segments[i]);
                    // Preserve leaves mass and inertia alone while the shape is added, so the
                    // body's mass comes from the SetMassInertia call that follows, not from the
                    // shape's volume.
                    seg.AddShape(new TriggerSphere(SceneSpec.SegmentRadius), MassInertiaUpdateMode.Preserve);
                    seg.SetMassInertia(SceneSpec.SegmentMass);
                    // Drag is a rate per second, so it is multiplied by the step length to get the
                    // share lost per step. The second value damps rotation, with the same 0.05
                    // rate for loads and free bodies.
                    seg.Damping = (SceneSpec.SegmentDrag * dt, 0.05f * dt);
                    Join(seg, previous, rope.Segments[i]);
                    previous = seg;
                }
                var load = _world.CreateRigidBody();
                load.Position = J(rope.Load);
                load.AddShape(new BoxShape(SceneSpec.LoadSize), MassInertiaUpdateMode.Preserve);
                load.SetMassInertia(1f);
                load.Damping = (0, 0.05f * dt);
                Join(load, previous, rope.Load);
            }

            foreach (var b in scene.Bodies)
            {
                var body = _world.CreateRigidBody();
                body.Position = J(b.Position);
                body.AddShape(b.Sphere ? new SphereShape(b.Size / 2f) : new BoxShape(b.Size), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(b.Mass);
                body.Damping = (0, 0.05f * dt);
            }
        }

        /// <summary>
        /// Does the work of one CharacterJoint with three constraints: the ball socket pins the
        /// bodies together at the given world point, the twist limit bounds rotation about X, and
        /// the cone bounds the swing.
        /// </summary>
        void Join(JRigidBody body, JRigidBody previous, Vector3 at)
        {
            var ball = _world.CreateConstraint<BallSocket>(body, previous);
            ball.Initialize(J(at));
            var axis = JVector.UnitX;
            // The cross product yields a direction perpendicular to the twist axis: (1,1,1)
            // crossed with X is (0, 1, -1) before scaling. A swing axis parallel to X would give a
            // zero vector, which has no direction to normalize.
            var reference = JVector.Normalize(JVector.Cross(J(Vector3.Normalize(SceneSpec.SwingAxis)), axis));
            var twist = _world.CreateConstraint<TwistAngle>(body, previous);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(SceneSpec.LowTwist, SceneSpec.HighTwist));
            var cone = _world.CreateConstraint<EllipticalConeLimit>(body, previous);
            // The two limits make the cone elliptical: 20 degrees of swing one way and 40 the
            // other, each measured from zero.
            cone.Initialize(axis, reference, new AngularLimit(JAngle.FromDegree(0), JAngle.FromDegree(SceneSpec.Swing1)),
                new AngularLimit(JAngle.FromDegree(0), JAngle.FromDegree(SceneSpec.Swing2)));
        }

        static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        /// <summary>
        /// Returning false drops the pair, so one trigger sphere on either side is enough; loads,
        /// free bodies and the ground still collide with one another.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => proxyA is not TriggerSphere && proxyB is not TriggerSphere;

        /// <summary>
        /// False keeps the library's step on the calling thread, without its worker threads.
        /// </summary>
        public void Step(float dt) => _world.Step(dt, false);
    }
}
