using System.Numerics;
using System.Runtime.CompilerServices;
using CragRescue.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace CragRescue.Engine.Rendering.RaylibBackend;

/// <summary>
/// Draws frames in the raylib window: our own lit shader for meshes (instanced where several objects
/// share a mesh and material), raylib's batch for ribbons, particles and the UI. The world is
/// left-handed with +Z forward; the camera matrices mirror it into the library's right-handed eye
/// space, and triangle winding is reversed on upload to match.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    sealed class LitProgram
    {
        public RShader Shader;
        public RMaterial Material;
        public int TexTransform, SunDir, SunColor, AmbientSky, AmbientGround, FogColor, FogParams, ViewPos, Emission, Shading;
        public Rendering.Material? Current;
    }

    sealed class GpuMesh { public RMesh Mesh; public int Version; }
    sealed class GpuTexture { public RTexture Texture; public int Version; public bool Mipmaps; }

    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, RFont> _fonts = new(StringComparer.Ordinal);
    readonly Dictionary<(int W, int H), RenderTexture2D> _targets = new();
    readonly TextLayout _text;
    internal TextLayout Text => _text;
    LitProgram? _lit, _instanced;
    RTexture _white;
    bool _ready, _failed;
    Matrix4x4[] _instances = new Matrix4x4[64];
    string _contentDir = "";

    public RaylibRenderBackend() => _text = new TextLayout(this);

    public bool DrawsPixels => true;

    /// <summary>Groups of at least this many objects sharing a mesh and material are drawn in one call.</summary>
    public int InstancingThreshold { get; set; } = 3;
    public bool UseInstancing { get; set; } = true;

    /// <summary>Draw calls made for meshes in the last frame (for the benchmark).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Whether the GLSL 3.3 shaders compiled (else the 1.00 fallback, or raylib's own).</summary>
    public string ShaderVersion { get; private set; } = "none";

    void EnsureReady()
    {
        if (_ready || _failed) return;
        _ready = true;
        if (GameRuntime.HasCurrent) _contentDir = GameRuntime.Current.Options.ContentDir;
        _white = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _lit = LoadProgram(LitShaders.Vertex330, LitShaders.Fragment330, instanced: false);
        if (_lit is not null)
        {
            ShaderVersion = "330";
            _instanced = LoadProgram(LitShaders.VertexInstanced330, LitShaders.Fragment330, instanced: true);
        }
        else
        {
            _lit = LoadProgram(LitShaders.Vertex100, LitShaders.Fragment100, instanced: false);
            ShaderVersion = _lit is null ? "default" : "100";
            if (_lit is null)
            {
                Log.Error("the lighting shader did not compile; drawing with raylib's default shader");
                var m = Raylib.LoadMaterialDefault();
                _lit = new LitProgram { Shader = m.Shader, Material = m, TexTransform = -1, SunDir = -1, SunColor = -1, AmbientSky = -1, AmbientGround = -1, FogColor = -1, FogParams = -1, ViewPos = -1, Emission = -1, Shading = -1 };
            }
        }
        Log.Info($"renderer: lit shader GLSL {ShaderVersion}{(_instanced is null ? "" : ", instanced")}");
    }

    LitProgram? LoadProgram(string vs, string fs, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            if (shader.Locs[(int)ShaderLocationIndex.MatrixModel] < 0) { Raylib.UnloadShader(shader); return null; }
        }
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = shader;
        int L(string n) => Raylib.GetShaderLocation(shader, n);
        return new LitProgram
        {
            Shader = shader, Material = mat,
            TexTransform = L("texTransform"), SunDir = L("sunDir"), SunColor = L("sunColor"), AmbientSky = L("ambientSky"),
            AmbientGround = L("ambientGround"), FogColor = L("fogColor"), FogParams = L("fogParams"), ViewPos = L("viewPos"),
            Emission = L("emission"), Shading = L("shading"),
        };
    }

    // ---- the scene ----

    public void DrawScene(RenderFrame frame)
    {
        EnsureReady();
        MeshDrawCalls = 0;
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        foreach (var v in frame.Views)
        {
            if (v.Target is { } target) DrawViewInto(v, target);
            else DrawView(v, fbW, fbH);
        }
    }

    /// <summary>
    /// Paints a view into its target texture: drawn off screen, then copied back into the texture's pixels,
    /// so the picture is an ordinary texture from then on (a UI image shows it, nothing on the GPU has to
    /// outlive the frame). One off-screen buffer per size serves every target of that size.
    /// </summary>
    void DrawViewInto(ViewPass v, Texture2D target)
    {
        int w = target.Width, h = target.Height;
        if (!_targets.TryGetValue((w, h), out var rt))
        {
            rt = Raylib.LoadRenderTexture(w, h);
            if (rt.Id == 0) { Log.Error($"no off-screen buffer of {w}x{h}; the picture '{target.Name}' stays as it was"); return; }
            _targets[(w, h)] = rt;
        }
        Raylib.BeginTextureMode(rt);
        // See-through unless the camera asks for a solid colour: the picture sits on whatever is behind it.
        // The clear keeps the background's colour even at alpha 0, so edges soften into it, not into black.
        Raylib.ClearBackground(C(v.Clear == CameraClearFlags.SolidColor ? v.Background : v.Background.WithAlpha(0)));
        DrawView(v, w, h);
        Raylib.EndTextureMode();

        var img = Raylib.LoadImageFromTexture(rt.Texture);
        if (img.Data == null) { Log.Error($"the picture '{target.Name}' could not be read back"); return; }
        // The buffer's rows come bottom first; our textures keep the top row first.
        Raylib.ImageFlipVertical(ref img);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        target.SetPixels(new ReadOnlySpan<byte>(img.Data, w * h * 4), w, h);
        Raylib.UnloadImage(img);
    }

    void DrawView(ViewPass v, int fbW, int fbH)
    {
        var r = v.PixelRect;
        DrawBackground(v, r);
        Rlgl.DrawRenderBatchActive();
        if (v.Clear != CameraClearFlags.Nothing) ClearDepth(r, fbH);

        int vx = (int)MathF.Round(r.X), vy = (int)MathF.Round(r.Y), vw = (int)MathF.Round(r.Width), vh = (int)MathF.Round(r.Height);
        Rlgl.Viewport(vx, fbH - vy - vh, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetViewUniforms(_lit!, v);
        if (_instanced is not null) SetViewUniforms(_instanced, v);
        _lit!.Current = null;
        if (_instanced is not null) _instanced.Current = null;

        DrawMeshes(v.Opaque, sortedForInstancing: true);

        Rlgl.DisableBackfaceCulling();
        foreach (var b in v.SolidEffects) DrawEffect(v, b);
        Rlgl.DrawRenderBatchActive();

        Rlgl.DisableDepthMask();
        if (v.Transparent.Count > 0)
        {
            Rlgl.EnableBackfaceCulling();
            DrawMeshes(v.Transparent, sortedForInstancing: false);
            Rlgl.DisableBackfaceCulling();
        }
        foreach (var b in v.BlendedEffects) DrawEffect(v, b);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.DisableDepthTest();
    }

    static RColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    void DrawBackground(ViewPass v, RectF r)
    {
        int x = (int)r.X, y = (int)r.Y, w = (int)MathF.Ceiling(r.Width), h = (int)MathF.Ceiling(r.Height);
        switch (v.Clear)
        {
            case CameraClearFlags.SolidColor when v.Target is null:
                Raylib.DrawRectangle(x, y, w, h, C(v.Background.WithAlpha(1)));
                break;
            case CameraClearFlags.Skybox:
                {
                    var l = v.Lighting;
                    // The horizon line on screen; above it the sky darkens toward the top, below it the ground haze.
                    float horizonY = r.Y + r.Height * (1f - v.Horizon);
                    int top = y, hy = (int)Math.Clamp(horizonY, r.Y, r.Y + r.Height);
                    float span = MathF.Max(1f, horizonY - (r.Y - r.Height * 0.15f));
                    var topColor = Color.Lerp(l.SkyHorizon, l.SkyTop, Math.Clamp((horizonY - r.Y) / span, 0, 1));
                    if (hy > top) Raylib.DrawRectangleGradientV(x, top, w, hy - top, C(topColor.WithAlpha(1)), C(l.SkyHorizon.WithAlpha(1)));
                    if (y + h > hy) Raylib.DrawRectangleGradientV(x, hy, w, y + h - hy, C(l.SkyHorizon.WithAlpha(1)), C(l.SkyBottom.WithAlpha(1)));
                    break;
                }
        }
    }

    static void ClearDepth(RectF r, int fbH)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)r.X, fbH - (int)(r.Y + r.Height), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    void SetViewUniforms(LitProgram p, ViewPass v)
    {
        var l = v.Lighting;
        var sun = new Vector3(l.SunColor.R, l.SunColor.G, l.SunColor.B) * l.SunIntensity;
        SetVec3(p, p.SunDir, l.SunDirection);
        SetVec3(p, p.SunColor, sun);
        SetVec3(p, p.AmbientSky, new Vector3(l.AmbientSky.R, l.AmbientSky.G, l.AmbientSky.B));
        SetVec3(p, p.AmbientGround, new Vector3(l.AmbientGround.R, l.AmbientGround.G, l.AmbientGround.B));
        SetVec3(p, p.FogColor, new Vector3(l.FogColor.R, l.FogColor.G, l.FogColor.B));
        SetVec3(p, p.FogParams, new Vector3(l.FogStart, l.FogEnd, l.Fog ? 1 : 0));
        SetVec3(p, p.ViewPos, v.Eye);
    }

    static void SetVec3(LitProgram p, int loc, Vector3 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    void UseMaterial(LitProgram p, Rendering.Material m)
    {
        var map = &p.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = C(m.Color);
        map->Texture = m.MainTexture is { } t ? Texture(t) : _white;
        if (ReferenceEquals(p.Current, m)) return;
        p.Current = m;
        if (p.TexTransform >= 0)
            Raylib.SetShaderValue(p.Shader, p.TexTransform, new Vector4(m.MainTextureOffset.X, m.MainTextureOffset.Y, m.MainTextureScale.X, m.MainTextureScale.Y), ShaderUniformDataType.Vec4);
        if (p.Emission >= 0)
            Raylib.SetShaderValue(p.Shader, p.Emission, new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, 0), ShaderUniformDataType.Vec4);
        if (p.Shading >= 0)
            Raylib.SetShaderValue(p.Shader, p.Shading, new Vector2(m.Unlit ? 1 : 0, m.FlatShading ? 1 : 0), ShaderUniformDataType.Vec2);
    }

    void DrawMeshes(List<MeshDraw> draws, bool sortedForInstancing)
    {
        int n = draws.Count, i = 0;
        bool culling = true;
        while (i < n)
        {
            var d = draws[i];
            int j = i + 1;
            if (sortedForInstancing)
                while (j < n && ReferenceEquals(draws[j].Material, d.Material) && ReferenceEquals(draws[j].Mesh, d.Mesh)) j++;
            var gpu = GpuMeshFor(d.Mesh);
            bool wantCull = !d.Material.DoubleSided;
            if (wantCull != culling)
            {
                if (wantCull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                culling = wantCull;
            }
            var blend = d.Material.Blend;
            if (blend == BlendMode.Additive) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
            int count = j - i;
            if (_instanced is not null && UseInstancing && count >= InstancingThreshold)
            {
                UseMaterial(_instanced, d.Material);
                if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
                for (int k = 0; k < count; k++) _instances[k] = Matrix4x4.Transpose(draws[i + k].World);
                fixed (Matrix4x4* m = _instances) Raylib.DrawMeshInstanced(gpu.Mesh, _instanced.Material, m, count);
                MeshDrawCalls++;
            }
            else
            {
                UseMaterial(_lit!, d.Material);
                for (int k = i; k < j; k++)
                {
                    // A mirrored object (negative scale) turns its triangles inside out; draw both sides.
                    bool mirrored = draws[k].World.GetDeterminant() < 0;
                    if (mirrored && culling) Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMesh(gpu.Mesh, _lit!.Material, Matrix4x4.Transpose(draws[k].World));
                    if (mirrored && culling) Rlgl.EnableBackfaceCulling();
                    MeshDrawCalls++;
                }
            }
            if (blend == BlendMode.Additive) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            i = j;
        }
        if (!culling) Rlgl.EnableBackfaceCulling();
    }

    void DrawEffect(ViewPass v, EffectBatch b)
    {
        if (b.Count == 0) return;
        Rlgl.SetBlendMode(b.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        uint tex = b.Texture is { } t ? Texture(t).Id : Rlgl.GetTextureIdDefault();
        var verts = v.EffectVertices;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = b.Start; i < b.Start + b.Count; i += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            for (int k = 0; k < 4; k++)
            {
                var e = verts[i + k];
                Rlgl.Color4ub(e.R, e.G, e.B, e.A);
                Rlgl.TexCoord2f(e.UV.X, e.UV.Y);
                Rlgl.Vertex3f(e.Position.X, e.Position.Y, e.Position.Z);
            }
        }
        Rlgl.End();
        // No flush here: ropes that share a texture and blend run on in one draw call.
        Rlgl.SetTexture(0);
    }

    // ---- GPU copies ----

    GpuMesh GpuMeshFor(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            if (g.Version == mesh.Version) return g;
            Raylib.UnloadMesh(g.Mesh);
            _meshes.Remove(mesh);
        }
        var rm = new RMesh(mesh.VertexCount, mesh.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(rm.VerticesAs<Vector3>());
        mesh.Normals.AsSpan().CopyTo(rm.NormalsAs<Vector3>());
        mesh.UV.AsSpan().CopyTo(rm.TexCoordsAs<Vector2>());
        if (mesh.Colors is { } colors)
        {
            rm.AllocColors();
            colors.AsSpan().CopyTo(rm.ColorsAs<byte>());
        }
        var idx = rm.IndicesAs<ushort>();
        var src = mesh.Indices;
        // Ours wind clockwise seen from the front; the library culls clockwise faces.
        for (int i = 0; i < src.Length; i += 3)
        {
            idx[i] = src[i];
            idx[i + 1] = src[i + 2];
            idx[i + 2] = src[i + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        g = new GpuMesh { Mesh = rm, Version = mesh.Version };
        _meshes[mesh] = g;
        return g;
    }

    internal RTexture Texture(Texture2D t)
    {
        if (_textures.TryGetValue(t, out var g) && g.Version == t.Version) return g.Texture;
        var pixels = t.PixelArray;
        if (g is not null && pixels is not null && g.Texture.Width == t.Width && g.Texture.Height == t.Height && !g.Mipmaps)
        {
            // Same size: just new pixels (a video frame).
            Raylib.UpdateTexture(g.Texture, (ReadOnlySpan<byte>)pixels);
            g.Version = t.Version;
            return g.Texture;
        }
        if (g is not null) { Raylib.UnloadTexture(g.Texture); _textures.Remove(t); }
        RTexture tex;
        bool mip = t.Filter == TextureFilter.Trilinear;
        if (pixels is not null)
        {
            fixed (byte* p = pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (mip)
                {
                    // The mipmaps are added to a copy in native memory; the texture's own pixels stay as they are.
                    var copy = Raylib.ImageCopy(img);
                    tex = Upload(ref copy, mip);
                    Raylib.UnloadImage(copy);
                }
                else tex = Upload(ref img, mip);
            }
        }
        else if (t.Encoded is { } bytes)
        {
            var img = Raylib.LoadImageFromMemory(t.EncodedExtension, bytes);
            if (img.Data == null) { Log.Error($"texture '{t.Name}' could not be decoded"); tex = _white; }
            else
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                t.LearnSize(img.Width, img.Height);
                tex = Upload(ref img, mip);
                Raylib.UnloadImage(img);
            }
        }
        else tex = _white;
        if (tex.Id != _white.Id)
        {
            Raylib.SetTextureFilter(tex, t.Filter switch
            {
                TextureFilter.Point => Raylib_cs.TextureFilter.Point,
                TextureFilter.Trilinear => Raylib_cs.TextureFilter.Trilinear,
                _ => Raylib_cs.TextureFilter.Bilinear,
            });
            Raylib.SetTextureWrap(tex, t.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        }
        _textures[t] = new GpuTexture { Texture = tex, Version = t.Version, Mipmaps = mip };
        return tex;
    }

    /// <summary>Uploads an image whose pixels raylib owns, with its mipmaps when asked. The mipmaps are made here
    /// rather than by the driver: a software GL makes them by drawing each level, which cost 10 to 20 ms a
    /// texture (and over 100 ms for the first, which compiles the drawing), where halving the pixels here
    /// takes well under a millisecond for an icon and a few for the font's atlas.</summary>
    static RTexture Upload(ref Raylib_cs.Image img, bool mipmaps)
    {
        if (mipmaps) Raylib.ImageMipmaps(ref img);
        return Raylib.LoadTextureFromImage(img);
    }

    // ---- UI ----

    public void DrawUi(UiFrame frame)
    {
        EnsureReady();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var c in frame.Commands)
        {
            switch (c.Kind)
            {
                case UiCommandKind.Rect: DrawRect(c); break;
                case UiCommandKind.Pie: DrawPie(c); break;
                case UiCommandKind.Texture: DrawTextureCommand(c); break;
                case UiCommandKind.TextureFan: DrawFan(c); break;
                case UiCommandKind.Text: _text.Draw(c); break;
            }
        }
        foreach (var b in frame.Bars)
            Raylib.DrawRectangleRec(new Rectangle(b.X, b.Y, b.Width, b.Height), C(frame.BarColor.WithAlpha(1)));
        Rlgl.DrawRenderBatchActive();
    }

    static void BeginClip(in UiCommand c)
    {
        if (!c.HasClip) return;
        var k = c.Clip;
        int x0 = (int)MathF.Floor(k.X), y0 = (int)MathF.Floor(k.Y);
        int x1 = (int)MathF.Ceiling(k.X + k.Width), y1 = (int)MathF.Ceiling(k.Y + k.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static void EndClip(in UiCommand c)
    {
        if (c.HasClip) Raylib.EndScissorMode();
    }

    internal static void Rounded(RectF r, float radius, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (radius < 0.75f) { Raylib.DrawRectangleRec(rect, color); return; }
        float m = MathF.Min(r.Width, r.Height);
        float roundness = Math.Clamp(radius * 2f / m, 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2.5f), 4, 16);
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    static void DrawRect(in UiCommand c)
    {
        BeginClip(c);
        var r = c.Rect;
        if (c.BorderWidth > 0.25f && c.BorderColor.A > 0.002f)
        {
            float bw = c.BorderWidth;
            Rounded(new RectF(r.X - bw, r.Y - bw, r.Width + bw * 2, r.Height + bw * 2), c.Radius + bw, C(c.BorderColor));
        }
        Rounded(r, c.Radius, C(c.Color));
        EndClip(c);
    }

    static void DrawPie(in UiCommand c)
    {
        var r = c.Rect;
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        float a0 = c.StartAngle - 90f, a1 = a0 + c.Sweep;
        if (a1 < a0) (a0, a1) = (a1, a0);
        int segments = Math.Clamp((int)(MathF.Abs(c.Sweep) / 4f), 3, 90);
        Raylib.DrawCircleSector(center, radius, a0, a1, segments, C(c.Color));
    }

    void DrawTextureCommand(in UiCommand c)
    {
        var tex = Texture(c.Texture!);
        var r = c.Rect;
        var src = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        BeginClip(c);
        var origin = new Vector2(r.Width * c.Pivot.X, r.Height * (1f - c.Pivot.Y));
        var dest = new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height);
        if (c.SliceBorder != Vector4.Zero)
        {
            var info = new NPatchInfo
            {
                Source = src,
                Left = (int)c.SliceBorder.X, Bottom = (int)c.SliceBorder.Y, Right = (int)c.SliceBorder.Z, Top = (int)c.SliceBorder.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, dest, origin, c.Rotation, C(c.Color));
        }
        else Raylib.DrawTexturePro(tex, src, dest, origin, c.Rotation, C(c.Color));
        EndClip(c);
    }

    void DrawFan(in UiCommand cmd)
    {
        var c = cmd;
        var tex = Texture(c.Texture!);
        var r = c.Rect;
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        int steps = Math.Clamp((int)(MathF.Abs(c.Sweep) / 3f), 1, 120);
        var col = C(c.Color);
        Vector2 UV(Vector2 p) => new(
            (c.Source.X + (p.X - r.X) / r.Width * c.Source.Width) / tex.Width,
            (c.Source.Y + (p.Y - r.Y) / r.Height * c.Source.Height) / tex.Height);
        Vector2 Edge(float deg)
        {
            float a = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return center + d * t;
        }
        // Begin first: switching the batch to triangles starts a draw on the default texture, which would
        // drop a texture set before it and paint the fan as a solid wedge.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        var cuv = UV(center);
        for (int i = 0; i < steps; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            float a0 = c.StartAngle + c.Sweep * i / steps, a1 = c.StartAngle + c.Sweep * (i + 1) / steps;
            var p0 = Edge(a0);
            var p1 = Edge(a1);
            // The library's 2D view keeps counter-clockwise triangles; order by the sweep's direction.
            var (q0, q1) = c.Sweep >= 0 ? (p1, p0) : (p0, p1);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(cuv.X, cuv.Y); Rlgl.Vertex2f(center.X, center.Y);
            var u0 = UV(q0); Rlgl.TexCoord2f(u0.X, u0.Y); Rlgl.Vertex2f(q0.X, q0.Y);
            var u1 = UV(q1); Rlgl.TexCoord2f(u1.X, u1.Y); Rlgl.Vertex2f(q1.X, q1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- fonts ----

    internal RFont FontFor(UI.Font? font)
    {
        var f = font ?? UI.Font.Default;
        if (_fonts.TryGetValue(f.ContentPath, out var loaded)) return loaded;
        var rf = LoadFont(f);
        _fonts[f.ContentPath] = rf;
        return rf;
    }

    /// <summary>The size glyphs are rasterised at; smaller text is drawn from mipmaps.</summary>
    internal const int FontBaseSize = 96;

    RFont LoadFont(UI.Font f)
    {
        var path = Path.Combine(_contentDir, f.ContentPath);
        var def = Raylib.GetFontDefault();
        if (!File.Exists(path)) { Log.Error($"font '{f.ContentPath}' is missing; texts use raylib's built-in font"); return def; }
        var atlas = Atlases.TryRemove(path, out var ready) ? ready.Value : Rasterise(path, _contentDir);
        if (atlas is null)
        {
            Log.Error($"font '{f.ContentPath}' did not load; texts use raylib's built-in font");
            return def;
        }
        var image = atlas.Image;
        var font = new RFont
        {
            BaseSize = FontBaseSize,
            GlyphCount = atlas.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(image),
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        Log.Info($"font {f.Name}: {font.GlyphCount} glyphs");
        return font;
    }

    /// <summary>The padding raylib leaves around each glyph in an atlas of a scalable font.</summary>
    const int GlyphPadding = 4;

    /// <summary>A font's glyphs rasterised into one atlas image with its mipmaps, in memory: the part of loading a font
    /// that needs no GL, so it may run on any thread before the window is even open.</summary>
    sealed class Atlas
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Image;
        public int Count;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Atlas?>> Atlases = new(StringComparer.Ordinal);

    /// <summary>Starts rasterising <paramref name="font"/> on a worker (the window's host asks for the default font while
    /// the window opens); the launch's first text then only uploads it.</summary>
    public static void PrepareFont(string contentDir, UI.Font font)
    {
        var path = Path.Combine(contentDir, font.ContentPath);
        if (!File.Exists(path)) return;
        var atlas = Atlases.GetOrAdd(path, p => new Lazy<Atlas?>(() => Rasterise(p, contentDir)));
        ThreadPool.QueueUserWorkItem(static a => _ = a.Value, atlas, preferLocal: false);
    }

    /// <summary>The glyphs of the glyph list rasterised from the font file (null when it holds no usable face, e.g. a
    /// collection), built here rather than by LoadFontEx so the mipmaps are made from the atlas in memory (see
    /// <see cref="Upload"/>), and the glyphs' separate images are let go at once: text is drawn from the atlas,
    /// and only drawing text into an image would read them.</summary>
    static Atlas? Rasterise(string path, string contentDir)
    {
        var codepoints = ReadCodepoints(Path.Combine(contentDir, UI.Font.GlyphListPath));
        var file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, FontBaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontBaseSize, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(ref image);
        return new Atlas { Glyphs = glyphs, Recs = recs, Image = image, Count = codepoints.Length };
    }

    /// <summary>The codepoints of the glyph list (every character in it once), plus '?' for the missing ones.</summary>
    internal static int[] ReadCodepoints(string glyphListPath)
    {
        var set = new SortedSet<int> { '?' };
        for (int c = 32; c < 127; c++) set.Add(c);
        if (File.Exists(glyphListPath))
        {
            var s = File.ReadAllText(glyphListPath);
            for (int i = 0; i < s.Length; i++)
            {
                int cp = char.ConvertToUtf32(s, i);
                if (char.IsHighSurrogate(s[i])) i++;
                if (cp >= 32) set.Add(cp);
            }
        }
        return set.ToArray();
    }

    /// <summary>True once the given font loaded from its file (not the built-in fallback).</summary>
    public bool FontLoaded(UI.Font font) => FontFor(font).Texture.Id != Raylib.GetFontDefault().Texture.Id;

    public void Dispose()
    {
        if (!_ready || !Raylib.IsWindowReady()) return;
        foreach (var g in _meshes.Values) Raylib.UnloadMesh(g.Mesh);
        foreach (var g in _textures.Values) if (g.Texture.Id != _white.Id) Raylib.UnloadTexture(g.Texture);
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values) if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        if (_lit is not null && _lit.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_lit.Shader);
        if (_instanced is not null) Raylib.UnloadShader(_instanced.Shader);
        _meshes.Clear();
        _textures.Clear();
        _fonts.Clear();
        _ready = false;
    }
}
