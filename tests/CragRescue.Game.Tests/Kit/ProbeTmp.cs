/*
 * Samples level 18 for 120 steps after one stroke and writes the positions of Swing and its first
 * child to a text file; it asserts nothing.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Kit;

public class ProbeTmp
{
    [Fact]
    public void Probe()
    {
        using var l = new PlayedLevel(18);
        var w = SceneObject.Find("Swing")!.Transform.GetChild(0);
        var hook = SceneObject.Find("Swing")!.Transform;
        var lines = new List<string>();
        l.Seconds(1);
        l.Swipe(new Vector3(-5.6f, 8.8f, 0), new Vector3(-4.4f, 6.8f, 0));
        for (int i = 0; i < 120; i++)
        {
            l.Host.Step();
            if (i % 4 == 0) lines.Add($"{i} hook {hook.Position} w {w.Position} parent {w.Parent?.SceneObject.Name} cut {LineDrawScript.mee!.cutIndex}");
        }
        // Take(40) limits only the filtered log texts, so the file gets 30 samples (one step in
        // four of 120) plus at most 40 log lines.
        File.WriteAllLines("/tmp/probe/out.txt", lines.Concat(Log.Captured.Select(e => e.Text).Where(t => t.Contains("aa ") || t.Contains("touched") || t.Contains("entered")).Take(40)));
    }
}
