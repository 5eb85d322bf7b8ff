using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// Turns a pacing creature's model to look the way it walks, so a gorilla on a to-and-fro patrol does not
/// walk backwards on every other leg. The models face -X at yaw 0. It only steers a walking creature: once it
/// charges, attacks or dies, its sensor and its death own the facing.
/// </summary>
public class FacePatrolDirection : Behaviour
{
    public AiController? creature;
    /// <summary>Sideways movement in a frame below this (metres) leaves the facing as it is.</summary>
    public float deadZone = 0.0005f;

    float _lastX;

    protected override void OnStart()
    {
        creature ??= GetComponent<AiController>();
        _lastX = Transform.Position.X;
    }

    // After every frame, so this frame's step along the path has been taken whatever order the updates ran in.
    protected override void OnLateUpdate()
    {
        float x = Transform.Position.X;
        float dx = x - _lastX;
        _lastX = x;
        if (creature is null || creature.isDead || creature.aType != AiController.animType.walking) return;
        if (dx < -deadZone) creature.FaceYaw(0);
        else if (dx > deadZone) creature.FaceYaw(180);
    }
}
