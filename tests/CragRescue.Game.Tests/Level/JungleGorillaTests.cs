using CragRescue.Engine;

namespace CragRescue.Game.Tests.Level;

/// <summary>The pacing gorilla of level 20 faces the way it walks, and stops turning once it is dead.</summary>
public class JungleGorillaTests
{
    static float ModelYaw(AiController ai)
    {
        float y = ai.ModelTransform.LocalEulerAngles.Y % 360f;
        return y < 0 ? y + 360f : y;
    }

    static AiController Gorilla() => SceneObject.Find("Level20/Gorilla")?.GetComponent<AiController>()
        ?? throw new InvalidOperationException("no gorilla in level 20");

    [Fact]
    public void ThePacingGorillaTurnsAtEachEndOfItsWalk()
    {
        using var l = new PlayedLevel(20);
        var ai = Gorilla();
        l.Seconds(2);
        float x0 = ai.Transform.Position.X;
        l.Seconds(0.5f);
        Assert.True(ai.Transform.Position.X < x0, "it sets off to the left");
        Assert.Equal(0f, ModelYaw(ai), 1f);

        // Past the far end of its walk (8 m at 1.1 m/s) it comes back to the right, facing that way.
        Assert.True(l.Host.StepUntil(() => ai.mySplineMove!.NextWaypoint == 0, 900), "it turns back");
        l.Seconds(1);
        float x1 = ai.Transform.Position.X;
        l.Seconds(0.5f);
        Assert.True(ai.Transform.Position.X > x1, "it walks back to the right");
        Assert.Equal(180f, ModelYaw(ai), 1f);
    }

    [Fact]
    public void ADeadGorillaKeepsTheFacingItFellWith()
    {
        using var l = new PlayedLevel(20);
        var ai = Gorilla();
        l.Seconds(2.3f);
        l.CutRope("BallRope");
        Assert.True(l.Host.StepUntil(() => ai.isDead, 240), "the iron ball lands on the gorilla");
        float yaw = ModelYaw(ai);
        l.Seconds(8);
        Assert.Equal(yaw, ModelYaw(ai), 0.01f);
    }
}
