using System.Collections;

namespace CragRescue.Engine;

/// <summary>A running timed routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool Stopped;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone => Stopped;
}
