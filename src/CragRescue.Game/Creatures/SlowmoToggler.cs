using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>A quarter-speed switch for a UI toggle.</summary>
public class SlowmoToggler : Behaviour
{
    public void Slowmo(bool slowmo) => Time.TimeScale = slowmo ? 0.25f : 1f;
}
