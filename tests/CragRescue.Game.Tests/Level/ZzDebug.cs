/*
 * Replays a level's planned swipes and prints the climber's state and the positions of chosen
 * objects; it asserts nothing and is meant for reading. DBG_LEVEL picks the level, 33 when unset,
 * and DBG_OBJ takes object names separated by commas.
 */
using System.Numerics;
using CragRescue.Engine;
using Xunit.Abstractions;
namespace CragRescue.Game.Tests.Level;
public class ZzDebug(ITestOutputHelper o)
{
    [Fact]
    public void Trace()
    {
        int level = int.Parse(Environment.GetEnvironmentVariable("DBG_LEVEL") ?? "33");
        var (sol, _) = CragRescue.Game.Boot.LevelVerifier.ReadPlans(ContentLocator.Find(), level);
        using var l = new PlayedLevel(level);
        float start = Time.GameTime; int next = 0;
        var names = (Environment.GetEnvironmentVariable("DBG_OBJ") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Runs 1200 steps at most and stops sooner once the climber is dead or has arrived.
        for (int f = 0; f < 60 * 20; f++)
        {
            // A swipe waits for its planned time and until the input of the one before is used up,
            // so two never overlap.
            while (next < sol!.Swipes.Count && Time.GameTime - start >= sol.Swipes[next].At && l.Host.Input.PendingSteps == 0)
            { var s = sol.Swipes[next++]; l.Host.SwipeWorld(s.From, s.To, s.Frames); o.WriteLine($"swipe {next} at {Time.GameTime - start:F2}"); }
            l.Host.Step();
            if (f % 15 == 0)
            {
                var line = $"{Time.GameTime - start:F2} {l.Character.myPlayerState} ch={l.Character.Transform.Position:F1} cut={LineDrawScript.mee?.cutIndex}";
                foreach (var n in names) { var ob = SceneObject.Find(n); line += $" {n}={ob?.Transform.Position:F1}"; var ai = ob?.GetComponentInChildren<AiController>(); if (ai is not null) line += ai.isDead ? "(dead)" : ""; }
                o.WriteLine(line);
            }
            if (l.Character.myPlayerState is CharacterController.PlayerState.dead or CharacterController.PlayerState.reachDestination) { o.WriteLine("END " + l.Character.myPlayerState + " " + Time.GameTime); break; }
        }
    }
}
