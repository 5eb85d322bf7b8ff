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
    // every launch fresh textures made from them. Each is painted once, on whichever thread asks first.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> Painted = new(StringComparer.Ordinal);

    public static readonly string[] Names = new[] { "rope", "soft", "spark", "square", "coin", "ring", "white", "stripes", "checker", "band" }
        .Concat(BuiltinIcons.Names).ToArray();

    static readonly object Gate = new();

    public static Texture2D Get(string name)
    {
        var painted = PaintedOnce(name);
        lock (Gate)
        {
            _made ??= new Dictionary<string, Texture2D>(StringComparer.Ordinal);
            if (_made.TryGetValue(name, out var t)) return t;
            t = new Texture2D(painted.Width, painted.Height, painted.Name) { Filter = painted.Filter, Wrap = painted.Wrap };
            t.SetPixels(painted.Pixels);
            t.Apply();
            _made[name] = t;
            return t;
        }
    }

    /// <summary>Paints every built-in texture on worker threads now, where a scene that names many of them (the first
    /// scene's pages and popups) would paint them one after another while it is read.</summary>
    public static void PaintAhead()
    {
        foreach (var name in Names) ThreadPool.QueueUserWorkItem(static n => _ = PaintedOnce(n), name, preferLocal: false);
    }

    static Texture2D PaintedOnce(string name) => Painted.GetOrAdd(name, static n => new Lazy<Texture2D>(() => Paint(n))).Value;

    static Texture2D Paint(string name) => name switch
    {
        "rope" => Rope(),
        "soft" => Make("soft", 64, 64, static (x, y) => { float d = Dist(x, y); float a = Smooth(1f - d); return new Color(1, 1, 1, a * a); }),
        "spark" => Make("spark", 64, 64, static (x, y) => { float d = Dist(x, y); float core = Smooth(1f - d * 2.2f); return new Color(1, 1, 1, MathF.Min(1, Smooth(1f - d) * 0.55f + core)); }),
        "square" => Make("square", 16, 16, static (x, y) => new Color(1, 1, 1, 1), TextureFilter.Point),
        "coin" => Make("coin", 64, 64, Coin),
        "ring" => Make("ring", 64, 64, static (x, y) => { float d = Dist(x, y); float a = Smooth(1f - MathF.Abs(d - 0.78f) * 8f); return new Color(1, 1, 1, a); }),
        "band" => Make("band", 8, 32, static (x, y) => { float a = Smooth((1f - MathF.Abs(y * 2f - 1f)) * 1.6f); return new Color(1, 1, 1, a); }),
        "white" => Make("white", 4, 4, static (x, y) => Color.White, TextureFilter.Point),
        "stripes" => Make("stripes", 32, 32, static (x, y) => ((int)((x + y) * 4) & 1) == 0 ? Color.White : new Color(0.8f, 0.8f, 0.8f)),
        "checker" => Make("checker", 32, 32, static (x, y) => (((int)(x * 4) + (int)(y * 4)) & 1) == 0 ? Color.White : new Color(0.82f, 0.82f, 0.82f), TextureFilter.Point),
        _ => BuiltinIcons.Make(name) ?? throw new ArgumentException($"unknown built-in texture '{name}'; known: {string.Join(", ", Names)}"),
    };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    static float Dist(float x, float y) => MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) * 2f;
    static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }

    static Texture2D Make(string name, int w, int h, Func<float, float, Color> pixel, TextureFilter filter = TextureFilter.Trilinear)
    {
        var t = new Texture2D(w, h, "builtin:" + name) { Filter = filter };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, pixel((x + 0.5f) / w, (y + 0.5f) / h));
        t.Apply();
        return t;
    }

    /// <summary>Three twisted strands along u (the rope's length), shaded across v like a round cord,
    /// with a thin dark edge so it stands out against the sky.</summary>
    static Texture2D Rope() => Make("rope", 64, 32, static (u, v) =>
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
