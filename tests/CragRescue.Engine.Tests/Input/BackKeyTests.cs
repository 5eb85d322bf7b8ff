/*
 * Checks that a back press runs the newest usable entry registered with BackKey.Open, and the
 * fallback once no such entry is left. Presses arrive as an Escape tap through the host's input or
 * by calling BackKey.Press directly, and the callbacks write to a list so that their order can be
 * compared.
 */
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Input;

namespace CragRescue.Engine.Tests.Input;

public class BackKeyTests
{
    /// <summary>
    /// Steps the input after each tap, so that one call is one complete press.
    /// </summary>
    static void Escape(HeadlessHost host)
    {
        host.Input.Tap(KeyCode.Escape);
        host.StepInput();
    }

    [Fact]
    public void A_press_closes_the_entry_opened_last_skipping_hidden_and_destroyed_ones_then_falls_back()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var scene = new SceneObject("scene");
        var grid = new SceneObject("grid");
        var popup = new SceneObject("popup");
        var hidden = new SceneObject("hidden");
        var gone = new SceneObject("gone");
        BackKey.Fallback(scene, () => log.Add("scene"));
        BackKey.Open(grid, () => log.Add("grid"));
        var popupEntry = BackKey.Open(popup, () => log.Add("popup"));
        BackKey.Open(hidden, () => log.Add("hidden"));
        BackKey.Open(gone, () => log.Add("gone"));
        hidden.SetActive(false);
        SceneObject.Destroy(gone);
        host.Step();

        // The hidden and gone entries were opened later than popup, yet both are passed over.
        Assert.Same(popup, BackKey.Topmost);
        Escape(host);
        Escape(host);
        Escape(host); // popup and grid are used up: the scene's fallback answers, and stays
        Escape(host);
        Assert.Equal(new[] { "popup", "grid", "scene", "scene" }, log);
        // The press itself unregistered the entry; nobody disposed it.
        Assert.False(popupEntry.IsRegistered);

        hidden.SetActive(true); // shown again, its entry answers once more
        Escape(host);
        Assert.Equal("hidden", log[^1]);

        var again = BackKey.Open(popup, () => log.Add("popup2"));
        again.Dispose(); // closed some other way: forgotten
        Escape(host);
        Assert.Equal("scene", log[^1]);
    }

    [Fact]
    public void A_press_with_nothing_registered_is_not_taken_and_a_throwing_close_is_logged()
    {
        using var host = new HeadlessHost();
        Assert.False(BackKey.Press());
        var o = new SceneObject("broken");
        BackKey.Open(o, () => throw new InvalidOperationException("boom"));
        // The press counts as taken even though the callback throws; the exception ends up in the
        // log.
        Assert.True(BackKey.Press());
        Assert.Contains(Log.Captured, c => c.Text.Contains("boom", StringComparison.Ordinal));
    }
}
