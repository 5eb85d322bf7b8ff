/*
 * Converts parsed scene data into colours, meshes, materials, textures, sprites, fonts and
 * rectangles. Register hands the converters to ValueConverters, which picks one by the type
 * wanted; a node of the wrong shape ends in a FormatException that quotes it. Converters also lean
 * on each other: material settings go back through ValueConverters, and sprites load their texture
 * and rectangle here. File textures and fonts pass the ContentFile checks, and textures read from
 * files are shared through one cache keyed by full path.
 */
using System.Collections.Concurrent;
using System.Numerics;
using CragRescue.Engine.Data;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// How scene files write the drawing types:
/// colours "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1; meshes by shape key ("box", "rock:2");
/// materials by palette name ("rope", "grass"), by a colour ("#E0533D"), or as an object
/// { "base": "wood", "color": "#C08040", "mainTexture": "builtin:stripes", "blend": "Transparent" };
/// textures "builtin:rope" or a path under content/ ("textures/coin.png"); sprites the same, or
/// { "texture": ..., "border": [l, b, r, t] }; fonts by path ("fonts/NotoSansSC-Regular-Subset.otf");
/// rectangles [x, y, width, height].
/// </summary>
public static class RenderingTypes
{
    /// <summary>
    /// 0 until the first Register, then 1 for good, since nothing here sets it back.
    /// </summary>
    static int _registered;
    // Per launch like the built-in textures: a texture's GPU copy dies with the window of the launch that drew it.
    [PerLaunch] static ConcurrentDictionary<string, Texture2D>? _fileTextures;
    /// <summary>
    /// Threads that race here may each build a dictionary, but one is kept and they all get that
    /// one.
    /// </summary>
    static ConcurrentDictionary<string, Texture2D> FileTextures =>
        LazyInitializer.EnsureInitialized(ref _fileTextures, static () => new(StringComparer.Ordinal));

