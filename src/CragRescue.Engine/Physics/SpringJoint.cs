using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

/// <summary>
/// A spring between the anchor and the connected anchor: no force while their distance lies between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/>, outside it a pull of <see cref="Spring"/> per unit of
/// excess, damped by <see cref="Damper"/>. With the anchors placed together (the default), the body bobs about
/// where it was hung. A spring of 0 holds nothing.
/// </summary>
public sealed class SpringJoint : Joint
{
    float _spring = 10f;
    float _damper = 0.2f;
    float _minDistance;
    float _maxDistance;

    JRigidBody? _body1, _body2;
    JVector _local1, _local2;

    [SceneField]
    public float Spring { get => _spring; set => _spring = Math.Max(0f, value); }

    [SceneField]
    public float Damper { get => _damper; set => _damper = Math.Max(0f, value); }

    [SceneField]
    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0f, value); }

    [SceneField]
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0f, value); }

    internal override bool UsesSubSteps => true;

    internal override void Build(in JointFrame f, List<Constraint> into)
    {
        _body1 = f.Body1;
        _body2 = f.Body2;
        _local1 = Local(f.Body1, f.WorldAnchor);
        _local2 = Local(f.Body2, f.WorldConnectedAnchor);
    }

    static JVector Local(JRigidBody b, Vector3 world)
    {
        var d = world.ToJ() - b.Position;
        var o = b.Orientation;
        return JVector.ConjugatedTransform(d, o);
    }

    internal override void SubStep(float dt)
    {
        if (_body1 is null || _body2 is null || !_built) return;
        var b1 = _body1;
        var b2 = _body2;
        var o1 = b1.Orientation;
        var o2 = b2.Orientation;
        var r1 = JVector.Transform(_local1, o1);
        var r2 = JVector.Transform(_local2, o2);
        var p1 = b1.Position + r1;
        var p2 = b2.Position + r2;
        var d = p2 - p1;
        float length = d.Length();
        float lo = Math.Min(_minDistance, _maxDistance), hi = Math.Max(_minDistance, _maxDistance);
        float excess = length > hi ? length - hi : length < lo ? length - lo : 0f;
        if (excess == 0f || _spring <= 0f || length < 1e-6f) { CurrentForce = 0f; return; }
        var n = d * (1f / length);
        var v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, r1);
        var v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, r2);
        float closing = JVector.Dot(v2 - v1, n);
        float force = _spring * excess + _damper * closing;
        CurrentForce = MathF.Abs(force);
        var impulse = n * (force * dt);
        b1.ApplyImpulse(impulse, p1, false);
        var back = -impulse;
        b2.ApplyImpulse(back, p2, false);
    }

    internal override float MeasureForce(float substepDt) => CurrentForce;
}
