namespace CragRescue.Engine.Physics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over one physics step (mass matters).</summary>
    Force = 0,
    /// <summary>A continuous acceleration, acting over one physics step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>An instant impulse (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
}
