namespace CragRescue.Engine.Physics;

/// <summary>One limit of a character joint, in degrees. Only <see cref="Limit"/> is simulated; the other
/// values are kept for the scenes that set them.</summary>
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit) { Limit = limit; Bounciness = 0; ContactDistance = 0; }
}

/// <summary>The angle range of a hinge, in degrees, relative to its pose when the joint was made.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;

    public JointLimits(float min, float max) { Min = min; Max = max; Bounciness = 0; }
}

/// <summary>A hinge motor: it drives toward <see cref="TargetVelocity"/> (degrees per second) with at most
/// <see cref="Force"/> of torque.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; FreeSpin = false; }
}
