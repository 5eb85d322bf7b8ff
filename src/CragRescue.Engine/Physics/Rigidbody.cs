using System.Numerics;
using Jitter2.Dynamics;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Puts its object under the 3D simulation. Dynamic bodies fall and collide and write their pose into the
/// transform after every physics step; moving a dynamic body's transform by hand teleports it. Kinematic bodies
/// follow their transform: a move between steps becomes a velocity for the next step, so they push what they
/// meet. Every change wakes the body.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;

    // Velocities to start with while the body is not simulated (not yet enabled, or kinematic).
    Vector3 _velocity;
    Vector3 _angularVelocity;

    // Owned by the physics world.
    internal WorldLink<PhysicsWorld, BodyActor> _link;
    internal Vector3 _pendingVelocityChange;
    internal Vector3 _pendingAngularImpulse;
    internal Vector3 _pendingAngularVelocityChange;

    [SceneField, SceneRange(1e-4, 100_000)]
    public float Mass
    {
        get => _mass;
        set
        {
            value = float.IsFinite(value) ? Math.Max(value, 1e-7f) : 1f;
            if (_mass == value) return;
            _mass = value;
            _link.World?.BodyMassChanged(this);
        }
    }

    /// <summary>Linear drag: the share of the velocity lost per second, roughly.</summary>
    [SceneField]
    public float Drag
    {
        get => _drag;
        set { value = Math.Max(0f, value); if (_drag == value) return; _drag = value; _link.World?.BodyDampingChanged(this); }
    }

    [SceneField]
    public float AngularDrag
    {
        get => _angularDrag;
        set { value = Math.Max(0f, value); if (_angularDrag == value) return; _angularDrag = value; _link.World?.BodyDampingChanged(this); }
    }

    [SceneField]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            _link.World?.BodyGravityChanged(this);
        }
    }

    /// <summary>Switching takes effect at once: a body made kinematic stops and follows its transform; a body
    /// made dynamic starts from rest (or from a velocity set while it was kinematic).</summary>
    [SceneField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _link.World?.BodyTypeChanged(this);
        }
    }

    [SceneField]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            _link.World?.BodyConstraintsChanged(this);
        }
    }

    /// <summary>No rotation about any axis (the character keeps standing).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity. A kinematic body reports the velocity of its last move.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (_link.Actor is null) return _velocity;
            if (_isKinematic) return _link.Actor.KinematicVelocity;
            return _link.Actor.Body.Velocity.ToNumerics();
        }
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (_link.Actor is null || _isKinematic) { _velocity = value; return; }
            _link.Actor.Body.Velocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (_link.Actor is null) return _angularVelocity;
            if (_isKinematic) return _link.Actor.KinematicAngularVelocity;
            return _link.Actor.Body.AngularVelocity.ToNumerics();
        }
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (_link.Actor is null || _isKinematic) { _angularVelocity = value; return; }
            _link.Actor.Body.AngularVelocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>The body's simulated position (its transform's between steps).</summary>
    public Vector3 Position
    {
        get => _link.Actor is null ? Transform.Position : _link.Actor.Body.Position.ToNumerics();
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => _link.Actor is null ? Transform.Rotation : _link.Actor.Body.Orientation.ToNumerics();
        set => Transform.Rotation = value;
    }

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => _link.Actor is not null && !_link.Actor.Body.IsActive;

    /// <summary>Whether the body is part of the simulation now (enabled on an active object, in a world).</summary>
    public bool IsSimulated => _link.Actor is not null;

    // ---- forces ----

    /// <summary>Applies a force at the centre of mass. Continuous modes act over one physics step; every mode
    /// takes effect in the next physics step. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) return;
        float dt = Time.FixedDeltaTime;
        _pendingVelocityChange += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A torque about world axes. Force and impulse modes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) return;
        float dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: _pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: _pendingAngularVelocityChange += torque * dt; break;
            default: _pendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>
    /// The push of an explosion at <paramref name="explosionPosition"/>: it fades linearly to nothing at
    /// <paramref name="explosionRadius"/> (0 = no limit) and points away from a spot <paramref name="upwardsModifier"/>
    /// below the explosion, which throws bodies upward.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = Position;
        float distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var dir = center - (explosionPosition - Vector3.UnitY * upwardsModifier);
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    // ---- moves ----

    /// <summary>Moves the body to a world position. A kinematic body sweeps there during the next physics step
    /// (pushing what it meets); a dynamic one is teleported. The transform follows at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (JitterMath.IsFinite(position)) Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void Sleep() => _link.Actor?.Body.SetActivationState(false);

    public void WakeUp()
    {
        if (_link.Actor is not null) _link.World?.WakeBody(_link.Actor.Body);
    }

    // ---- for the world ----

    internal (Vector3 Linear, Vector3 Angular) TakeStartVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        return v;
    }

    internal void KeepVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal bool HasPendingForces => _pendingVelocityChange != Vector3.Zero || _pendingAngularImpulse != Vector3.Zero || _pendingAngularVelocityChange != Vector3.Zero;

    internal void ClearPendingForces()
    {
        _pendingVelocityChange = Vector3.Zero;
        _pendingAngularImpulse = Vector3.Zero;
        _pendingAngularVelocityChange = Vector3.Zero;
    }
}
