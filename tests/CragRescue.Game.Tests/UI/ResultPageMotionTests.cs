/*
 * Opens the fail page and the character offer page of level 1 and samples positions and alpha
 * values while their tweens run. The fail page is opened by starting its routine on the game
 * object, and the offer page by activating it directly. Nothing moves between calls unless the
 * host is stepped, so each assertion describes the frame reached by the Step or Seconds call
 * before it.
 */
using CragRescue.Engine;
using CragRescue.Engine.UI;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.UI;

/// <summary>The level scene's pages moving with their tween behaviours.</summary>
public class ResultPageMotionTests
{
    /// <summary>
    /// Searches below the given page, so equal names on other pages do not interfere. A missing
    /// child fails the test here with a null reference.
    /// </summary>
    static SceneObject Child(SceneObject page, string name) => page.Transform.Find(name)!.SceneObject;

    [Fact]
    public void TheFailPageSlidesItsButtonsInFromTheLeftAndRetrySlidesThemBackOut()
    {
        using var l = new PlayedLevel(1);
        var gm = l.Game;
        var page = gm.levelFailPage!;
        var retry = Child(page, "RetryButton");
        var skip = Child(page, "SkipButton");
        // The resting places must be read before the page opens, because showing it moves the
        // buttons to -1400. They are what the landing is measured against.
        float retryX = retry.Transform.LocalPosition.X, skipX = skip.Transform.LocalPosition.X;

        gm.StartRoutine(gm.ShowLevelFailPage(0f));
        l.Host.Step();
        Assert.True(page.ActiveInHierarchy);
        Assert.Equal(-1400f, retry.Transform.LocalPosition.X, 1);
        Assert.Equal(-1400f, skip.Transform.LocalPosition.X, 1);
        var backdrop = Child(page, "Backdrop").GetComponent<Image>()!;
        Assert.True(backdrop.FadeAlpha < 0.1f);

        l.Seconds(1.5f);
        Assert.Equal(retryX, retry.Transform.LocalPosition.X, 1);
        Assert.Equal(skipX, skip.Transform.LocalPosition.X, 1);
        Assert.Equal(1f, backdrop.FadeAlpha, 2);
        Assert.Equal(1f, page.GetComponent<CanvasGroup>()!.Alpha, 2);

        gm.RetryLevel();
        l.Seconds(0.65f); // both have set off (0.2 s and 0.4 s) and the first is nearly there
        // Retry set off 0.2 s before Skip, so it must have covered most of its way, while Skip
        // only has to be left of its resting place.
        Assert.True(retry.Transform.LocalPosition.X < retryX - 600f);
        Assert.True(skip.Transform.LocalPosition.X < skipX);
        Assert.True(backdrop.FadeAlpha < 0.1f);
    }

    [Fact]
    public void TheNoThanksLineAppearsOnlyAfterTheOffer()
    {
        using var l = new PlayedLevel(1);
        var page = l.Game.charunlockpage!;
        var noThanks = Child(page, "NoThanksButton").GetComponent<Text>()!;
        page.SetActive(true);
        l.Host.Step();
        Assert.Equal(0f, noThanks.FadeAlpha);
        l.Seconds(1.2f);
        Assert.Equal(0f, noThanks.FadeAlpha);
        // About 2.2 s have now passed in total: the line was still invisible at 1.2 s and must be
        // fully shown here.
        l.Seconds(1f);
        Assert.Equal(1f, noThanks.FadeAlpha, 2);
    }

    [Fact]
    public void Retry_and_Skip_never_overlap_on_screen_while_the_fail_page_slides_them_in_and_out()
    {
        using var l = new PlayedLevel(1);
        var gm = l.Game;
        var page = gm.levelFailPage!;
        var retry = Child(page, "RetryButton").GetComponent<RectTransform>()!;
        var skip = Child(page, "SkipButton").GetComponent<RectTransform>()!;
        // Checks after each single step, so a brief crossing between two frames' positions is not
        // missed; 1.5 s gives 90 steps.
        void Watch(float seconds, string when)
        {
            for (int f = 0; f < seconds * 60; f++)
            {
                l.Host.Step();
                var a = retry.ScreenRect;
                var b = skip.ScreenRect;
                // Where the two would cover each other, clipped to the screen.
                float from = MathF.Max(MathF.Max(a.X, b.X), 0f), to = MathF.Min(MathF.Min(a.X + a.Width, b.X + b.Width), Screen.Width);
                // An empty overlap has its end at or before its start. With Retry at 100 to 300
                // and Skip at 320 to 520, from is 320 and to is 300, which passes.
                Assert.False(to > from, $"{when}, frame {f}: Retry at {a.X:F0}, Skip at {b.X:F0}");
            }
        }
        gm.StartRoutine(gm.ShowLevelFailPage(0f));
        Watch(1.5f, "coming in");
        gm.levelFailPage!.GetComponent<MoveMe>()!.TweenOut();
        Watch(1.5f, "going out");
    }
}
