/*
 * Hangs a load on a 20-segment rope at several angles and lengths, runs 500 physics steps for
 * each, and prints the largest stretch and the step it came at.
 */
using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Physics;

public class ScratchTests
{
    [Theory]
    [InlineData(90f, 10f)]
    [InlineData(45f, 10f)]
    [InlineData(45f, 20f)]
    [InlineData(30f, 20f)]
    [InlineData(60f, 20f)]
    public void RopeStretch(float angleDeg, float length)
    {
        using var rig = new PhysicsRig();
        float a = angleDeg * MathF.PI / 180;
        var anchor = new Vector3(0, 30, 0);
        // The angle is measured from straight down: 90 degrees and length 10 put the load level
        // with the anchor, at about (10, 30, 0).
        var rope = RopeFixture.Build(anchor, anchor + new Vector3(MathF.Sin(a), -MathF.Cos(a), 0) * length, 20);
        float worst = 0; int at = 0;
        for (int i = 0; i < 500; i++)
        {
            rig.Step();
            var s = rope.Stretch();
            if (s > worst) { worst = s; at = i; }
        }
        Console.WriteLine($"angle {angleDeg} len {length} worst {worst:F4} at {at}");
    }
}
