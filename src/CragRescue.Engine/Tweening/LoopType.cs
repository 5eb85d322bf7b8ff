namespace CragRescue.Engine.Tweening;

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Stops at the end value and calls its on-complete callback.</summary>
    None,
    /// <summary>Jumps back to the start value and plays again, for ever.</summary>
    Loop,
    /// <summary>Plays back to the start value, then forward again, for ever.</summary>
    PingPong,
}
