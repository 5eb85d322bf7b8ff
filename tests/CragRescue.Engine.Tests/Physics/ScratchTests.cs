using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Physics;

public class ScratchTests
{
    [Fact]
    public void BallFallsAndLands()
    {
        using var rig = new PhysicsRig();
        var ground = PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 3, 0));
        var rec = ball.AddComponent<Recorder>();
        var grec = ground.AddComponent<Recorder>();
        rig.StepSeconds(2);
        Console.WriteLine($"ball y {ball.Transform.Position.Y} contacts {rec.Contacts.Count} ground {grec.Contacts.Count} normal {rec.Contacts.FirstOrDefault()?.Normal} rv {rec.Contacts.FirstOrDefault()?.RelativeVelocity} pt {rec.Contacts.FirstOrDefault()?.Point}");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
