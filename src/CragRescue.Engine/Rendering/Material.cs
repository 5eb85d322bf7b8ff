using System.Numerics;

namespace CragRescue.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Solid; drawn first, front to back.</summary>
    Opaque,
    /// <summary>Blended by alpha, drawn after the solid objects from back to front.</summary>
    Transparent,
    /// <summary>Adds light (sparks, glows, the blade's trail).</summary>
    Additive,
}

/// <summary>
/// How a surface looks: colour, texture with offset and scale (a scrolling river), blending, and
/// whether the sun lights it. Renderers share a material unless one asks for its own copy.
/// </summary>
public sealed class Material
{
    [SceneField] public string Name { get; set; } = "material";
    [SceneField] public Color Color { get; set; } = Color.White;
    [SceneField] public Texture2D? MainTexture { get; set; }
    [SceneField] public Vector2 MainTextureOffset { get; set; }
    [SceneField] public Vector2 MainTextureScale { get; set; } = Vector2.One;
    [SceneField] public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Ignores the sun and ambient light (glows, sky props, effects).</summary>
    [SceneField] public bool Unlit { get; set; }
    /// <summary>Light the surface gives off whatever the sun does.</summary>
    [SceneField] public Color Emission { get; set; } = Color.Black;
    /// <summary>Faceted lighting (one normal per triangle), the low-poly look; off for smooth shading.</summary>
    [SceneField] public bool FlatShading { get; set; } = true;
    /// <summary>Draws the back of triangles too (leaves, flags, ribbons).</summary>
    [SceneField] public bool DoubleSided { get; set; }

    public Material() { }

    public Material(Color color, string name = "material")
    {
        Color = color;
        Name = name;
    }

    /// <summary>A copy that can change without touching the original.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Blend = source.Blend;
        Unlit = source.Unlit;
        Emission = source.Emission;
        FlatShading = source.FlatShading;
        DoubleSided = source.DoubleSided;
    }

    /// <summary>Drawn in the blended pass: a blend mode other than opaque, or a colour that is not fully opaque.</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque || Color.A < 0.999f;

    public override string ToString() => Name;
}
