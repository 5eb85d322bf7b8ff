using Xunit.Abstractions;

namespace CragRescue.Engine.Tests.Window;

/// <summary>
/// The real window under a virtual display: the renderer's showcase (a lit low-poly scene with ropes,
/// the blade's trail, a burst and a fire, and a level page) photographed in a 16:9 and a square window.
/// The game runs as its own process: a window and the test runner do not share a process well.
/// </summary>
public class ScreenshotTests(ITestOutputHelper output)
{
    static readonly (byte R, byte G, byte B) Bar = (21, 18, 15);

    sealed record Shot(PngImage Image, string Log, string Path);

    Shot Take(int w, int h)
    {
        var dir = System.IO.Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var png = System.IO.Path.Combine(dir, $"render-{w}x{h}.png");
        File.Delete(png);
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cr-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, log) = Showcase.Run($"--screenshot {png} --frames 50 --width {w} --height {h} --data-dir {data}", TimeSpan.FromSeconds(90));
            output.WriteLine(log);
            Assert.True(code == 0, $"the game exited with {code}");
            Assert.True(File.Exists(png), "no screenshot was written");
            output.WriteLine("screenshot: " + png);
            return new Shot(PngImage.Read(png), log, png);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Where a point of the 1920x1080 canvas (origin at its centre, y up) is in the picture.</summary>
    static (int X, int Y) At(PngImage img, float cx, float cy)
    {
        float s = MathF.Min(img.Width / 1920f, img.Height / 1080f);
        return ((int)(img.Width / 2f + cx * s), (int)(img.Height / 2f - cy * s));
    }

    /// <summary>Pixels inside a canvas rectangle that match.</summary>
    static int Count(PngImage img, float x0, float y0, float x1, float y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var (ax, ay) = At(img, x0, y1);
        var (bx, by) = At(img, x1, y0);
        int n = 0;
        for (int y = Math.Max(0, ay); y < Math.Min(img.Height, by); y++)
            for (int x = Math.Max(0, ax); x < Math.Min(img.Width, bx); x++)
                if (match(img[x, y])) n++;
        return n;
    }

    static int Area(PngImage img, float x0, float y0, float x1, float y1) => Count(img, x0, y0, x1, y1, _ => true);

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void TheShowcaseIsDrawnLitTextedAndLetterboxed(int w, int h)
    {
        var shot = Take(w, h);
        var img = shot.Image;
        Assert.Equal(w, img.Width);
        Assert.Equal(h, img.Height);
        Assert.DoesNotContain("[error]", shot.Log);
        Assert.Contains("lit shader GLSL 330", shot.Log);
        Assert.Matches(@"font NotoSansSC-Bold-Subset: \d+ glyphs", shot.Log); // not the built-in fallback

        // Letterbox: a square window shows the 16:9 canvas between bars; a 16:9 one has none.
        int bar = (int)((h - 1080f * MathF.Min(w / 1920f, h / 1080f)) / 2f);
        if (bar > 0)
        {
            for (int y = 0; y < bar - 1; y++)
                for (int x = 0; x < w; x += 7)
                {
                    Assert.Equal(Bar, img[x, y]);
                    Assert.Equal(Bar, img[x, h - 1 - y]);
                }
            Assert.NotEqual(Bar, img[w / 2, bar + 4]);
        }
        else Assert.NotEqual(Bar, img[w / 2, 2]);

        // The scene is not blank: sky above, grass below, and plenty of shades between (lit faces, fog).
        int skyArea = Area(img, -700, 150, 700, 380);
        Assert.True(Count(img, -700, 150, 700, 380, p => p.B > p.R + 25 && p.B > 150) > skyArea / 3, "sky blue above the cliffs");
        int grassArea = Area(img, -250, -330, 250, -200);
        Assert.True(Count(img, -250, -330, 250, -200, p => p.G > p.R + 30 && p.G > p.B + 40) > grassArea / 2, "grass below");
        var shades = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var p = img[x, y];
                shades.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | p.B >> 3);
            }
        Assert.True(shades.Count > 400, $"only {shades.Count} shades: the scene looks flat or empty");

        // The page: "关卡 12" in dark ink on the badge, the white caption on the orange boss button, the bar 65% full.
        Assert.True(Count(img, -920, 392, -590, 504, p => p.R < 100 && p.G < 80 && p.B < 70) > 120, "the level badge has its text");
        Assert.True(Count(img, -910, 400, -600, 496, p => p.R > 240 && p.G > 230 && p.B > 200) > 2000, "the badge panel is cream");
        Assert.True(Count(img, 510, -480, 910, -348, p => p.R > 200 && p.G is > 90 and < 160 && p.B < 100) > 1500, "the boss button is orange");
        Assert.True(Count(img, 560, -460, 860, -360, p => p.R > 235 && p.G > 235 && p.B > 235) > 100, "the boss button has its white caption");
        var (gx, gy) = At(img, -250, 458);
        var green = img[gx, gy];
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"the filled part of the bar is green, not {green}");
        var (dx, dy) = At(img, 260, 458);
        var dark = img[dx, dy];
        Assert.True(dark.R < 130 && dark.G < 110 && dark.B < 100, $"the empty part of the bar is dark, not {dark}");
    }
}
