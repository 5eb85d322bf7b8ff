namespace CragRescue.Engine.Rendering;

/// <summary>
/// The game's named materials (its palette), shared by everything that names them. Fresh each launch,
/// so a behaviour that scrolls or tints a shared material cannot leak into the next launch.
/// </summary>
public static class Materials
{
    [PerLaunch] static Dictionary<string, Material>? _named;
    static readonly object Gate = new();

    // Scenes are read on a loader thread too, so the palette is made and read under a lock.
    static Dictionary<string, Material> Named
    {
        get { lock (Gate) return _named ??= MakePalette(); }
    }

    /// <summary>The light warm grey of anything without a material.</summary>
    public static Material Default => Named["default"];

    public static Material Get(string name)
        => TryGet(name, out var m) ? m! : throw new ArgumentException($"unknown material '{name}'; known: {string.Join(", ", Names)}");

    public static bool TryGet(string name, out Material? material)
    {
        var d = Named;
        lock (Gate) return d.TryGetValue(name, out material);
    }

    /// <summary>Adds or replaces a named material for this launch.</summary>
    public static void Register(string name, Material material)
    {
        var d = Named;
        lock (Gate) d[name] = material;
    }

    public static IReadOnlyList<string> Names
    {
        get { var d = Named; lock (Gate) return d.Keys.ToArray(); }
    }

    static Dictionary<string, Material> MakePalette()
    {
        var d = new Dictionary<string, Material>(StringComparer.Ordinal);
        void Add(string name, string hex, Action<Material>? more = null)
        {
            var m = new Material(Color.Hex(hex), name);
            more?.Invoke(m);
            d[name] = m;
        }
        Add("default", "#D8D2C8");
        Add("rope", "#D2A86E", m => { m.MainTexture = BuiltinTextures.Get("rope"); m.FlatShading = false; });
        Add("chain", "#8E98A3", m => { m.MainTexture = BuiltinTextures.Get("rope"); });
        Add("wood", "#B07A45");
        Add("darkwood", "#7A4F2A");
        Add("stone", "#9C9488");
        Add("rock", "#FFFFFF");
        Add("grass", "#6CB24A");
        Add("leaf", "#4F9A44");
        Add("dirt", "#C08556");
        Add("sand", "#EAD39A");
        Add("snow", "#F2F6FA");
        Add("ice", "#BFE3F2", m => m.Color = m.Color.WithAlpha(0.85f));
        Add("water", "#3FA3DA", m => { m.Color = m.Color.WithAlpha(0.78f); m.FlatShading = false; });
        Add("metal", "#9AA5B1");
        Add("iron", "#4C525B");
        Add("gold", "#F2C440", m => m.Emission = new Color(0.12f, 0.08f, 0f));
        Add("red", "#E0533D");
        Add("orange", "#F08A2E");
        Add("yellow", "#F6D04D");
        Add("blue", "#4A8FE0");
        Add("purple", "#9467C9");
        Add("pink", "#F28DB2");
        Add("white", "#FFFFFF");
        Add("black", "#2A2A2E");
        Add("skin", "#F2C29B");
        Add("cloud", "#FFFFFF", m => m.Emission = new Color(0.18f, 0.18f, 0.2f));
        Add("lava", "#FF6A1A", m => { m.Unlit = true; m.Emission = new Color(0.3f, 0.1f, 0f); });
        Add("glow", "#FFD36B", m => { m.Unlit = true; m.Blend = BlendMode.Additive; });
        Add("trail", "#FFFFFF", m => { m.Unlit = true; m.Blend = BlendMode.Transparent; m.MainTexture = BuiltinTextures.Get("band"); });
        Add("line", "#FFFFFF", m => m.Unlit = true);
        Add("shadow", "#000000", m => { m.Unlit = true; m.Color = m.Color.WithAlpha(0.22f); m.MainTexture = BuiltinTextures.Get("soft"); });
        return d;
    }
}
