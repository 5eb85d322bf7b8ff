using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace CragRescue.Engine.Physics;

/// <summary>
/// The 3D simulation of a launch. Each fixed step it, in order: takes in components that came or went,
/// pushes transform changes into the bodies (teleports, kinematic moves) together with the forces added
/// since the last step, builds pending joints, simulates <see cref="SubstepsPerStep"/> substeps, writes the
/// dynamic bodies' poses into their transforms, finds the trigger overlaps the library never pairs (kinematic
/// and static bodies), and finally calls "contact began" and "trigger entered" on both objects.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeModule
{
    /// <summary>Joint limits only hold with substeps: four keep a 20-segment rope within 2 cm.</summary>
    public const int SubstepsPerStep = 4;

    /// <summary>Constraint and relaxation passes per substep. The library's default of 6 lets a swinging
    /// 20-segment rope stretch by 4 to 5 cm; 10 keeps it near 1.5 cm.</summary>
    public static readonly (int Solver, int Relaxation) DefaultSolverIterations = (10, 4);

    readonly JWorld _world;
    readonly CollisionFilter _filter;
    readonly WorldCore<PhysicsWorld, BodyActor, Rigidbody, Collider, Joint, Library> _core;
    readonly ActorList<BodyActor> _actors;
    readonly ShapeBuilder _builder = new();
    readonly List<Joint> _subStepJoints = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly List<IDynamicTreeProxy> _query = new();
    readonly List<RaycastHit> _hitScratch = new();
    readonly HashSet<Collider> _colliderSet = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _rayMask;
    bool _rayTriggers;
    float _dampingStep = -1f;
    bool _disposed;

    public PhysicsWorld()
    {
        _core = new(this, new Library(this));
        _actors = _core.Actors;
        _world = new JWorld();
        _world.SubstepCount = SubstepsPerStep;
        _world.SolverIterations = DefaultSolverIterations;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _filter = new CollisionFilter(this);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.PreSubStep += OnPreSubStep;
        _rayPre = AcceptRayProxy;
        _rayPost = static r => r.Lambda > 0f;
    }

    /// <summary>The 3D world of the current launch, if it has one.</summary>
    public static PhysicsWorld? Current => _current.Get();

    [PerLaunch] static CurrentModule<PhysicsWorld> _current;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _world.Gravity = value.ToJ();
            foreach (var a in _actors.All)
                if (a.IsDynamic)
                {
                    WakeBody(a.Body);
                    PrimeGravity(a);
                }
        }
    }

    /// <summary>A kinematic body whose transform jumped farther than this in one step is teleported rather than swept.</summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>Simulated bodies, static colliders included.</summary>
    public int BodyCount => _actors.Count;

    /// <summary>Joints that currently hold.</summary>
    public int JointCount => _core.BuiltJoints.Count;

    /// <summary>Collider pairs that currently touch or overlap.</summary>
    public int TouchingPairCount => _core.Tracker.PairCount;

    /// <summary>
    /// The library's contact solver is marked to be compiled fully optimised at run time, never ahead of time, and
    /// compiling it takes 15 to 25 ms: without this, the first body to land in a launch drops a frame. This steps
    /// a world of its own on a worker (a box and a ball dropped on a floor) so the solver is compiled before any
    /// level needs it. The world shares nothing with a launch's (see <see cref="Hosting.LaunchWarmUp"/>).
    /// </summary>
    public static Task WarmUpContactSolver() => Task.Run(static () =>
    {
        var world = new JWorld { SubstepCount = SubstepsPerStep, SolverIterations = DefaultSolverIterations };
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new Jitter2.Collision.Shapes.BoxShape(10f, 1f, 10f));
            floor.MotionType = Jitter2.Dynamics.MotionType.Static;
            var box = world.CreateRigidBody();
            box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            box.Position = new JVector(0f, 1.2f, 0f);
            var ball = world.CreateRigidBody();
            ball.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.5f));
            ball.Position = new JVector(2f, 1.2f, 0f);
            for (int i = 0; i < 30; i++) world.Step(1f / 60f, false);
        }
        finally { world.Dispose(); }
    });

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _world.PreSubStep -= OnPreSubStep;
            _core.Tracker.Clear();
            _world.Dispose();
        }
        base.Dispose();
    }
}
