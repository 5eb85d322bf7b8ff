namespace CragRescue.Engine;

/// <summary>Things a timed routine can yield. Yielding null waits one frame; yielding a
/// <see cref="Routine"/> or an IEnumerator waits until it ends.</summary>
public abstract class Wait
{
}

/// <summary>Waits a number of seconds of scaled time, so it stands still at time scale 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of unscaled time; for UI that moves while the game is paused.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the frame has been drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits until a task (a download, a background load) has ended, whatever its outcome.</summary>
public sealed class WaitForTask(Task task) : Wait
{
    public Task Task { get; } = task;
}

/// <summary>Waits until the next physics step has run.</summary>
public sealed class WaitFixedStep : Wait
{
    public static readonly WaitFixedStep Instance = new();
}
