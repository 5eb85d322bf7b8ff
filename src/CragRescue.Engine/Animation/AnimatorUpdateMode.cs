namespace CragRescue.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: the pause page's time scale of 0 freezes it (models).</summary>
    Normal,
    /// <summary>Real time: moves while the game is paused (pages, clouds, key icons).</summary>
    UnscaledTime,
}
