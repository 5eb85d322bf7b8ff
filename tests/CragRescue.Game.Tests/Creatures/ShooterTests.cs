using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Physics;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>Guards with rifles and cannons in the real level 9.</summary>
public class ShooterTests
{
    // The guard's own kill step, one per shot aimed at the climber (a bullet that arrives kills it as well).
    static int Deaths(int from) => Log.Captured.Skip(from).Count(e => e.Text == "Shoot Player");

    [Fact]
    public void AGuardKillsTheClimber0Point2sAfterItsFirstShotAndAgainAfterTheSecond()
    {
        using var l = new PlayedLevel(9);
        l.Seconds(1);
        var guard = SceneObject.Find("Gunman")!.GetComponent<AiController>()!;
        var shooter = guard.GetComponentInChildren<Shooter>()!;
        int mark = Log.Captured.Count;
        l.CutRope("Rope1", reach: 2f);
        Assert.True(l.Host.StepUntil(() => guard.aType == AiController.animType.handgun2, 300), "the guard fires");
        float shot = Time.GameTime;
        Assert.Same(l.Character.SceneObject, shooter.ShootedTO_obj);
        Assert.Equal(0f, guard.thisAnim!.Transform.LocalEulerAngles.Y, 1); // the climber is on its forward (-X) side
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 60));
        Assert.InRange(Time.GameTime - shot, 0.17f, 0.24f);
        Assert.Equal(1, Deaths(mark));
        Assert.False(shooter.shootAgain);

        l.Seconds(0.6f); // the second shot, queued before the kill, lands 0.5 s after the first
        Assert.Equal(2, Deaths(mark));
        l.Seconds(1.5f);
        Assert.Equal(2, Deaths(mark));
        Assert.Equal(AiController.animType.idle, guard.aType);
    }

    [Fact]
    public void APlankKnocksTheGuardDownAndHeNeverFires()
    {
        using var l = new PlayedLevel(9);
        l.Seconds(1);
        var guard = SceneObject.Find("Gunman")!.GetComponent<AiController>()!;
        l.CutRope("PlankRope");
        Assert.True(l.Host.StepUntil(() => guard.isDead, 180));
        // Down and lying on the ground, not sunk into it.
        Assert.Equal(new Vector3(-0.1399994f, 0.18f, -0.26f), guard.thisAnim!.Transform.LocalPosition);
        Assert.True(guard.thisAnim.Transform.Position.Y >= guard.Transform.Position.Y, "the guard's model stays above the ground");
        l.CutRope("Rope1", reach: 2f);
        l.Seconds(3);
        Assert.NotEqual(CharacterController.PlayerState.dead, l.Character.myPlayerState);
        Assert.Empty(Component.FindObjectsOfType<Bullet>());
    }

    // The plank that knocks a guard over comes down with him: it lies on the ground or across his body, never
    // balanced in the air on the hit box he had while standing.
    [Theory]
    [InlineData(9)]
    [InlineData(35)]
    public void AKnockedDownGuardsHitBoxLiesDownWithHimAndThePlankSettlesLow(int level)
    {
        using var l = new PlayedLevel(level);
        l.Seconds(1);
        var guard = SceneObject.Find("Gunman")!.GetComponent<AiController>()!;
        var hitbox = guard.GetComponentsInChildren<BoxCollider>().Single(b => !b.IsTrigger);
        var plank = SceneObject.Find("Plank")!;
        l.CutRope("PlankRope");
        Assert.True(l.Host.StepUntil(() => guard.isDead, 180));
        l.Seconds(3);
        float top = hitbox.Transform.Position.Y + hitbox.Center.Y + hitbox.Size.Y / 2;
        Assert.True(top < 0.5f, $"the hit box lies flat (its top is at {top})");
        Assert.InRange(plank.Transform.Position.Y, 0f, 0.8f);
        Assert.True(plank.Transform.Position.X > guard.Transform.Position.X - 2f, "it stays by the guard");
    }

    [Fact]
    public void ACannonFiresEvery0Point2sUntilItsTargetIsHitThenStops()
    {
        using var l = new PlayedLevel(9);
        l.Seconds(0.5f);
        var cannon = Prefabs.Instantiate("Cannon");
        cannon.Transform.Position = new Vector3(8, 20, 0);
        cannon.GetComponent<Canon>()!.distance = 30;
        var target = new SceneObject("Target") { Layer = Layers.Player };
        target.Transform.Position = new Vector3(-14, 20.8f, 0);
        var rb = target.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        target.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1, 0.6f);
        var receiver = target.AddComponent<BulletHitReciever>();

        var template = cannon.GetComponent<Canon>()!.bullet!.SceneObject;
        int Fired() => Component.FindObjectsOfType<Bullet>(includeInactive: true).Count(b => b.SceneObject != template
            && b.SceneObject.Transform.Position.Y > 10);
        l.Seconds(0.75f);
        Assert.InRange(Fired(), 3, 4);
        Assert.False(receiver.isDead);
        Assert.True(l.Host.StepUntil(() => receiver.isDead, 120), "a ball reaches the target");
        int atHit = Fired();
        l.Seconds(1);
        Assert.InRange(Fired() - atHit, 0, 1);
        Assert.True(target.Transform.ChildCount >= 1, "the spark stays on the target");
    }
}
