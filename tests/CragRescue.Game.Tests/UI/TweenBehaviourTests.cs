/*
 * Exercises the slide, pop, pulse and blink behaviours on small objects built in code, with a host
 * that advances exactly one sixtieth of a second per step. Objects are created inactive, given
 * their components and settings, and only then activated, because activation is what starts the
 * motion. The tests then step to chosen moments and read transforms or alpha values. Many of them
 * also hide or reactivate an object, to check what a behaviour resets. Time.TimeScale is static
 * state shared with other tests, so it is put back to 1 before and after each one.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.UI;

/// <summary>The page motion behaviours, on plain objects in a headless launch at 60 frames a second.</summary>
public sealed class TweenBehaviourTests : IDisposable
{
    readonly HeadlessHost _host;

    public TweenBehaviourTests()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost { FrameDelta = 1f / 60f };
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    (SceneObject page, MoveMe move, SceneObject[] buttons, Image backdrop) Page(int buttonCount, int x)
    {
        var page = new SceneObject("page");
        // Switched off until the test activates it, so MoveMe already has its x, time, buttons and
        // backdrop when it starts.
        page.SetActive(false);
        page.AddComponent<CanvasGroup>();
        var bgObj = new SceneObject("backdrop", page.Transform);
        var bg = bgObj.AddComponent<Image>();
        // Resting places are 100 apart at height 50: three buttons sit at x 0, 100 and 200, which
        // is where the slide must land them.
        var buttons = Enumerable.Range(0, buttonCount).Select(i => Child(page, "b" + i, new Vector3(100 * i, 50, 0))).ToArray();
        var m = page.AddComponent<MoveMe>();
        m.x = x;
        m.time = 0.5f;
        m.button = buttons;
        m.bg = bg;
        return (page, m, buttons, bg);
    }

    [Fact]
    public void MoveMeStartsEachButtonAFifthOfASecondAfterTheOneBeforeAndLandsThemInPlace()
    {
        var (page, _, buttons, _) = Page(3, -1500);
        page.SetActive(true);
        _host.Step();
        // Every button waits at the start until its own delay runs out.
        foreach (var b in buttons) Assert.Equal(-1500f, b.Transform.LocalPosition.X, 1);

        // Together with the first step this makes 13 frames, about 0.22 s, just past the first
        // delay of 0.2 s and well before the second at 0.4 s.
        _host.Step(12); // 0.22 s: only the first has set off
        Assert.True(buttons[0].Transform.LocalPosition.X > -1500f);
        Assert.Equal(-1500f, buttons[1].Transform.LocalPosition.X, 1);
        _host.Step(12); // 0.42 s: the second too
        Assert.True(buttons[1].Transform.LocalPosition.X > -1500f);
        Assert.Equal(-1500f, buttons[2].Transform.LocalPosition.X, 1);

        // The third button starts at 0.6 s and slides for 0.5 s, so it lands at about 1.1 s; this
        // runs on to about 1.9 s.
        _host.StepSeconds(1.5f);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(100f * i, buttons[i].Transform.LocalPosition.X, 2);
            Assert.Equal(50f, buttons[i].Transform.LocalPosition.Y, 2); // only x slides
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void MoveMeFadesItsGroupAndBackdropInEvenWithoutButtons(int buttonCount)
    {
        var (page, move, _, bg) = Page(buttonCount, 900);
        page.SetActive(true);
        var group = page.GetComponent<CanvasGroup>()!;
        _host.Step();
        // The lower bound shows that the group's fade has already begun on the first frame, and
        // the upper one that it did not jump.
        Assert.InRange(group.Alpha, 0.001f, 0.05f);
        Assert.True(bg.FadeAlpha < 0.1f);
        _host.StepSeconds(0.55f);
        Assert.Equal(1f, bg.FadeAlpha, 3);
        // The backdrop follows the 0.5 s slide time and is done, while the group is only about
        // half way: it fades over roughly a second.
        Assert.InRange(group.Alpha, 0.4f, 0.7f);
        _host.StepSeconds(0.6f);
        Assert.Equal(1f, group.Alpha);
        // The flag drops once the group is fully opaque, so it tells whether the fade is still
        // running.
        Assert.False(move.changeAlpha);
    }

    [Fact]
    public void MoveMeTweenOutSlidesButtonsAwayFadesTheBackdropAndLeavesThePageActive()
    {
        var (page, move, buttons, bg) = Page(2, 800);
        page.SetActive(true);
        // Lets the slide in finish first, so that TweenOut starts from the resting places.
        _host.StepSeconds(2f);
        move.TweenOut();
        _host.StepSeconds(1.5f);
        foreach (var b in buttons) Assert.Equal(800f, b.Transform.LocalPosition.X, 2);
        Assert.Equal(0f, bg.FadeAlpha, 3);
        // Sliding out does not hide the page; whoever wants it gone has to deactivate it.
        Assert.True(page.ActiveSelf);

        // Shown again after being hidden, the page slides from local x 0, not from the old side.
        page.SetActive(false);
        Assert.Equal(0, move.x);
    }

    [Fact]
    public void ScaleMeCutShortPopsEveryButtonFromZeroAgain()
    {
        var row = new SceneObject("row");
        row.SetActive(false);
        var buttons = Enumerable.Range(0, 3).Select(i => Child(row, "b" + i, Vector3.Zero)).ToArray();
        var s = row.AddComponent<ScaleMe>();
        s.buttons = buttons;
        row.SetActive(true);
        _host.Step();
        foreach (var b in buttons) Assert.Equal(0f, b.Transform.LocalScale.X, 3);

        _host.StepSeconds(0.45f); // the first (0.2 s) is under way, the third (0.6 s) not yet
        // The upper bound lies above 1 to leave room for a pop that overshoots its final size.
        Assert.InRange(buttons[0].Transform.LocalScale.X, 0.05f, 1.2f);
        Assert.Equal(0f, buttons[2].Transform.LocalScale.X, 3);

        row.SetActive(false);
        // Hiding restores full size at once, without a further step, so a row cut short is not
        // left with shrunken buttons.
        foreach (var b in buttons) Assert.Equal(Vector3.One, b.Transform.LocalScale);

        row.SetActive(true);
        _host.Step();
        // The third button was still waiting when the row was hidden. Starting from zero again
        // shows that the restart covers it and the half-grown ones alike.
        foreach (var b in buttons) Assert.Equal(0f, b.Transform.LocalScale.X, 3);
        _host.StepSeconds(2f);
        foreach (var b in buttons) TweenAssert.Near(Vector3.One, b.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScaleObjKeepsPulsingWhileTheGameIsPaused(bool isScale)
    {
        var o = new SceneObject("pulse");
        o.Transform.LocalPosition = new Vector3(10, 20, 0);
        o.SetActive(false);
        var p = o.AddComponent<ScaleObj>();
        p.IsScale = isScale;
        p._xx = isScale ? 0.9f : 30f;
        p._yy = isScale ? 0.9f : 30f;
        o.SetActive(true);
        // Set after activation and before the first step, so the whole recording is made with game
        // time stopped and the pulse must run on unscaled time.
        Time.TimeScale = 0f;

        var seen = new List<float>();
        for (int f = 0; f < 200; f++)
        {
            _host.Step();
            seen.Add(isScale ? o.Transform.LocalScale.X : o.Transform.LocalPosition.X);
        }
        // For scale, 0.9 is the far end itself; for position, 30 is a distance taken off the
        // start, so x runs between 10 and 10 - 30 = -20.
        float lo = isScale ? 0.9f : -20f, hi = isScale ? 1f : 10f;
        Assert.All(seen, v => Assert.InRange(v, lo - 1e-3f, hi + 1e-3f));
        // Ping-pong: it reaches both ends and turns back, over and over, with the clock stopped.
        Assert.True(seen.Max() > hi - 0.05f * (hi - lo) && seen.Min() < lo + 0.05f * (hi - lo));
        int turns = 0;
        // A turn is a change of direction between neighbouring steps. Flat steps are not counted
        // themselves, so 0.92, 0.90, 0.90, 0.92 gives one turn, not two.
        for (int i = 2; i < seen.Count; i++)
            if (Math.Sign(seen[i] - seen[i - 1]) != Math.Sign(seen[i - 1] - seen[i - 2]) && seen[i] != seen[i - 1]) turns++;
        // Two turns prove that it came back from both ends; the upper limit rules out jitter.
        Assert.InRange(turns, 2, 6);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CrossFadeBlinksWithAPeriodOfOneAndAHalfSecondsOnTextOrImage(bool withText)
    {
        var o = new SceneObject("blink");
        o.SetActive(false);
        // The text is added first and kept in g, so the assertions follow the graphic that should
        // blink even when an image joins it.
        Graphic g = withText ? o.AddComponent<Text>() : o.AddComponent<Image>();
        if (withText) o.AddComponent<Image>(); // a text wins over an image on the same object
        var c = o.AddComponent<CrossFade>();
        c.loop = true;
        o.SetActive(true);
        _host.Step();
        Assert.Equal(0f, g.FadeAlpha);

        // Fade-in starts at 0.5 s, is full at 1.0 s, fade-out starts at 1.5 s, empty at 2.0 s, next fade-in at 2.0 s.
        _host.StepSeconds(1.05f);
        Assert.Equal(1f, g.FadeAlpha, 2);
        _host.StepSeconds(0.4f);   // 1.45 s: still shown
        Assert.Equal(1f, g.FadeAlpha, 2);
        _host.StepSeconds(0.5f);   // 1.95 s: nearly gone
        Assert.True(g.FadeAlpha < 0.12f, $"alpha {g.FadeAlpha}");
        _host.StepSeconds(0.6f);   // 2.55 s: back in
        Assert.Equal(1f, g.FadeAlpha, 2);
        _host.StepSeconds(0.9f);   // 3.45 s: one period after 1.95 s, nearly gone again
        Assert.True(g.FadeAlpha < 0.12f, $"alpha {g.FadeAlpha}");

        o.SetActive(false);
        o.SetActive(true);
        // No step lies between, so switching the object off and on must itself reset the alpha for
        // the next blink.
        Assert.Equal(0f, g.FadeAlpha);
    }
}

static class TweenAssert
{
    /// <summary>
    /// Measures the distance between whole vectors, so errors on the axes add up: 0.0005 off on all
    /// three is about 0.00087 and still passes.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
