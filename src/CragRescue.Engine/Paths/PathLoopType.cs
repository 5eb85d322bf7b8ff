namespace CragRescue.Engine.Paths;

/// <summary>What a <see cref="PathFollower"/> does when it reaches the end of its path.</summary>
public enum PathLoopType
{
    /// <summary>Stops at the last waypoint and reports that the path ended.</summary>
    None = 0,
    /// <summary>Goes on from the last waypoint to the first and round again.</summary>
    Loop = 1,
    /// <summary>Turns round and walks the path back, forever.</summary>
    PingPong = 2,
}
