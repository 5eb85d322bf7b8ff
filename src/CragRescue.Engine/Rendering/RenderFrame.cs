using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>Everything one frame draws in 3D, worked out by the render module for the backend. Tests
/// read it headless to see what a player would see (what is drawn, in which order, how wide).</summary>
public sealed class RenderFrame
{
    readonly List<ViewPass> _pool = new();
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public int FrameNumber { get; internal set; }
    /// <summary>One pass per enabled camera: those painting textures first, then lowest depth first.</summary>
    public List<ViewPass> Views { get; } = new();

    internal ViewPass NextView()
    {
        if (Views.Count == _pool.Count) _pool.Add(new ViewPass());
        var v = _pool[Views.Count];
        v.Reset();
        Views.Add(v);
        return v;
    }
}

/// <summary>The lights, sky and fog a view is drawn with.</summary>
public struct FrameLighting
{
    public Vector3 SunDirection;
    public Color SunColor;
    public float SunIntensity;
    public Color AmbientSky, AmbientGround;
    public bool Fog;
    public Color FogColor;
    public float FogStart, FogEnd;
    public Color SkyTop, SkyHorizon, SkyBottom;

    internal static FrameLighting FromSettings() => new()
    {
        SunDirection = RenderSettings.SunDirection,
        SunColor = RenderSettings.SunColor,
        SunIntensity = RenderSettings.SunIntensity,
        AmbientSky = RenderSettings.AmbientSky,
        AmbientGround = RenderSettings.AmbientGround,
        // The lowest graphics quality draws without fog.
        Fog = RenderSettings.Fog && Device.QualitySettings.Current.Fog,
        FogColor = RenderSettings.FogColor,
        FogStart = RenderSettings.FogStart,
        FogEnd = MathF.Max(RenderSettings.FogEnd, RenderSettings.FogStart + 0.01f),
        SkyTop = RenderSettings.SkyTop,
        SkyHorizon = RenderSettings.SkyHorizon,
        SkyBottom = RenderSettings.SkyBottom,
    };
}

/// <summary>One mesh to draw.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    /// <summary>Distance in front of the camera (for sorting).</summary>
    public float Depth;
    public int SortingOrder;
    public MeshRenderer Renderer;
}

/// <summary>A vertex of the ribbons and billboards (lines, trails, particles), lit and fogged already.</summary>
public struct EffectVertex
{
    public Vector3 Position;
    public Vector2 UV;
    public byte R, G, B, A;
}

/// <summary>A run of triangles in <see cref="ViewPass.EffectVertices"/> drawn with one texture and blend.</summary>
public sealed class EffectBatch
{
    public Texture2D? Texture;
    public BlendMode Blend;
    public int Start, Count;
    public float Depth;
    /// <summary>What made it: a line, a trail or a particle effect.</summary>
    public Renderer? Source;
}

/// <summary>What one camera draws: its matrices, background, meshes and effects.</summary>
public sealed class ViewPass
{
    readonly List<EffectBatch> _batchPool = new();
    int _batchesUsed;

    public Camera Camera { get; internal set; } = null!;
    /// <summary>World to eye space of the drawing library (looking down -Z).</summary>
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Eye;
    public Vector3 Forward;
    /// <summary>The texture it paints, or null for the window.</summary>
    public Texture2D? Target;
    /// <summary>Where it draws, in pixels of the window or the target with the origin at the top left (the drawing library's way).</summary>
    public RectF PixelRect;
    public CameraClearFlags Clear;
    public Color Background;
    /// <summary>Height of the horizon as a fraction of the view from its bottom (where the sky gradient
    /// meets the ground colour); may lie outside 0..1.</summary>
    public float Horizon;
    public FrameLighting Lighting;
    public readonly List<MeshDraw> Opaque = new();
    public readonly List<MeshDraw> Transparent = new();
    public readonly List<EffectVertex> EffectVertices = new();
    /// <summary>Solid ribbons (ropes), drawn after the opaque meshes.</summary>
    public readonly List<EffectBatch> SolidEffects = new();
    /// <summary>Blended ribbons and particles, drawn last, farthest first.</summary>
    public readonly List<EffectBatch> BlendedEffects = new();

    internal void Reset()
    {
        Opaque.Clear();
        Transparent.Clear();
        EffectVertices.Clear();
        SolidEffects.Clear();
        BlendedEffects.Clear();
        _batchesUsed = 0;
    }

    internal EffectBatch NewBatch(Texture2D? texture, BlendMode blend, Renderer source, float depth)
    {
        if (_batchesUsed == _batchPool.Count) _batchPool.Add(new EffectBatch());
        var b = _batchPool[_batchesUsed++];
        b.Texture = texture; b.Blend = blend; b.Source = source; b.Depth = depth;
        b.Start = EffectVertices.Count; b.Count = 0;
        (blend == BlendMode.Opaque ? SolidEffects : BlendedEffects).Add(b);
        return b;
    }
}
