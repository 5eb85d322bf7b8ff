/*
 * Checks confetti on a result page and the built-in pictures used as icons. The confetti test puts
 * one effect under a canvas and one in the world, runs both for a moment and looks for them in the
 * UI's commands and in the 3D view. The icon tests read textures pixel by pixel to tell white
 * masks from painted pictures, to compare the two keys and to make sure that changes to a picture
 * end with the launch they were made in.
 */
using System.Numerics;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Tests.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.UI;

/// <summary>What result pages are made of besides panels: confetti drawn over them, and the built-in icons.</summary>
public class PageEffectsTests
{
    [Fact]
    public void Confetti_on_a_page_is_drawn_over_it_by_the_ui_and_a_world_burst_stays_with_the_camera()
    {
        using var s = new Scene3D(1920, 1080);
        // This canvas is made by hand because Scene3D brings the host; Ui.Element is static and
        // needs only a parent to put elements on it.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var page = Ui.Element("Page", canvas.Transform, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Vector2(0.5f), new Vector2(300, -200), new Vector2(800, 600));
        page.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = page.SceneObject.AddComponent<Image>();
        var at = Ui.Element("Confetti", page.Transform, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        at.SceneObject.SetActive(false); // set up like a page's effect in a scene file, then shown
        var confetti = at.SceneObject.AddComponent<ParticleEffect>();
        confetti.Preset = ParticlePreset.Confetti;
        confetti.Scale = 100;
        at.SceneObject.SetActive(true);
        // No parent, so it is not under the canvas and must stay an effect of the world.
        var burst = new SceneObject("Burst").AddComponent<ParticleEffect>();

        s.Host.StepSeconds(0.3f);
        var ui = s.Host.Runtime.GetModule<UiModule>()!.Frame.Commands;
        var square = BuiltinTextures.Get("square");
        // Pieces are known by their texture, compared by reference, which works because asking for
        // "square" again gives the same object. Each living particle must be one command.
        var pieces = ui.Where(c => c.Kind == UiCommandKind.Texture && c.Texture == square).ToList();
        Assert.True(confetti.IsOnCanvas);
        Assert.False(burst.IsOnCanvas);
        Assert.Equal(confetti.ParticleCount, pieces.Count);
        Assert.True(ui.FindIndex(c => c.Graphic == panel) < ui.FindIndex(c => c.Texture == square), "confetti goes over its page");
        // Thrown upwards from the emitter at canvas (300, -200), that is (1260, 740) on a 1920 x 1080 screen,
        // a piece about 14 canvas units across, and as faded as the page.
        float meanY = pieces.Average(c => c.Rect.Center.Y);
        // Commands have y running down, so a mean below 730 lies above the emitter at 740.
        // Sideways the mean must stay within 200 pixels of 1260.
        Assert.InRange(meanY, 100f, 730f);
        Assert.InRange(pieces.Average(c => c.Rect.Center.X), 1060f, 1460f);
        Assert.InRange(pieces.Max(c => c.Rect.Height), 8f, 30f);
        Assert.All(pieces, c => Assert.True(c.Color.A <= 0.5f + 1e-3f));

        var view = s.Frame();
        // The effect on the page must be missing from the 3D view, or it would be drawn twice.
        Assert.DoesNotContain(view.BlendedEffects, b => b.Source == confetti);
        Assert.Contains(view.BlendedEffects, b => b.Source == burst);
    }

    /// <summary>
    /// The flag says whether the picture is a white mask to be tinted by its image (true) or is
    /// painted in its own colours (false).
    /// </summary>
    [Theory]
    [InlineData("pause", true)]
    [InlineData("play", true)]
    [InlineData("retry", true)]
    [InlineData("sound", true)]
    [InlineData("music", true)]
    [InlineData("vibrate", true)]
    [InlineData("video", true)]
    [InlineData("person", true)]
    [InlineData("cross", true)]
    [InlineData("check", true)]
    [InlineData("lock", true)]
    [InlineData("shield", true)]
    [InlineData("skull", true)]
    [InlineData("rays", true)]
    [InlineData("star", false)]
    [InlineData("key", false)]
    [InlineData("keyslot", false)]
    [InlineData("hand", false)]
    [InlineData("button_green", false)]
    [InlineData("button_red", false)]
    public void Icons_are_shapes_on_a_clear_ground_and_the_masks_take_their_images_tint(string name, bool mask)
    {
        Assert.Contains(name, BuiltinTextures.Names);
        var t = BuiltinTextures.Get(name);
        Assert.Equal("builtin:" + name, t.Name);
        int solid = 0, clear = 0, coloured = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                // Nearly clear pixels are counted apart and their colour is ignored. Half-clear
                // edge pixels count as neither clear nor solid, but their colour is still tested.
                if (c.A < 0.02f) { clear++; continue; }
                if (c.A > 0.98f) solid++;
                // Coloured means anything but near white: channels more than 0.05 apart, or red
                // under 0.95, which also catches greys. A tint multiplies the picture, so only a
                // white mask takes it unchanged.
                if (MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.05f || c.R < 0.95f) coloured++;
            }
        int all = t.Width * t.Height;
        // Between 5% and 95% of the pixels must be clear: 500 to 9,500 in a picture of 100 x 100.
        Assert.InRange(clear, all / 20, all - all / 20);   // a shape, not a blank or a filled square
        if (name != "rays") Assert.True(solid > all / 20, "the shape is solid inside");
        if (mask) Assert.Equal(0, coloured);
        else Assert.True(coloured > solid / 4, "painted in its own colours");
        // The corners stay clear, so icons sit on any panel.
        Assert.True(t.GetPixel(0, 0).A < 0.02f && t.GetPixel(t.Width - 1, t.Height - 1).A < 0.02f);
    }

