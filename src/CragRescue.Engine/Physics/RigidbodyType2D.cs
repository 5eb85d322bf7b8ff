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
