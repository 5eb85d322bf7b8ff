using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Paths;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>A pacing gorilla turns to face the way it walks, and stops turning once it charges or dies.</summary>
public sealed class FacePatrolDirectionTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-patrol-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public FacePatrolDirectionTests()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // A gorilla pacing 0..3 m along X at 2 m/s, with the turner on it; the sensor looks nowhere useful here.
    (AiController ai, Transform model) PacingGorilla()
    {
        var path = new SceneObject("Patrol").AddComponent<WaypointPath>();
        path.Points = new[] { Vector3.Zero, new Vector3(3, 0, 0) };
        var g = Prefabs.Instantiate("Gorilla");
        g.SetActive(false);
        var follower = g.GetComponent<PathFollower>()!;
        follower.Path = path;
        follower.PlayOnStart = true;
        follower.LoopType = PathLoopType.PingPong;
        follower.Speed = 2;
        var ai = g.GetComponent<AiController>()!;
        ai.aType = AiController.animType.walking;
        g.AddComponent<FacePatrolDirection>();
        g.SetActive(true);
        return (ai, ai.ModelTransform);
    }

    static float Yaw(Transform t) => (t.LocalEulerAngles.Y % 360 + 360) % 360;

    [Fact]
    public void ItFacesRightWalkingOutAndLeftWalkingBackEveryLeg()
    {
        var (_, model) = PacingGorilla();
        _host.StepSeconds(0.75f); // out along +X
        Assert.Equal(180f, Yaw(model), 1f);
        _host.StepSeconds(1.5f);  // turned at 3 m and on the way back
        Assert.Equal(0f, Yaw(model), 1f);
        _host.StepSeconds(1.5f);  // round again at 0 m
        Assert.Equal(180f, Yaw(model), 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADeadOrChargingCreatureIsNotTurnedAnyMore(bool dies)
    {
        var (ai, model) = PacingGorilla();
        _host.StepSeconds(0.75f);
        Assert.Equal(180f, Yaw(model), 1f);
        if (dies) ai.AnimalDead();
        else
        {
            // A charge sets the running state and then moves the creature itself; the turner keeps out of it.
            ai.changeState(AiController.animType.running);
            ai.mySplineMove!.Stop();
        }
        var follower = ai.mySplineMove!;
        for (int i = 0; i < 60; i++)
        {
            ai.Transform.Position += new Vector3(-0.05f, 0, 0);
            _host.Step();
        }
        Assert.Equal(180f, Yaw(model), 1f);
        Assert.False(follower.IsMoving);
    }
}
