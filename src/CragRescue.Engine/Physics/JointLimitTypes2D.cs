namespace CragRescue.Engine.Physics;

/// <summary>The angle range of a 2D hinge in degrees, counter-clockwise positive, from its pose when made.</summary>
public struct JointAngleLimits2D
{
    public float Min;
    public float Max;

    public JointAngleLimits2D(float min, float max) { Min = min; Max = max; }
}

/// <summary>A 2D hinge motor: <see cref="MotorSpeed"/> in degrees per second with at most <see cref="MaxMotorTorque"/>.</summary>
public struct JointMotor2D
{
    public float MotorSpeed;
    public float MaxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque) { MotorSpeed = motorSpeed; MaxMotorTorque = maxMotorTorque; }
}
