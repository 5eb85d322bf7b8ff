using System.Collections;

namespace CragRescue.Engine;

/// <summary>
/// A game-logic component: adds delayed calls by operation name and timed routines to the lifecycle.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this behaviour after
    /// <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => SceneObject.Runtime.Scheduler.AddInvoke(this, methodName, null, delay, -1f);

    /// <summary>Same as <see cref="Invoke(string,float)"/> for an operation given directly; its method name is the one to cancel by.</summary>
    public void Invoke(Action operation, float delay) => SceneObject.Runtime.Scheduler.AddInvoke(this, operation.Method.Name, operation, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => SceneObject.Runtime.Scheduler.AddInvoke(this, methodName, null, delay, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke(string methodName) => SceneObject.Runtime.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => SceneObject.Runtime.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => SceneObject.Runtime.Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a timed routine; it runs at once up to its first wait. Refused (logged) on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator routine) => SceneObject.Runtime.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => SceneObject.Runtime.Scheduler.Stop(routine);
    public void StopAllRoutines() => SceneObject.Runtime.Scheduler.StopAll(this);
}
