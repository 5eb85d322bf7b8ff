using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// A prop that has come down stays where it lies. Once it has come down on something fixed and stopped moving its body
/// turns kinematic, so the climber walking its path goes over a laid bridge, or past a dropped bucket, instead of
/// shoving it along ahead of it all the way to the balloon.
/// </summary>
public class SettleOnGround : Behaviour
{
    public float restSpeed = 0.2f;
    public float restTime = 0.3f;
    Rigidbody? _body;
    MyConnections? _ropes;
    bool _grounded;
    float _still;

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _ropes = GetComponent<MyConnections>();
    }

    protected override void OnContactBegin(Collision collision)
    {
        // The ground, or anything else that does not move by itself: a plank comes to rest across the guard
        // it knocked down as well as on the grass.
        if (collision.Other.CompareTag("Ground") || collision.OtherRigidbody is not { IsKinematic: false }) _grounded = true;
    }

    protected override void OnUpdate()
    {
        if (!_grounded || _body is null || _body.IsKinematic) return;
        // Still on a rope it only rests against the ground for now: a later cut must find it free to fall.
        if (_ropes is { M_joints: > 0 }) { _still = 0; return; }
        bool resting = _body.Velocity.Length() < restSpeed && _body.AngularVelocity.Length() < restSpeed * 2;
        _still = resting ? _still + Time.DeltaTime : 0;
        if (_still < restTime) return;
        _body.Velocity = System.Numerics.Vector3.Zero;
        _body.AngularVelocity = System.Numerics.Vector3.Zero;
        _body.IsKinematic = true;
        Enabled = false;
    }
}