    public static void Register()
    {
        // Exchange returns the old value, so one caller sees 0 and goes on; a separate test and
        // set could let two through.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ValueConverters.Register(ToColor);
        ValueConverters.Register(n => ToMesh(n));
        ValueConverters.Register(ToMaterial);
        ValueConverters.Register(ToTexture);
        ValueConverters.Register(ToSprite);
        ValueConverters.Register(ToFont);
        ValueConverters.Register(ToRect);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// a switch arm.
    /// </summary>
    static FormatException Wrong(DataNode n, string what) => new($"expected {what}, found {n}");

    public static Color ToColor(DataNode n)
    {
        if (n.Kind == DataKind.String)
        {
            var s = n.AsString.Trim();
            // Hex is tried first; names are matched only when it fails, in any letter case.
            if (Color.TryParseHex(s, out var c)) return c;
            return s.ToLowerInvariant() switch
            {
                "white" => Color.White, "black" => Color.Black, "clear" => Color.Clear, "red" => Color.Red,
                "green" => Color.Green, "blue" => Color.Blue, "yellow" => Color.Yellow, "gray" or "grey" => Color.Gray,
                _ => throw Wrong(n, "a colour like \"#RRGGBB\" or [r, g, b, a]"),
            };
        }
        if (n.Kind == DataKind.Array && n.Items.Count is 3 or 4 && n.Items.All(i => i.Kind == DataKind.Number))
        {
            var v = n.Items.Select(i => (float)i.AsNumber).ToArray();
            // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Wrong(n, "a colour like \"#RRGGBB\" or [r, g, b, a]");
    }

    static Mesh? ToMesh(DataNode n)
    {
        if (n.Kind == DataKind.Null) return null;
        if (n.Kind != DataKind.String) throw Wrong(n, "a mesh shape name");
        var key = n.AsString;
        // Checked before Mesh.Get so that the error can name the bad key, which is used untrimmed.
        if (!Mesh.IsKnownShape(key)) throw new FormatException($"unknown mesh shape '{key}'");
        return Mesh.Get(key);
    }

    static Material? ToMaterial(DataNode n)
    {
        switch (n.Kind)
        {
            case DataKind.Null: return null;
            case DataKind.String:
                {
                    var s = n.AsString.Trim();
                    // A colour makes a new material on each call, while a palette name hands back
                    // the palette's own object, uncopied.
                    if (Color.TryParseHex(s, out var c)) return new Material(c, s);
                    if (Materials.TryGet(s, out var m)) return m;
                    throw new FormatException($"unknown material '{s}'; known: {string.Join(", ", Materials.Names)}");
                }
            case DataKind.Object:
                {
                    var baseName = n["base"];
                    Material m;
                    // The base is settled before any setting is applied, so its place among the
                    // members doesn't matter. It is copied, so the settings below leave the
                    // palette entry alone. Only a palette name works here, not a colour.
                    if (baseName is null) m = new Material();
                    else if (baseName.Kind == DataKind.String && Materials.TryGet(baseName.AsString, out var b)) m = new Material(b!);
                    else throw new FormatException($"unknown base material {baseName}");
                    foreach (var (key, value) in n.Members)
                    {
                        // "base" is already used and "note" is ignored; without this skip both
                        // would be looked up as settings.
                        if (key is "base" or "note") continue;
                        var member = SceneFields.For(typeof(Material)).FirstOrDefault(x => string.Equals(x.Name, key, StringComparison.OrdinalIgnoreCase))
                            ?? throw new FormatException($"a material has no setting '{key}'");
                        // The member's type picks the converter, so a Color setting is read by
                        // ToColor once Register has run.
                        member.Set(m, ValueConverters.Convert(value, member.Type));
                    }
                    return m;
                }
            default: throw Wrong(n, "a material name, a colour or { settings }");
        }
    }

    static Texture2D? ToTexture(DataNode n)
    {
        if (n.Kind == DataKind.Null) return null;
        if (n.Kind != DataKind.String) throw Wrong(n, "a texture name");
        return LoadTexture(n.AsString);
    }

    /// <summary>A texture by the name scene files use: "builtin:NAME" or a path under content/.</summary>
    public static Texture2D LoadTexture(string name)
    {
        if (name.StartsWith("builtin:", StringComparison.Ordinal))
        {
            var b = name["builtin:".Length..];
            if (!BuiltinTextures.IsKnown(b)) throw new FormatException($"unknown built-in texture '{b}'");
            return BuiltinTextures.Get(b);
        }
        var full = ContentFile(name);
        // Users of one file get the same Texture2D, so a changed filter or pixel shows for all of
        // them. A load that throws stores nothing, and the next call tries again.
        return FileTextures.GetOrAdd(full, static f => Texture2D.FromFile(f));
    }

    /// <summary>A path under the content folder; refuses anything that would leave it.</summary>
    static string ContentFile(string relative)
    {
        var root = Path.GetFullPath(GameRuntime.HasCurrent ? GameRuntime.Current.Options.ContentDir : ContentLocator.Find());
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The added separator matters: with root /g/content, "../content2/a.png" becomes
        // /g/content2/a.png, which starts with the root's text but lies outside it. A rooted path
        // replaces the root in Combine and meets the same test.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new FormatException($"'{relative}' is outside the content folder");
        if (!File.Exists(full)) throw new FormatException($"no file '{relative}' under content/");
        return full;
    }

    static Sprite? ToSprite(DataNode n)
    {
        if (n.Kind == DataKind.Null) return null;
        if (n.Kind == DataKind.String) return Sprite.Create(LoadTexture(n.AsString));
        // An object without a text "texture" falls through to the error at the end.
        if (n.Kind == DataKind.Object && n["texture"] is { Kind: DataKind.String } t)
        {
            var tex = LoadTexture(t.AsString);
            var border = n["border"] is { } b ? (Vector4)ValueConverters.Convert(b, typeof(Vector4))! : Vector4.Zero;
            // The texture is loaded first because the default rectangle spans it: 64x32 gives (0,
            // 0, 64, 32).
            var rect = n["rect"] is { } r ? ToRect(r) : new RectF(0, 0, tex.Width, tex.Height);
            var pivot = n["pivot"] is { } p ? (Vector2)ValueConverters.Convert(p, typeof(Vector2))! : new Vector2(0.5f, 0.5f);
            return new Sprite(tex, rect, pivot) { Border = border };
        }
        throw Wrong(n, "a sprite: a texture name or { \"texture\": ..., \"border\": [l, b, r, t] }");
    }

    static Font? ToFont(DataNode n)
    {
        if (n.Kind == DataKind.Null) return null;
        if (n.Kind != DataKind.String) throw Wrong(n, "a font path");
        // Called only for its checks, so a bad path fails here; the font itself gets the path as
        // written.
        ContentFile(n.AsString);
        return new Font(n.AsString);
    }

    static RectF ToRect(DataNode n)
    {
        if (n.Kind == DataKind.Array && n.Items.Count == 4 && n.Items.All(i => i.Kind == DataKind.Number))
            return new RectF((float)n.Items[0].AsNumber, (float)n.Items[1].AsNumber, (float)n.Items[2].AsNumber, (float)n.Items[3].AsNumber);
        throw Wrong(n, "a rectangle [x, y, width, height]");
    }
}
