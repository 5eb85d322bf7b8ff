namespace CragRescue.Engine.Physics;

/// <summary>How a force given to a 2D rigid body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force acting over one physics step.</summary>
    Force = 0,
    /// <summary>An instant impulse.</summary>
    Impulse = 1,
}
