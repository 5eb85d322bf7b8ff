namespace CragRescue.Engine.Physics;

/// <summary>How a 2D rigid body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Falls, collides and is pushed.</summary>
    Dynamic = 0,
    /// <summary>Moves only as told (by its transform or <see cref="Rigidbody2D.MovePosition"/>) and pushes dynamic bodies.</summary>
    Kinematic = 1,
    /// <summary>Does not move.</summary>
    Static = 2,
}

/// <summary>How a force given to a 2D rigid body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force acting over one physics step.</summary>
    Force = 0,
    /// <summary>An instant impulse.</summary>
    Impulse = 1,
}
