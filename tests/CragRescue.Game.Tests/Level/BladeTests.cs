/*
 * Drives one stroke by hand in level 1, pressing, moving and releasing through the host's input
 * with steps in between, so the trail can be checked during the stroke as well as after it.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game.Tests.Level;

/// <summary>The blade trail that follows a stroke.</summary>
public class BladeTests
{
    [Fact]
    public void TheTrailFollowsTheStrokeStartsLateAndTheFirstTouchHidesTheCharacterButton()
    {
        using var l = new PlayedLevel(1);
        l.Seconds(1);
        var blade = SceneObject.Find("Blade")!.GetComponent<TrailRenderer>()!;
        var button = l.Game.characterSelectionBtn!;
        Assert.True(button.ActiveInHierarchy);

        var from = Engine.Hosting.HeadlessHost.WorldToScreen(new Vector3(-4, 7.4f, 0));
        var to = Engine.Hosting.HeadlessHost.WorldToScreen(new Vector3(0, 7.4f, 0));
        l.Host.Input.Press(from);
        l.Host.Step();
        Assert.False(blade.Enabled, "off for the first moment of a stroke");
        Assert.False(button.ActiveInHierarchy);
        // Each move gets its own step, and the last has i / 20 = 1, so the pointer ends exactly on
        // the point the blade's tip is compared with below.
        for (int i = 1; i <= 20; i++) { l.Host.Input.MoveTo(Vector2.Lerp(from, to, i / 20f)); l.Host.Step(); }
        Assert.True(blade.Enabled);
        Assert.True(blade.PositionCount > 3);
        var last = blade.GetPosition(blade.PositionCount - 1);
        Assert.Equal(-1f, last.Z, 3);
        Assert.True(Vector2.Distance(to, Engine.Hosting.HeadlessHost.WorldToScreen(last)) < 1f, "the blade is under the pointer");
        l.Host.Input.Release();
        l.Host.Step(2);
        Assert.Equal(0f, blade.Time);
    }
}
