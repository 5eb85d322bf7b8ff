/*
 * Puts hazards on the climber after the level has been decided and checks that the first result
 * stands. One test wins first and then tries to kill, the other kills first and then tries to kill
 * again and to win. Vibrations and the "Dead ..." log line serve as death counters, and the two
 * end pages show which result the player sees.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Level;

/// <summary>A level ends once, with one result, whatever reaches the climber afterwards.</summary>
public class OneResultTests
{
    static Vector3 V(float x, float y) => new(x, y, 0);

    /// <summary>A hazard's volume dropped on the climber where it is now, as a stray shot or a rolling barrel would reach it.</summary>
    static void Touch(PlayedLevel l, string tag)
    {
        // Kinematic, so it stays where it is put. The box is centred 0.7 above the climber's
        // position and is 1.6 high, so it spans from 0.1 below that position to 1.5 above it. It
        // is switched off after 0.3 s so that it cannot overlap the next hazard's turn.
        var hazard = new SceneObject("Stray " + tag, LevelData.instance!.Transform) { Tag = tag };
        hazard.Transform.Position = l.Character.Transform.Position + new Vector3(0, 0.7f, 0);
        hazard.AddComponent<Rigidbody>().IsKinematic = true;
        var box = hazard.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 1.6f, 1.2f);
        box.IsTrigger = true;
        l.Seconds(0.3f);
        hazard.SetActive(false);
        l.Host.Step();
    }

    static readonly string[] Hazards = { "Bullet", "Barrels", "fire", "WaterGapFill", "Spike", "DeadTrigger" };

    [Fact]
    public void AClimberRidingTheBalloonAwayCannotBeKilled()
    {
        using var l = new PlayedLevel(1);
        // Vibration is turned on in the settings so that a count of zero means no death, not a
        // muted device.
        Preferences.SetString("vibrate", "on");
        l.Seconds(1);
        l.Swipe(V(-4, 7.4f), V(0, 7.4f));
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.reachDestination, 1200));
        foreach (var tag in Hazards) Touch(l, tag);
        Assert.True(l.Host.StepUntil(() => l.Game.levelCompletePage!.ActiveSelf, 300), "the complete page opens");
        l.Seconds(4);
        Assert.Equal(CharacterController.PlayerState.reachDestination, l.Character.myPlayerState);
        Assert.False(l.Game.levelFailPage!.ActiveSelf, "no fail page over the complete page");
        Assert.Equal(0, Vibration.Count);
        Assert.False(l.Character.bloodObj!.ActiveSelf);
    }

    [Theory]
    [InlineData("Bullet")]
    [InlineData("Barrels")]
    [InlineData("fire")]
    [InlineData("WaterGapFill")]
    public void OneDeathStartsTheFailPageOnceWhateverHitsTheBodyAfterwards(string first)
    {
        using var l = new PlayedLevel(1);
        Preferences.SetString("vibrate", "on");
        l.Seconds(1);
        l.Character.GetComponent<Rigidbody>()!.UseGravity = false; // the body stays where the hazards are put
        Touch(l, first);
        Assert.Equal(CharacterController.PlayerState.dead, l.Character.myPlayerState);
        // The first hazard's own tag comes round again here, so a repeat of the same cause is
        // covered as well as a different one.
        foreach (var tag in Hazards) Touch(l, tag);
        Assert.Equal(1, Vibration.Count);
        Assert.Equal(1, Log.Captured.Count(e => e.Text == "Dead ...")); // one death, one fail routine
        Assert.True(l.Host.StepUntil(() => l.Game.levelFailPage!.ActiveSelf, 400), "the fail page opens");
        l.Seconds(1);
        // One more hit once the fail page is open, when the routine that opened it has already
        // done its work.
        Touch(l, first);
        Assert.Equal(1, Vibration.Count);
        // Asks for the win directly, as if the balloon had been reached, then allows 3 s for a
        // complete page to appear.
        l.Game.DummyLC();
        l.Seconds(3);
        Assert.False(l.Game.levelCompletePage!.ActiveSelf, "a lost level is not won afterwards");
    }
}
