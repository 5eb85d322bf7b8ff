namespace CragRescue.Engine.Rendering;

/// <summary>
/// Small textures drawn in code, so ropes, particles and coins look finished without image files:
/// "rope" (twisted strands, shaded like a round cord), "soft" (a soft round dot), "spark", "square",
/// "coin", "ring", "white", "stripes", "checker", "band", and the UI's icons (see <see cref="BuiltinIcons"/>).
/// Scene files name them "builtin:rope" and so on.
/// </summary>
public static class BuiltinTextures
{
    [PerLaunch] static Dictionary<string, Texture2D>? _made;
    // Painting is pure and costs milliseconds per icon, but a launch must get textures of its own (the
    // window's GPU copies die with it): keep the painted pixels for the life of the process and hand
    // every launch fresh textures made from them.
    static readonly Dictionary<string, (Painting Looks, Task<byte[]> Pixels)> Painted = new(StringComparer.Ordinal);

    public static readonly string[] Names = new[] { "rope", "soft", "spark", "square", "coin", "ring", "white", "stripes", "checker", "band" }
        .Concat(BuiltinIcons.Names).ToArray();

    static readonly object Gate = new();

    public static Texture2D Get(string name)
    {
        lock (Gate) return Make(name);
    }

    static Texture2D Make(string name)
    {
        _made ??= new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        if (_made.TryGetValue(name, out var t)) return t;
        if (!Painted.TryGetValue(name, out var painted))
        {
            var looks = Looks(name);
            // The level scene names some 20 icons, and the first launch of a process paints them before its code is
            // compiled fully: 190 ms of the scene's first load on one core. Paint each on a worker as soon as it is
            // named; whatever needs the pixels first (the window's upload, mostly of the few icons on screen) waits.
            painted = (looks, Task.Run(() => Paint(looks)));
            Painted[name] = painted;
        }
        t = new Texture2D(painted.Looks.Width, painted.Looks.Height, "builtin:" + name, painted.Pixels)
        {
            Filter = painted.Looks.Filter,
            Wrap = painted.Looks.Wrap,
        };
        _made[name] = t;
        return t;
    }

    static Painting Looks(string name) => name switch
    {
        "rope" => Rope(),
        "soft" => Make(64, 64, static (x, y) => { float d = Dist(x, y); float a = Smooth(1f - d); return new Color(1, 1, 1, a * a); }),
        "spark" => Make(64, 64, static (x, y) => { float d = Dist(x, y); float core = Smooth(1f - d * 2.2f); return new Color(1, 1, 1, MathF.Min(1, Smooth(1f - d) * 0.55f + core)); }),
        "square" => Make(16, 16, static (x, y) => new Color(1, 1, 1, 1), TextureFilter.Point),
        "coin" => Make(64, 64, Coin),
        "ring" => Make(64, 64, static (x, y) => { float d = Dist(x, y); float a = Smooth(1f - MathF.Abs(d - 0.78f) * 8f); return new Color(1, 1, 1, a); }),
        "band" => Make(8, 32, static (x, y) => { float a = Smooth((1f - MathF.Abs(y * 2f - 1f)) * 1.6f); return new Color(1, 1, 1, a); }),
        "white" => Make(4, 4, static (x, y) => Color.White, TextureFilter.Point),
        "stripes" => Make(32, 32, static (x, y) => ((int)((x + y) * 4) & 1) == 0 ? Color.White : new Color(0.8f, 0.8f, 0.8f)),
        "checker" => Make(32, 32, static (x, y) => (((int)(x * 4) + (int)(y * 4)) & 1) == 0 ? Color.White : new Color(0.82f, 0.82f, 0.82f), TextureFilter.Point),
        _ => BuiltinIcons.Make(name) ?? throw new ArgumentException($"unknown built-in texture '{name}'; known: {string.Join(", ", Names)}"),
    };

    /// <summary>A picture's RGBA bytes, top row first.</summary>
    static byte[] Paint(Painting looks)
    {
        var rgba = new byte[looks.Width * looks.Height * 4];
        for (int y = 0, i = 0; y < looks.Height; y++)
            for (int x = 0; x < looks.Width; x++, i += 4)
            {
                var c = looks.Pixel(x, y);
                rgba[i] = c.R8; rgba[i + 1] = c.G8; rgba[i + 2] = c.B8; rgba[i + 3] = c.A8;
            }
        return rgba;
    }

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    static float Dist(float x, float y) => MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) * 2f;
    static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }

    static Painting Make(int w, int h, Func<float, float, Color> pixel, TextureFilter filter = TextureFilter.Trilinear)
        => new(w, h, filter, TextureWrap.Repeat, (x, y) => pixel((x + 0.5f) / w, (y + 0.5f) / h));

    /// <summary>Three twisted strands along u (the rope's length), shaded across v like a round cord,
    /// with a thin dark edge so it stands out against the sky.</summary>
    static Painting Rope() => Make(64, 32, static (u, v) =>
    {
        float across = v * 2f - 1f;                          // -1..1 over the width
        float round = MathF.Sqrt(MathF.Max(0, 1f - across * across));
        float light = 0.45f + 0.55f * round;
        light += 0.18f * MathF.Pow(MathF.Max(0, 1f - MathF.Abs(across + 0.35f) * 2.2f), 2);  // a soft highlight above the middle
        float strand = (u * 3f + v * 1.35f) % 1f;           // diagonal strands, three per tile
        float groove = Smooth(MathF.Abs(strand - 0.5f) * 2f);
        light *= 1f - 0.38f * MathF.Pow(groove, 3);
        float edge = Smooth((1f - MathF.Abs(across)) * 6f);
        light *= 0.35f + 0.65f * edge;
        return new Color(light, light * 0.97f, light * 0.92f, 1f);
    }, TextureFilter.Trilinear);

    static Color Coin(float x, float y)
    {
        float d = Dist(x, y);
        if (d > 1f) return Color.Clear;
        var gold = Color.Hex("#F6C945");
        var rim = Color.Hex("#C98A1E");
        var shine = Color.Hex("#FFF1A8");
        float a = Smooth((1f - d) * 20f);
        Color c = d > 0.8f ? rim : Color.Lerp(gold, shine, MathF.Max(0, 0.6f - MathF.Abs((x - y) * 1.6f + 0.25f)));
        if (d is > 0.55f and < 0.62f) c = Color.Lerp(c, rim, 0.6f);
        return c.WithAlpha(a);
    }
}

/// <summary>A built-in picture before it is painted: its size, how it is sampled, and its colour at each pixel
/// (column, row; top row first).</summary>
internal sealed record Painting(int Width, int Height, TextureFilter Filter, TextureWrap Wrap, Func<int, int, Color> Pixel);
