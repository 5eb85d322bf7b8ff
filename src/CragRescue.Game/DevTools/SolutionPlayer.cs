using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game.Boot;

/// <summary>
/// Plays a level's recorded swipes as if a player made them, in a window as well as headless: it takes over
/// the pointer and queues each stroke when its moment comes.
/// </summary>
public sealed class SolutionPlayer : RuntimeModule
{
    readonly LevelVerifier.Plan _plan;
    readonly ScriptedInput _input = new();
    float? _start;
    int _next;

    public SolutionPlayer(LevelVerifier.Plan plan) => _plan = plan;

    /// <summary>Takes the pointer from the launch's input module.</summary>
    public static SolutionPlayer Attach(GameRuntime runtime, LevelVerifier.Plan plan)
    {
        var player = runtime.AddModule(new SolutionPlayer(plan));
        var input = runtime.GetModule<InputModule>();
        if (input is not null) input.Source = player._input;
        return player;
    }

    public bool Finished => _next >= _plan.Swipes.Count && _input.PendingSteps == 0;

    protected override void EndFrame()
    {
        if (CharacterController.instance is null || Camera.Main is null) return;
        _start ??= Time.GameTime;
        QueueDue(_plan, ref _next, Time.GameTime - _start.Value, _input);
    }

    /// <summary>Queues every recorded stroke whose moment has come, one at a time, as the main camera
    /// shows its world points; <paramref name="next"/> counts the strokes already queued.</summary>
    internal static void QueueDue(LevelVerifier.Plan plan, ref int next, float elapsed, ScriptedInput input)
    {
        while (next < plan.Swipes.Count && elapsed >= plan.Swipes[next].At && input.PendingSteps == 0)
        {
            var s = plan.Swipes[next++];
            input.Swipe(Screen(s.From), Screen(s.To), s.Frames);
        }
    }

    static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
