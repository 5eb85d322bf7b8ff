using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Rendering;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Kit;

/// <summary>The blade's trail on a kit level, stroke after stroke.</summary>
public class KitBladeTests
{
    [Fact]
    public void ASecondStrokeElsewhereNeverDrawsALineFromWhereTheFirstEnded()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        var trail = SceneObject.Find("Blade")!.GetComponent<TrailRenderer>()!;
        void Stroke(Vector3 from, Vector3 to, Action<int>? eachFrame = null)
        {
            var a = HeadlessHost.WorldToScreen(from);
            var b = HeadlessHost.WorldToScreen(to);
            l.Host.Input.Press(a);
            l.Host.Step();
            for (int i = 1; i <= 20; i++)
            {
                l.Host.Input.MoveTo(Vector2.Lerp(a, b, i / 20f));
                l.Host.Step();
                eachFrame?.Invoke(i);
            }
            l.Host.Input.Release();
            l.Host.Step();
        }

        var firstEnd = new Vector3(-8, 9, 0);
        Stroke(new Vector3(-11, 9, 0), firstEnd);
        Assert.Equal(0, trail.PositionCount); // gone at the release

        // Far away on the right, low down: not one point of the new trail may sit near the old stroke.
        int shown = 0;
        float lifetime = 0;
        Stroke(new Vector3(3, 2, 0), new Vector3(6, 2, 0), frame =>
        {
            for (int i = 0; i < trail.PositionCount; i++)
                Assert.True(trail.GetPosition(i).X > 2.5f && MathF.Abs(trail.GetPosition(i).Y - 2) < 0.6f,
                    $"frame {frame}: a trail point at {trail.GetPosition(i)}");
            if (frame <= 2) Assert.Equal(0, trail.PositionCount); // nothing in the first 0.05 s of a stroke
            shown = Math.Max(shown, trail.PositionCount);
            if (frame == 20) lifetime = trail.Time;
        });
        Assert.True(shown > 3, "the trail shows once the stroke is under way");
        // Short: it trails the blade, it does not draw the whole stroke.
        Assert.Equal(SceneObject.Find("Blade")!.GetComponent<RopeCutter>()!.trailRendTime, lifetime);
        Assert.InRange(lifetime, 0.1f, 0.4f);
    }
}
