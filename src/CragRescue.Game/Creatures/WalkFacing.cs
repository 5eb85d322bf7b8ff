using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// Turns a pacing creature's model the way it walks, so a gorilla on patrol does not walk backwards on its way
/// back. Only the model turns: the sensor's rays stay on the level's line. Creatures whose model faces -X at
/// yaw 0 (dragon, gorilla, guard) need no settings; a dead creature is left lying as it fell.
/// </summary>
public class WalkFacing : Behaviour
{
    public AiController? creature;
    public float leftYaw;
    public float rightYaw = 180f;
    /// <summary>Sideways movement in one frame below this is standing still (a creature at rest keeps its facing).</summary>
    public float minStep = 0.001f;

    float _lastX;

    protected override void OnStart()
    {
        creature ??= GetComponent<AiController>();
        _lastX = Transform.Position.X;
    }

    // After the frame's walking and charging, so the turn shows the step just taken.
    protected override void OnLateUpdate()
    {
        float x = Transform.Position.X;
        float dx = x - _lastX;
        _lastX = x;
        if (creature is null || creature.isDead || MathF.Abs(dx) < minStep) return;
        creature.FaceYaw(dx < 0 ? leftYaw : rightYaw);
    }
}
