using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace CragRescue.Engine.Physics;

/// <summary>
/// The 2D simulation of a launch, in the XY plane. Each fixed step follows the 3D world's order: components in,
/// transform changes and forces into the bodies, pending hinges, one library step, poses back into the
/// transforms, then the overlaps the library never pairs (kinematic and static triggers) and finally the
/// "contact began" and "trigger entered" callbacks on both objects.
/// </summary>
public sealed partial class Physics2DWorld : RuntimeModule
{
    readonly AWorld _world;
    readonly Body _ground;
    readonly WorldCore<Physics2DWorld, Body2DActor, Rigidbody2D, Collider2D, HingeJoint2D, Library> _core;
    readonly ActorList<Body2DActor> _actors;
    readonly List<Fixture> _query = new();
    readonly HashSet<Collider2D> _colliderSet = new();
    readonly QueryReportFixtureDelegate _collect;
    readonly RayCastReportFixtureDelegate _rayReport;
    SolverIterations _iterations;
    int _rayMask;
    bool _rayTriggers;
    Fixture? _rayFixture;
    AVector2 _rayPoint, _rayNormal;
    float _rayFraction;
    bool _disposed;

    public Physics2DWorld()
    {
        _core = new(this, new Library(this));
        _actors = _core.Actors;
        _world = new AWorld(new AVector2(0f, -9.81f));
        _ground = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        _world.ContactManager.ContactFilter = ShouldCollide;
        _iterations = new SolverIterations
        {
            VelocityIterations = 10,
            PositionIterations = 8,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        _collect = f => { _query.Add(f); return true; };
        _rayReport = OnRayHit;
    }

    public static Physics2DWorld? Current => _current.Get();

    [PerLaunch] static CurrentModule<Physics2DWorld> _current;

    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!AetherMath.IsFinite(value)) return;
            _world.Gravity = value.ToA();
            foreach (var a in _actors.All) if (a.IsDynamic) a.Body.Awake = true;
        }
    }

    /// <summary>Velocity and position passes per step; chains of hinged links need more than the library's default.</summary>
    public (int Velocity, int Position) SolverIterations
    {
        get => (_iterations.VelocityIterations, _iterations.PositionIterations);
        set { _iterations.VelocityIterations = Math.Max(1, value.Velocity); _iterations.PositionIterations = Math.Max(1, value.Position); }
    }

    public float KinematicTeleportDistance { get; set; } = 5f;

    public int BodyCount => _actors.Count;
    public int JointCount => _core.BuiltJoints.Count;

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _core.Tracker.Clear();
            _world.Clear();
        }
        base.Dispose();
    }
}
