namespace CragRescue.Engine;

/// <summary>
/// The module of one kind in the current launch, looked up once and then kept. Kept in a <c>[PerLaunch]</c> static
/// by the module's own <c>Current</c>, so a new launch looks again; asked from a launch other than the one it
/// found, it looks again as well.
/// </summary>
internal struct CurrentModule<T> where T : RuntimeModule
{
    GameRuntime? _runtime;
    T? _module;

    public T? Get()
    {
        if (!GameRuntime.HasCurrent) return null;
        var rt = GameRuntime.Current;
        if (ReferenceEquals(rt, _runtime) && _module is not null) return _module;
        var m = rt.GetModule<T>();
        if (m is not null) { _runtime = rt; _module = m; }
        return m;
    }
}
