namespace CragRescue.Engine.Animation;

/// <summary>What a clip track moves.</summary>
public enum TrackTarget
{
    /// <summary>Added to the part's resting local position.</summary>
    Position,
    /// <summary>Euler degrees turned on top of the part's resting local rotation, about its own axes.</summary>
    Rotation,
    /// <summary>Multiplies the part's resting local scale (1 is the rest).</summary>
    Scale,
    /// <summary>A float member of a component on the part (a canvas group's alpha), set outright.</summary>
    Member,
}
