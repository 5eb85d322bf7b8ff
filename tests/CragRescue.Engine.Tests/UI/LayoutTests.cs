/*
 * Checks where elements land, what is drawn and in which order, how images fill and fade, and how
 * all of it scales with the window. Canvas rectangles are in units of a 1920 x 1080 canvas with
 * the origin at its centre and y up, whatever the window's shape; ScreenRect is in pixels with y
 * up, while draw commands count from the top left. Each test builds a Ui, changes elements and
 * steps the host, because rectangles and the frame's commands and bars are read as the last step
 * left them.
 */
using System.Numerics;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A rectangle's x and y are its lower left corner. For "top-left corner" the anchor is (-960,
    /// 540) and the pivot is the element's own top left, so it starts at x = -960 + 40 = -920 and
    /// its bottom is at 540 - 36 - 112 = 392. With anchors apart, the size is added to the span
    /// between them: 1920 - 40 = 1880 for the stretched one.
    /// </summary>
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // anchors (minX, minY, maxX, maxY), pivot (x, y), position (x, y), size (x, y)  ->  canvas rect (x, y, w, h), origin at the centre
        { "centred", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new float[] { -100, -50, 200, 100 } },
        { "top-left corner", new float[] { 0, 1, 0, 1, 0, 1, 40, -36, 330, 112 }, new float[] { -920, 540 - 36 - 112, 330, 112 } },
        { "bottom-right corner", new float[] { 1, 0, 1, 0, 1, 0, -50, 60, 400, 132 }, new float[] { 960 - 50 - 400, -540 + 60, 400, 132 } },
        { "stretched with margins", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -20 }, new float[] { -940, -530, 1880, 1060 } },
        { "top bar", new float[] { 0, 1, 1, 1, .5f, 1, 0, 0, 0, 120 }, new float[] { -960, 420, 1920, 120 } },
        { "slid in from the left", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, -1500, 0, 100, 100 }, new float[] { -1550, -50, 100, 100 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ElementsLandWhereTheirAnchorsPutThem(string what, float[] p, float[] want)
    {
        // The canvas rectangle must be the same in each window; only the screen rectangle may
        // change. The last two sizes have another shape than the canvas and so leave bars.
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720), (1000, 1000), (2560, 1080) })
        {
            using var ui = new Ui(w, h);
            var rt = Ui.Element(what, ui.Canvas.Transform, new Vector4(p[0], p[1], p[2], p[3]), new Vector2(p[4], p[5]), new Vector2(p[6], p[7]), new Vector2(p[8], p[9]));
            ui.Host.Step();
            var r = rt.CanvasRect;
            // Rounded to whole units, so that small floating-point errors do not fail an exact
            // comparison.
            Assert.Equal(new RectF(want[0], want[1], want[2], want[3]), new RectF(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
            // On screen: the canvas is scaled to fit and centred.
            float s = MathF.Min(w / 1920f, h / 1080f);
            var sr = rt.ScreenRect;
            // The canvas centre is the window's centre. For "top bar" at 1280 x 720 the scale is
            // 2/3, so x = 640 - 960 * 2/3 = 0 and y = 360 + 420 * 2/3 = 640.
            Assert.Equal(w / 2f + want[0] * s, sr.X, 2);
            Assert.Equal(h / 2f + want[1] * s, sr.Y, 2);
            Assert.Equal(want[2] * s, sr.Width, 2);
        }
    }

    [Fact]
    public void ChildrenFollowTheirParentsPlaceAndScale()
    {
        using var ui = new Ui();
        var page = ui.Centered("page", new Vector2(100, 0), new Vector2(800, 600));
        // Anchored to the page's top right corner at (500, 300). The pivot is the button's own top
        // right, so it keeps 20 units from both edges.
        var button = Ui.Element("button", page.Transform, new Vector4(1, 1, 1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 80));
        var plain = new SceneObject("group", page.Transform); // no rectangle: fills its parent
        var label = Ui.Element("label", plain.Transform, new Vector4(0, 0, 1, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        ui.Host.Step();
        Assert.Equal(new RectF(100 + 400 - 20 - 200, 300 - 20 - 80, 200, 80), button.CanvasRect);
        // The label stretches over its parent, so it can match the page only if the group without
        // a rectangle passes the page's on.
        Assert.Equal(page.CanvasRect, label.CanvasRect);

        // A scale tween on the page (a pop-in) scales everything inside about the page's pivot.
        page.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        ui.Host.Step();
        Assert.Equal(new RectF(100 - 200, -150, 400, 300), page.CanvasRect);
        // Seen from the page's pivot, the button's lower left corner is at (180, 200). Halved and
        // added to the page's centre at (100, 0), that gives (190, 100), and its size halves to
        // 100 x 40.
        Assert.Equal(new RectF(100 + 0.5f * (400 - 220), 0.5f * (300 - 100), 100, 40), button.CanvasRect);

        // Moving the page's local x (what the slide-in tweens do) moves the button with it.
        page.Transform.LocalScale = Vector3.One;
        // The local position replaces the 100 given at creation and is not added to it: the page's
        // centre is now at x = -600.
        page.Transform.LocalPosition = new Vector3(-600, 0, 0);
        ui.Host.Step();
        Assert.Equal(-600 + 400 - 20 - 200, button.CanvasRect.X);
    }

    /// <summary>
    /// The bars share what the fitted canvas leaves over: (1000 - 562.5) / 2 = 218.75 in the square
    /// window, (2560 - 1920) / 2 = 320 in the wide one.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(1000, 1000, 0, 218.75f)]
    [InlineData(2560, 1080, 320, 0)]
    public void OddWindowsGetLetterboxBars(int w, int h, float side, float topBottom)
    {
        using var ui = new Ui(w, h);
        ui.Host.Step();
        var bars = ui.Module.Frame.Bars;
        // Windows of the canvas's own shape have no bars to switch off, so the Letterbox check
        // below runs only for the other two.
        if (side == 0 && topBottom == 0) { Assert.Empty(bars); return; }
        Assert.Equal(2, bars.Count);
        if (topBottom > 0)
        {
            Assert.Equal(new RectF(0, 0, w, topBottom), bars[0]);
            Assert.Equal(new RectF(0, h - topBottom, w, topBottom), bars[1]);
        }
        else
        {
            Assert.Equal(new RectF(0, 0, side, h), bars[0]);
            Assert.Equal(new RectF(w - side, 0, side, h), bars[1]);
        }
        ui.Canvas.Letterbox = false;
        ui.Host.Step();
        Assert.Empty(ui.Module.Frame.Bars);
    }

    [Fact]
    public void PagesDrawInHierarchyOrderWithTheirGroupsAlpha()
    {
        using var ui = new Ui();
        var page = new SceneObject("Page", ui.Canvas.Transform);
        var group = page.AddComponent<CanvasGroup>();
        var back = ui.Centered("back", Vector2.Zero, new Vector2(500, 500), page.Transform).SceneObject.AddComponent<Image>();
        var title = ui.Centered("title", Vector2.Zero, new Vector2(400, 80), page.Transform).SceneObject.AddComponent<Text>();
        title.Value = "关卡 3";
        var front = ui.Centered("front", Vector2.Zero, new Vector2(100, 100), page.Transform).SceneObject.AddComponent<Image>();
        front.Color = Color.Red.WithAlpha(0.5f);
        ui.Host.Step();
        // Siblings are drawn first to last, each over the one before. The page itself has no
        // graphic and so gives no command.
        Assert.Equal(new Graphic[] { back, title, front }, ui.Module.Frame.Commands.Select(c => c.Graphic));
        Assert.Equal(new[] { "关卡 3" }, ui.Module.Frame.Texts);

        group.Alpha = 0.5f;
        ui.Host.Step();
        // Command 2 is the front image: its own alpha of 0.5 times the group's 0.5.
        Assert.Equal(0.25f, ui.Module.Frame.Commands[2].Color.A, 3);
        // The last sibling draws on top.
        back.Transform.SetAsLastSibling();
        ui.Host.Step();
        Assert.Same(back, ui.Module.Frame.Commands[^1].Graphic);

        page.SetActive(false);
        ui.Host.Step();
        Assert.Empty(ui.Module.Frame.Commands);
        page.SetActive(true); // pages are ordinary objects: activating one shows it
        ui.Host.Step();
        Assert.Equal(3, ui.Module.Frame.Commands.Count);
    }

    /// <summary>
    /// The amount is a share of the 400 x 100 bar. A quarter across is 100 pixels wide, starting at
    /// 0 for origin 0 and at 300 for origin 1. Going up, origin 0 keeps the lower half, which
    /// starts at y = 50 because y runs down here. An amount of 1.7 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 100, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 300, 0, 100, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 50, 400, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 0, 400, 50)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0, 0, 400, 100)]
    public void FilledBarsShowTheirShare(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var ui = new Ui();
        var rt = Ui.Element("bar", ui.Canvas.Transform, new Vector4(0, 1, 0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(400, 100));
        var img = rt.SceneObject.AddComponent<Image>();
        img.ImageType = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        ui.Host.Step();
        var c = Assert.Single(ui.Module.Frame.Commands);
        Assert.True(c.HasClip);
        Assert.Equal(new RectF(x, y, w, h), c.Clip); // screen pixels, origin top left; the bar sits in the top-left corner
        // Filling narrows only the clip; the image keeps its full rectangle, so it is cut off and
        // not squeezed.
        Assert.Equal(new RectF(0, 0, 400, 100), c.Rect);

        img.FillAmount = -3;
        // The setter itself limits the amount, so this holds before any step. With nothing to
        // show, the image then gives no command at all.
        Assert.Equal(0, img.FillAmount);
        ui.Host.Step();
        Assert.Empty(ui.Module.Frame.Commands);
    }

    [Theory]
    [InlineData(0, true, 180f)]
    [InlineData(2, true, 0f)]
    [InlineData(3, false, 270f)]
    public void CountdownsSweepFromTheirOrigin(int origin, bool clockwise, float start)
    {
        using var ui = new Ui();
        var img = ui.Centered("dial", Vector2.Zero, new Vector2(150, 150)).SceneObject.AddComponent<Image>();
        img.ImageType = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = 0.3f;
        ui.Host.Step();
        var c = Assert.Single(ui.Module.Frame.Commands);
        Assert.Equal(UiCommandKind.Pie, c.Kind);
        Assert.Equal(start, c.StartAngle);
        // 0.3 of a full turn is 108 degrees, and the sign carries the direction.
        Assert.Equal(clockwise ? 108f : -108f, c.Sweep, 3);
    }

    [Fact]
    public void CrossFadesRunInRealTimeWhenAskedEvenWhilePaused()
    {
        using var ui = new Ui();
        var unscaled = ui.Centered("a", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        var scaled = ui.Centered("b", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        // A fade of zero seconds takes effect at once, without a step, so both images start from
        // 0.
        unscaled.CrossFadeAlpha(0, 0, true);
        scaled.CrossFadeAlpha(0, 0, true);
        Assert.Equal(0, unscaled.FadeAlpha);
        Time.TimeScale = 0; // the pause page
        unscaled.CrossFadeAlpha(1, 0.5f, ignoreTimeScale: true);
        scaled.CrossFadeAlpha(1, 0.5f, ignoreTimeScale: false);
        ui.Host.StepSeconds(0.25f);
        // Halfway through half a second, with room for the length of a step. The scaled fade must
        // not have moved.
        Assert.InRange(unscaled.FadeAlpha, 0.4f, 0.6f);
        Assert.Equal(0, scaled.FadeAlpha);
        ui.Host.StepSeconds(0.3f);
        Assert.Equal(1, unscaled.FadeAlpha);
        Assert.False(unscaled.IsFading);
        // Time.TimeScale is static, so it must be put back; the waiting fade then still needs its
        // whole half second.
        Time.TimeScale = 1;
        ui.Host.StepSeconds(0.6f);
        Assert.Equal(1, scaled.FadeAlpha);
        // The fade multiplies what is drawn.
        scaled.CrossFadeAlpha(0.5f, 0, false);
        ui.Host.Step();
        Assert.Equal(0.5f, ui.Module.Frame.Commands.Single(c => c.Graphic == scaled).Color.A, 3);
    }

    [Fact]
    public void TextSizeFollowsTheCanvasScale()
    {
        // A scale of 2/3 turns font size 60 into 40 and outline 3 into 2.
        using var ui = new Ui(1280, 720);
        var t = ui.Centered("t", Vector2.Zero, new Vector2(600, 100)).SceneObject.AddComponent<Text>();
        t.Value = "杀怪物 ";
        t.FontSize = 60;
        t.OutlineWidth = 3;
        t.OutlineColor = Color.Black;
        ui.Host.Step();
        var c = Assert.Single(ui.Module.Frame.Commands);
        Assert.Equal(40f, c.FontSize, 3);
        Assert.Equal(2f, c.OutlineWidth, 3);
        Assert.Same(Font.Default, c.Font);
        // Empty text gives no command, not an empty one.
        t.Value = "";
        ui.Host.Step();
        Assert.Empty(ui.Module.Frame.Commands);
    }
}