    [Fact]
    public void Each_launch_gets_the_icons_as_painted_and_what_it_draws_on_its_own_stays_its_own()
    {
        Color painted;
        using (new Core.Launch())
        {
            // The first thing done to the picture is a change: the painting must not arrive over it afterwards.
            var star = BuiltinTextures.Get("star");
            star.SetPixel(0, 0, Color.Black);
            star.Apply();
            // Read at a pixel the change did not touch, and kept outside the launch to compare
            // with the next one.
            painted = star.GetPixel(64, 64);
            Assert.Equal(Color.Black, star.GetPixel(0, 0));
            Assert.True(painted.A > 0.98f && painted.R > 0.9f, "the middle of the star is gold");
        }
        using (new Core.Launch())
        {
            // Asked for again inside the new launch: the same name must now give a freshly painted
            // picture, without the black corner.
            var star = BuiltinTextures.Get("star");
            Assert.True(star.GetPixel(0, 0).A < 0.02f, "the next launch's star has a clear corner again");
            Assert.Equal(painted, star.GetPixel(64, 64));
        }
    }

    [Fact]
    public void A_held_key_and_a_missing_one_look_different()
    {
        static Color Mean(Texture2D t)
        {
            float r = 0, g = 0, b = 0, n = 0;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    var c = t.GetPixel(x, y);
                    // Only opaque pixels count, so the clear ground and soft edges do not pull the
                    // mean. With no opaque pixel the mean would be NaN, and both checks below
                    // would fail.
                    if (c.A < 0.98f) continue;
                    r += c.R; g += c.G; b += c.B; n++;
                }
            return new Color(r / n, g / n, b / n);
        }
        var gold = Mean(BuiltinTextures.Get("key"));
        var grey = Mean(BuiltinTextures.Get("keyslot"));
        // Red minus blue tells the two apart: more than 0.4 for gold, less than 0.15 either way
        // for grey.
        Assert.True(gold.R - gold.B > 0.4f, $"the held key is gold ({gold})");
        Assert.True(MathF.Abs(grey.R - grey.B) < 0.15f, $"the missing key is grey ({grey})");
    }
}
