namespace CragRescue.Engine.Tweening;

/// <summary>A started tween, for asking whether it still runs or stopping just that one. The default
/// handle (what starting a tween on an inactive or destroyed object returns) never runs.</summary>
public readonly struct TweenHandle
{
    readonly TweenRecord? _record;
    readonly int _generation;

    internal TweenHandle(TweenRecord record, int generation)
    {
        _record = record;
        _generation = generation;
    }

    internal TweenRecord? Record => IsRunning ? _record : null;

    /// <summary>True while the tween waits out its delay or moves; false once it finished or was stopped.</summary>
    public bool IsRunning => _record is not null && _record.Generation == _generation && !_record.Dead;

    /// <summary>Stops the tween where it is, without its on-complete callback.</summary>
    public void Stop()
    {
        if (IsRunning) _record!.Module.Kill(_record);
    }
}
