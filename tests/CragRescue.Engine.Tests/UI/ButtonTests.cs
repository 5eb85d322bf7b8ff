/*
 * Drives buttons and the UI pointer with scripted input on a headless canvas, and checks clicks,
 * hover reports, looks and the calls a click makes. Each test builds its own Ui, places elements
 * in canvas units (origin at the centre, y up) and turns such points into screen pixels with
 * ui.Screen. Input is given first and the host is stepped afterwards; only then are counters,
 * drawn commands or the static UiPointer read. The nested Pages component stands at the receiving
 * end of calls made by name and records them, while the cloning test skips the pointer and calls
 * Click directly.
 */
using System.Numerics;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Each row is a gesture and the clicks it must give. The text is also the key of the switch in
    /// the test, so a new row needs a case with exactly the same words.
    /// </summary>
    public static TheoryData<string, int> Gestures => new()
    {
        { "press and release on it", 1 },
        { "press on it, release elsewhere", 0 },
        { "press elsewhere, release on it", 0 },
        { "press, wander off and come back, release on it", 1 },
        { "press on its label, release on it", 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AClickIsAPressAndAReleaseOnTheSameButton(string gesture, int clicks)
    {
        // At 1280 x 720 the canvas is drawn at two thirds of its 1920 x 1080 size, so a mix-up of
        // canvas units and pixels shows: canvas (300, -200) is about (840, 227) on screen.
        using var ui = new Ui(1280, 720);
        var b = ui.Button("ok", new Vector2(300, -200), new Vector2(240, 100));
        // The label is a child lying over the middle of the button, so a press there meets the
        // text first and must still count for the button.
        var label = ui.Centered("label", Vector2.Zero, new Vector2(200, 60), b.Transform).SceneObject.AddComponent<Text>();
        label.Value = "OK";
        int n = 0;
        b.OnClick.AddListener(() => n++);
        ui.Host.Step();
        var on = ui.Screen(new Vector2(300, -200));
        var off = ui.Screen(new Vector2(-300, 200));
        var input = ui.Host.Input;
        switch (gesture)
        {
            case "press and release on it": input.Press(on); input.Release(); break;
            case "press on it, release elsewhere": input.Press(on); input.MoveTo(off); input.Release(); break;
            case "press elsewhere, release on it": input.Press(off); input.MoveTo(on); input.Release(); break;
            case "press, wander off and come back, release on it": input.Press(on); input.MoveTo(off); input.MoveTo(on); input.Release(); break;
            case "press on its label, release on it": input.Press(on + new Vector2(5, 0)); input.Release(); break;
        }
        // The whole gesture has been given by now, and the count is read straight after this one
        // call, so the click must have been delivered when it returns.
        ui.Host.StepInput();
        Assert.Equal(clicks, n);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    [InlineData("button disabled")]
    [InlineData("covered by a panel in front")]
    public void ButtonsThatCannotBeUsedDoNotClick(string why)
    {
        using var ui = new Ui();
        // The button sits under a page with its own group, so the group case switches off an
        // ancestor and leaves the button itself untouched.
        var page = new SceneObject("page", ui.Canvas.Transform);
        var group = page.AddComponent<CanvasGroup>();
        var b = ui.Button("b", Vector2.Zero, new Vector2(200, 100), page.Transform);
        int n = 0;
        b.OnClick.AddListener(() => n++);
        switch (why)
        {
            case "button not interactable": b.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "button disabled": b.Enabled = false; break;
            // The popup joins the canvas after the page, so as the later sibling it lies in front,
            // and its 800 x 600 image hides the whole 200 x 100 button.
            case "covered by a panel in front": ui.Centered("popup", Vector2.Zero, new Vector2(800, 600)).SceneObject.AddComponent<Image>(); break;
        }
        ui.Host.ClickUi(b.SceneObject);
        ui.Host.StepInput();
        Assert.Equal(0, n);
        // Refusing the click must not let the pointer through: in all four cases an image is still
        // under it, so the game behind must not take the press.
        Assert.True(UiPointer.IsOverUi, "the UI still holds the pointer");
    }

    [Fact]
    public void PointerOnTheUiIsReportedAndGroupsCanLetItThrough()
    {
        using var ui = new Ui();
        var panel = ui.Centered("panel", Vector2.Zero, new Vector2(400, 400));
        var img = panel.SceneObject.AddComponent<Image>();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        ui.Host.Step();
        var input = ui.Host.Input;
        input.MoveTo(ui.Screen(Vector2.Zero));
        ui.Host.Step();
        Assert.True(UiPointer.IsOverUi);
        Assert.Same(img, UiPointer.Hovered);
        // The panel reaches 200 units from the centre, so 700 is well clear of it, and this press
        // starts off the UI.
        input.Press(ui.Screen(new Vector2(700, 0)));
        ui.Host.Step();
        Assert.False(UiPointer.IsOverUi);
        Assert.False(UiPointer.PressStartedOverUi);
        input.Release();
        ui.Host.Step();

        // First the group alone lets the pointer through, then the image alone. Each switch is put
        // back before the other is tried, so neither result can come from the other.
        group.BlocksRaycasts = false;
        input.Press(ui.Screen(Vector2.Zero));
        ui.Host.Step();
        Assert.False(UiPointer.IsOverUi);
        group.BlocksRaycasts = true;
        img.RaycastTarget = false;
        ui.Host.Step();
        Assert.False(UiPointer.IsOverUi);
        img.RaycastTarget = true;
        // The held press began while the panel let it through. A new one is needed for
        // PressStartedOverUi to be true, since that tells where a press began, not where the
        // pointer is now.
        input.Release();
        input.Press(ui.Screen(Vector2.Zero));
        ui.Host.StepInput();
        Assert.True(UiPointer.IsOverUi);
        Assert.True(UiPointer.PressStartedOverUi);
    }

    [Fact]
    public void PointerOverALetterboxBarIsOnTheUi()
    {
        // A square window of 1000 fits the canvas at 1000 / 1920, which makes it 562.5 pixels high
        // and leaves bars of 218.75 above and below. So y = 990 is in a bar, and y = 500 is on the
        // canvas, which has no elements.
        using var ui = new Ui(1000, 1000);
        ui.Host.Input.MoveTo(new Vector2(500, 990));
        ui.Host.Step();
        Assert.True(UiPointer.IsOverUi);
        ui.Host.Input.MoveTo(new Vector2(500, 500));
        ui.Host.Step();
        Assert.False(UiPointer.IsOverUi);
    }

    [Fact]
    public void ButtonsReactToHoverAndPress()
    {
        using var ui = new Ui();
        var b = ui.Button("b", Vector2.Zero, new Vector2(200, 100));
        var img = b.GetComponent<Image>()!;
        ui.Host.Step();
        var input = ui.Host.Input;
        input.MoveTo(ui.Screen(Vector2.Zero));
        // Ten steps rather than one give the change of look time to run before it is measured; the
        // same goes for the press, the release and the greying out below.
        ui.Host.Step(10);
        Assert.True(b.IsHovered);
        // The pressed size is compared with the hovered one, not with the 200 laid out, so any
        // change made by hovering does not count as sinking.
        float hoverWidth = b.GetComponent<RectTransform>()!.CanvasRect.Width;
        input.Press(ui.Screen(Vector2.Zero));
        ui.Host.Step(10);
        Assert.True(b.IsPressed);
        var pressed = ui.Module.Frame.Commands.Single(c => c.Graphic == img);
        Assert.True(pressed.Color.R < 0.9f, "a pressed button darkens");
        Assert.True(b.GetComponent<RectTransform>()!.CanvasRect.Width < hoverWidth, "and sinks");
        input.Release();
        input.MoveTo(ui.Screen(new Vector2(800, 400)));
        ui.Host.StepInput();
        ui.Host.Step(10);
        Assert.False(b.IsHovered);
        // Back at rest the width must return to the 200 it was given, within one unit.
        Assert.InRange(b.GetComponent<RectTransform>()!.CanvasRect.Width, 199f, 201f);
        b.Interactable = false;
        ui.Host.Step(10);
        Assert.True(ui.Module.Frame.Commands.Single(c => c.Graphic == img).Color.A < 1f, "a disabled button greys out");
    }

    /// <summary>
    /// Methods here are found by the text in UiCall.method, so renaming one means changing the
    /// strings in the tests too.
    /// </summary>
    sealed class Pages : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The argument arrives as the text "true" and must be turned into a bool; the record then
        /// reads "NextLevel(True)", as C# writes a bool.
        /// </summary>
        public void NextLevel(bool needAd) => Calls.Add($"NextLevel({needAd})");
        public void Open_game() => Calls.Add("Open_game");
        public void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SceneCallsRunInOrderAndAFailureDoesNotStopTheRest()
    {
        using var ui = new Ui();
        var pages = new SceneObject("Pages").AddComponent<Pages>();
        var b = ui.Button("next", Vector2.Zero, new Vector2(100, 100));
        // A call that throws and one that names no method each stand before a good one, so the
        // good ones run only if both failures are passed over.
        b.OnClick.calls.Add(new UiCall { target = pages.SceneObject, method = "Boom" });
        b.OnClick.calls.Add(new UiCall { target = pages.SceneObject, method = "NextLevel", argument = "true" });
        b.OnClick.calls.Add(new UiCall { target = pages.SceneObject, method = "Missing" });
        b.OnClick.calls.Add(new UiCall { target = pages.SceneObject, method = "Open_game" });
        bool listened = false;
        b.OnClick.AddListener(() => listened = true);
        // Added last, this shows that a listener's exception ends in the log and does not come out
        // of StepInput.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        ui.Host.ClickUi(b.SceneObject);
        ui.Host.StepInput();
        Assert.Equal(new[] { "NextLevel(True)", "Open_game" }, pages.Calls);
        Assert.True(listened);
        Assert.True(Log.Contains("boom", LogLevel.Error));
        Assert.True(Log.Contains("'Missing'", LogLevel.Error));
        Assert.True(Log.Contains("listener failed", LogLevel.Error));
    }

    [Fact]
    public void ACloneKeepsTheScenesCallsButNotTheListenersAddedInCode()
    {
        using var ui = new Ui();
        var pages = new SceneObject("Pages").AddComponent<Pages>();
        var b = ui.Button("template", Vector2.Zero, new Vector2(100, 100));
        b.OnClick.calls.Add(new UiCall { target = pages.SceneObject, method = "Open_game" });
        int templateClicks = 0;
        b.OnClick.AddListener(() => templateClicks++);
        // The copied call still points at the same Pages object, which is outside the cloned
        // hierarchy, so the copy's click is recorded there.
        var copy = Component.Instantiate(b.SceneObject, ui.Canvas.Transform).GetComponent<Button>()!;
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.Click();
        // Checked before the template is clicked, because that click runs Open_game as well and
        // would add a second entry.
        Assert.Equal(new[] { "Open_game" }, pages.Calls);
        Assert.Equal(0, templateClicks);
        b.Click();
        Assert.Equal(1, templateClicks);
    }
}
