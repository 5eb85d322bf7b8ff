using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Base of the 3D joints. A joint ties the rigid body on its own object to <see cref="ConnectedBody"/>, or to
/// a fixed point in the world when that is null. <see cref="Anchor"/> is in the own object's local space;
/// <see cref="ConnectedAnchor"/> in the connected body's (in the world's without one). With
/// <see cref="AutoConfigureConnectedAnchor"/> (the default) the connected anchor is placed where the anchor
/// is when the joint is made, so nothing jumps. The joint goes when it is destroyed or disabled, and when
/// either body goes; setting <see cref="ConnectedBody"/> re-connects it before the next physics step.
/// Jointed bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? _connectedBody;
    Vector3 _anchor;
    Vector3 _connectedAnchor;
    bool _autoConfigure = true;
    float _breakForce = float.PositiveInfinity;
    bool _enableCollision;

    // Owned by the physics world.
    internal WorldLink<PhysicsWorld, BodyActor> _link;
    internal bool _built;
    internal bool _partnered;
    internal readonly List<Constraint> _constraints = new(3);

    [SceneField]
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            Rebuild();
        }
    }

    [SceneField]
    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_anchor == value) return; _anchor = value; Rebuild(); }
    }

    [SceneField]
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { if (_connectedAnchor == value) return; _connectedAnchor = value; if (!_autoConfigure) Rebuild(); }
    }

    [SceneField]
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { if (_autoConfigure == value) return; _autoConfigure = value; Rebuild(); }
    }

    /// <summary>The joint breaks (and is destroyed) when the force holding it exceeds this.</summary>
    [SceneField]
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(0f, value);
    }

    [SceneField]
    public bool EnableCollision
    {
        get => _enableCollision;
        set { if (_enableCollision == value) return; _enableCollision = value; Rebuild(); }
    }

    /// <summary>True while the joint holds in the simulation.</summary>
    public bool IsConnected => _built;

    /// <summary>The force the joint applied in the last physics step, if it holds.</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>The connected body is set but gone (destroyed): the joint holds nothing.</summary>

    internal Rigidbody? ConnectedBodyRaw => _connectedBody;

    /// <summary>Asks the world to build the joint again before the next physics step.</summary>
    protected void Rebuild() => _link.World?.JointChanged(this);

    /// <summary>Creates the joint's constraints. Anchors are given in world space.</summary>
    internal abstract void Build(in JointFrame frame, List<Constraint> into);

    /// <summary>Called every physics substep for joints that act by forces rather than constraints.</summary>
    internal virtual void SubStep(float dt) { }

    internal virtual bool UsesSubSteps => false;

    /// <summary>The force of the last step, from the constraint that holds the bodies together.</summary>
    internal virtual float MeasureForce(float substepDt)
    {
        foreach (var c in _constraints)
            if (c is BallSocket b) return b.Impulse.ToNumerics().Length() / substepDt;
        return 0f;
    }

    /// <summary>Records the auto-configured connected anchor without asking for a rebuild.</summary>
    internal void SetConfiguredAnchor(Vector3 connectedAnchor) => _connectedAnchor = connectedAnchor;
}

/// <summary>Everything a joint needs to make its constraints.</summary>
internal readonly struct JointFrame
{
    public required Jitter2.World World { get; init; }
    public required JRigidBody Body1 { get; init; }
    public required JRigidBody Body2 { get; init; }
    public required Vector3 WorldAnchor { get; init; }
    public required Vector3 WorldConnectedAnchor { get; init; }
    /// <summary>Rotation of the joint's own body.</summary>
    public required Quaternion Rotation { get; init; }
}
