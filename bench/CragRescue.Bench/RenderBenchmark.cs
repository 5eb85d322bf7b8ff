/*
 * Times the real game window against two replays of one captured frame, for each scene at each
 * window size. Run opens a scene, lets it settle and calls Capture.Take, which copies the frame
 * into plain lists, uploads its own meshes and compiles its own copy of the lighting shader.
 * DrawBare replays those lists with raylib calls, while DrawThroughBackend hands the engine's
 * frame objects back to its backend. Capturing, replaying and disposing all use the window's
 * graphics context, so the window must outlive each capture. Blend mode, culling and depth state
 * carry over between the drawing methods, so each must leave them as the next expects.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Rendering.RaylibBackend;
using CragRescue.Engine.UI;
using CragRescue.Game;
using CragRescue.Game.Boot;
using Raylib_cs;
using Color = CragRescue.Engine.Rendering.Color;
using Mesh = CragRescue.Engine.Rendering.Mesh;
using Material = CragRescue.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace CragRescue.Bench;

/// <summary>
/// The real window on the menu and the heaviest levels, at 1280x720 and 1920x1080, against a bare raylib loop
/// drawing the same frame: the engine's last frame is captured (every mesh with its matrix, colour and
/// texture, every ribbon and particle quad, every UI shape and glyph run) and replayed with plain raylib
/// calls and the same lighting shader, one call per mesh. Rounds of the two alternate, so both meet the same
/// machine; the median round is reported, and the median of the rounds' ratios. A third column replays the captured frame through the engine's
/// drawing alone (no game, no layout), which splits the difference into the engine's frame work and its drawing.
/// Goal: the real frame at most 1.1x the bare loop. Run under xvfb-run -s "-screen 0 1920x1080x24".
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    /// <summary>
    /// Keeps this benchmark out of "all", so it runs only when named.
    /// </summary>
    public bool NeedsWindow => true;

    /// <summary>
    /// Frames is also the divisor in Time, so every timed action must draw exactly that many.
    /// </summary>
    const int Frames = 150, Rounds = 5, Settle = 150;
    const double Goal = 1.1;
    /// <summary>
    /// A null level opens the menu; a number is stored as the unlocked level before the level scene
    /// loads.
    /// </summary>
    static readonly (string Name, int? Level)[] Scenes = { ("menu", null), ("level 10", 10), ("level 25", 25), ("level 39", 39), ("level 49", 49) };
    static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080) };

    public void Run()
    {
        Log.EchoToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "cr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var window = new WindowHost(new RuntimeOptions { DataDir = dir, ScreenWidth = Sizes[0].W, ScreenHeight = Sizes[0].H, Seed = 1 }, "render benchmark");
            // With vertical sync on, all three columns would show the display's refresh interval
            // instead of the work done.
            WindowSettings.VSync = false;
            WindowSettings.TargetFrameRate = 100_000; // no pacing: measure the work
            GameSetup.Configure(window.Runtime);
            var backend = (RaylibRenderBackend)window.Runtime.GetModule<RenderModule>()!.Backend;
            var shot = Environment.GetEnvironmentVariable("CRAG_BENCH_SHOT"); // a picture of each measured frame, when asked for
            Console.WriteLine($"{Frames} frames a round, {Rounds} rounds of each alternating; times are the median round, the ratio the median of the rounds' ratios; goal: the real frame at most {Goal:F1}x the bare loop");
            Console.WriteLine("scene       size        game ms  bare ms  ratio  drawing alone ms  meshes/calls  UI commands  goal");
            var ratios = new List<double>();
            foreach (var (w, h) in Sizes)
            {
                Raylib.SetWindowSize(w, h);
                foreach (var (name, level) in Scenes)
                {
                    Open(window, name, level);
                    window.Run(Settle, shot is null ? null : $"{shot}-{name.Replace(' ', '-')}-{w}x{h}.png");
                    // Thirty further frames separate the capture from the picture that the
                    // settling run may just have saved.
                    window.Run(30);
                    // Both replays repeat this one frame, while the game itself plays on through
                    // its rounds.
                    var frame = Capture.Take(window.Runtime, backend);
                    var game = new List<double>();
                    var bare = new List<double>();
                    var alone = new List<double>();
                    for (int r = 0; r < Rounds; r++)
                    {
                        game.Add(Time(() => window.Run(Frames)));
                        bare.Add(Time(() => frame.DrawBare(Frames)));
                        alone.Add(Time(() => frame.DrawThroughBackend(backend, Frames)));
                    }
                    // Each round's game and bare runs follow each other within a second or two: their ratio is what
                    // the machine's other work disturbs least, and the median of those ratios is reported.
                    double g = Median(game), b = Median(bare), ratio = Median(game.Zip(bare, (x, y) => x / y).ToList());
                    // The ratio can differ from the quotient of the two printed times. Game times
                    // 11, 20, 12 and bare times 10, 16, 12 have ratios 1.1, 1.25 and 1.0, so 1.1
                    // is reported, although both medians are 12.
                    ratios.Add(ratio);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name,-10}  {w}x{h,-5}  {g,7:F2}  {b,7:F2}  {ratio,5:F2}  {Median(alone),16:F2}  {frame.Meshes,6}/{backend.MeshDrawCalls,-5}  {frame.UiCommands,11}  {(ratio <= Goal ? "met" : "NOT met")}"));
                    // Released before the next scene opens, so the captured meshes and shaders do
                    // not pile up on the GPU.
                    frame.Dispose();
                }
            }
            // Five scenes at two sizes give ten ratios, and the worst one alone decides whether
            // the goal is met.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"goal: a drawn frame at most {Goal:F1}x a bare raylib loop drawing the same frame: worst {ratios.Max():F2}x, best {ratios.Min():F2}x: {(ratios.Max() <= Goal ? "met" : "NOT met")}"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Open(WindowHost window, string name, int? level)
    {
        if (level is int n)
        {
            // Every level uses the same scene name, so the number travels through the preferences
            // and has to be written before the load.
            Preferences.SetInt(GameEnums.levelUnlocked, n);
            window.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
        }
        else
        {
            window.Runtime.Scenes.LoadNow("1Menu");
            PageOpener.Attach("menu");
        }
    }

    /// <summary>
    /// Gives milliseconds per frame: a round of 300 ms over 150 frames is 2 ms.
    /// </summary>
    static double Time(Action frames)
    {
        var sw = Stopwatch.StartNew();
        frames();
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    /// <summary>
    /// Sorts a copy and leaves the list in round order, which Run needs when it pairs game and bare
    /// times by position. Five values give index 2, the true middle.
    /// </summary>
    static double Median(List<double> xs) => xs.Order().ElementAt(xs.Count / 2);

    /// <summary>One frame as plain data for raylib: what the engine drew last, with its GPU resources.</summary>
    sealed unsafe class Capture : IDisposable
    {
        /// <summary>
        /// World is already transposed for raylib. Gpu may be shared by many items, and Material is
        /// kept so that Meshes3D can notice when the uniforms must change.
        /// </summary>
        sealed record MeshItem(Raylib_cs.Mesh Gpu, RColor Color, uint Texture, Matrix4x4 World, bool Cull, bool Mirrored, Material Material);
        sealed record EffectItem(uint Texture, bool Additive, EffectVertex[] Vertices);
        sealed class View
        {
            public RectF Rect;
            public Matrix4x4 View3, Projection;
            public Vector3 Eye;
            public FrameLighting Lighting;
            public float Horizon;
            public CameraClearFlags Clear;
            public Color Background;
            public readonly List<MeshItem> Opaque = new(), Transparent = new();
            public readonly List<EffectItem> Solid = new(), Blended = new();
        }

        readonly List<View> _views = new();
        readonly List<UiCommand> _ui = new();
        readonly List<RectF> _bars = new();
        Color _barColor;
        /// <summary>
        /// One flat list holds the glyph runs of all texts; _texts maps a UI command's index to its
        /// slice of it.
        /// </summary>
        readonly List<(Raylib_cs.Font Font, string Line, Vector2 At, float Size, RColor Color)> _glyphs = new();
        /// <summary>
        /// Filled in command order, so the indices ascend; DrawUi's forward-only cursor depends on
        /// that.
        /// </summary>
        readonly List<(int Index, RTexture Texture)> _uiTextures = new();
        readonly Dictionary<int, (int Start, int Count)> _texts = new();
        /// <summary>
        /// Keyed by reference, so a mesh drawn many times is uploaded once and later freed once.
        /// </summary>
        readonly Dictionary<Mesh, Raylib_cs.Mesh> _gpu = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// These two are the engine's own objects, kept only for DrawThroughBackend; the bare
        /// replay works from the lists above.
        /// </summary>
        RenderFrame _frame = null!;
        UiFrame _uiFrame = null!;
        Raylib_cs.Shader _shader;
        Raylib_cs.Material _material;
        int _sunDir, _sunColor, _ambientSky, _ambientGround, _fogColor, _fogParams, _viewPos, _texTransform, _emission, _shading;

        /// <summary>
        /// Counts draws, not distinct meshes: one mesh drawn ten times adds ten.
        /// </summary>
        public int Meshes { get; private set; }
        public int UiCommands => _ui.Count;

        /// <summary>
        /// Fills the view lists first, then the UI commands, then the textures and glyph runs,
        /// which are both keyed by position in the command list.
        /// </summary>
        public static Capture Take(GameRuntime runtime, RaylibRenderBackend backend)
        {
            var c = new Capture();
            var render = runtime.GetModule<RenderModule>()!;
            var ui = runtime.GetModule<UiModule>()!;
            c._frame = render.BuildFrame();
            c._uiFrame = ui.Frame;
            foreach (var v in c._frame.Views)
            {
                if (v.Target is not null) continue; // pictures painted into textures are not part of the window's frame
                var cv = new View
                {
                    Rect = v.PixelRect, View3 = v.View, Projection = v.Projection, Eye = v.Eye, Lighting = v.Lighting,
                    Horizon = v.Horizon, Clear = v.Clear, Background = v.Background,
                };
                foreach (var d in v.Opaque) cv.Opaque.Add(c.Item(d, backend));
                foreach (var d in v.Transparent) cv.Transparent.Add(c.Item(d, backend));
                foreach (var b in v.SolidEffects) cv.Solid.Add(Effect(v, b, backend));
                foreach (var b in v.BlendedEffects) cv.Blended.Add(Effect(v, b, backend));
                c.Meshes += v.Opaque.Count + v.Transparent.Count;
                c._views.Add(cv);
            }
            c._ui.AddRange(ui.Frame.Commands);
            c._bars.AddRange(ui.Frame.Bars);
            c._barColor = ui.Frame.BarColor;
            for (int i = 0; i < c._ui.Count; i++)
                if (c._ui[i].Texture is { } t) c._uiTextures.Add((i, backend.Texture(t)));
            // The texts' lines and glyph runs as the engine lays them out, replayed as they are.
            backend.Text.Recording = c._glyphs;
            // The recorder belongs to the shared backend, so the finally block must clear it; left
            // set, later game frames would keep appending to this capture's glyphs.
            try
            {
                for (int i = 0; i < c._ui.Count; i++)
                {
                    if (c._ui[i].Kind != UiCommandKind.Text) continue;
                    // The counts before and after Draw bound this text's slice: with 12 runs
                    // already recorded, a text that adds 3 is stored as (12, 3).
                    int start = c._glyphs.Count;
                    backend.Text.Draw(c._ui[i]);
                    c._texts[i] = (start, c._glyphs.Count - start);
                }
            }
            finally { backend.Text.Recording = null; }
            c.LoadShader();
            return c;
        }

        /// <summary>
        /// Turns one engine draw into a replayable item, uploading its mesh the first time that
        /// mesh is seen.
        /// </summary>
        MeshItem Item(in MeshDraw d, RaylibRenderBackend backend)
        {
            if (!_gpu.TryGetValue(d.Mesh, out var gpu))
            {
                var m = d.Mesh;
                gpu = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
                // The native arrays must be allocated before the copies below, which write through
                // spans over that memory.
                gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocTexCoords(); gpu.AllocIndices();
                m.Vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
                m.Normals.AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
                m.UV.AsSpan().CopyTo(gpu.TexCoordsAs<Vector2>());
                if (m.Colors is { } colors) { gpu.AllocColors(); colors.AsSpan().CopyTo(gpu.ColorsAs<byte>()); }
                var idx = gpu.IndicesAs<ushort>();
                // Swaps the second and third index of every triangle, so (0, 1, 2) becomes (0, 2,
                // 1). Back-face culling goes by winding, and this reversal keeps the sides meant
                // to be seen.
                for (int i = 0; i < m.Indices.Length; i += 3) { idx[i] = m.Indices[i]; idx[i + 1] = m.Indices[i + 2]; idx[i + 2] = m.Indices[i + 1]; }
                Raylib.UploadMesh(ref gpu, false);
                _gpu[d.Mesh] = gpu;
            }
            // A material without a texture gets rlgl's default white one, so the shader's texture
            // lookup leaves the colour unchanged.
            uint tex = d.Material.MainTexture is { } t ? backend.Texture(t).Id : Rlgl.GetTextureIdDefault();
            // System.Numerics keeps translation in the last row, and raylib expects the transposed
            // layout. A negative determinant, such as a scale of (-1, 1, 1) gives, means the
            // transform mirrors the mesh and reverses its winding.
            return new MeshItem(gpu, C(d.Material.Color), tex, Matrix4x4.Transpose(d.World), !d.Material.DoubleSided,
                d.World.GetDeterminant() < 0, d.Material);
        }

        /// <summary>
        /// A batch is only a range in the view's shared vertex array, so its Count vertices from
        /// Start are copied out to stand alone.
        /// </summary>
        static EffectItem Effect(ViewPass v, EffectBatch b, RaylibRenderBackend backend)
        {
            var verts = new EffectVertex[b.Count];
            for (int i = 0; i < b.Count; i++) verts[i] = v.EffectVertices[b.Start + i];
            uint tex = b.Texture is { } t ? backend.Texture(t).Id : Rlgl.GetTextureIdDefault();
            return new EffectItem(tex, b.Blend == CragRescue.Engine.Rendering.BlendMode.Additive, verts);
        }

        void LoadShader()
        {
            // Compiles a separate program from the engine's shader source, so uniforms set during
            // the bare replay do not touch the engine's own program.
            _shader = Raylib.LoadShaderFromMemory(LitShaders.Vertex330, LitShaders.Fragment330);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            int L(string n) => Raylib.GetShaderLocation(_shader, n);
            (_sunDir, _sunColor, _ambientSky, _ambientGround, _fogColor, _fogParams, _viewPos, _texTransform, _emission, _shading) =
                (L("sunDir"), L("sunColor"), L("ambientSky"), L("ambientGround"), L("fogColor"), L("fogParams"), L("viewPos"), L("texTransform"), L("emission"), L("shading"));
        }

        static RColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

        /// <summary>
        /// A uniform that the shader compiler dropped has location -1 and is skipped.
        /// </summary>
        void Vec3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3); }

        /// <summary>The frame with nothing but raylib: the sky, each mesh in one call, the quads, the UI shapes and glyph runs.</summary>
        public void DrawBare(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(21, 18, 15, 255));
                int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
                // Views are drawn in captured order and the UI after them, so the UI lies on top.
                foreach (var v in _views) DrawView(v, fbW, fbH);
                DrawUi();
                Raylib.EndDrawing();
            }
        }

        void DrawView(View v, int fbW, int fbH)
        {
            var r = v.Rect;
            if (v.Clear == CameraClearFlags.Skybox)
            {
                var l = v.Lighting;
                // Horizon is a fraction of the view's height measured from the bottom: 0.4 in a
                // view 720 high puts the line at 720 x 0.6 = 432 from the top. The clamp keeps
                // both gradients from getting a negative height when the horizon is out of view.
                int hy = (int)Math.Clamp(r.Y + r.Height * (1f - v.Horizon), r.Y, r.Y + r.Height);
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, hy - (int)r.Y, C(l.SkyTop.WithAlpha(1)), C(l.SkyHorizon.WithAlpha(1)));
                Raylib.DrawRectangleGradientV((int)r.X, hy, (int)r.Width, (int)(r.Y + r.Height) - hy, C(l.SkyHorizon.WithAlpha(1)), C(l.SkyBottom.WithAlpha(1)));
            }
            else if (v.Clear == CameraClearFlags.SolidColor) Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, C(v.Background.WithAlpha(1)));
            // rlgl collects 2D shapes and draws them later with whatever state is then set, so the
            // sky must be flushed before the state changes.
            Rlgl.DrawRenderBatchActive();
            if (v.Clear != CameraClearFlags.Nothing)
            {
                // ClearScreenBuffers clears colour and depth together; masking colour writes
                // leaves the sky just drawn and resets depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            int vx = (int)r.X, vy = (int)r.Y, vw = (int)r.Width, vh = (int)r.Height;
            // OpenGL measures a viewport from the bottom edge, the rectangle from the top: a
            // 360-high view at y = 0 in a 720-high buffer starts at 360.
            Rlgl.Viewport(vx, fbH - vy - vh, vw, vh);
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the 2D projection that BeginDrawing set up; the pop near the end restores it
            // for the UI.
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.View3));
            Rlgl.EnableDepthTest();
            var l2 = v.Lighting;
            Vec3(_sunDir, l2.SunDirection);
            Vec3(_sunColor, new Vector3(l2.SunColor.R, l2.SunColor.G, l2.SunColor.B) * l2.SunIntensity);
            Vec3(_ambientSky, new Vector3(l2.AmbientSky.R, l2.AmbientSky.G, l2.AmbientSky.B));
            Vec3(_ambientGround, new Vector3(l2.AmbientGround.R, l2.AmbientGround.G, l2.AmbientGround.B));
            Vec3(_fogColor, new Vector3(l2.FogColor.R, l2.FogColor.G, l2.FogColor.B));
            Vec3(_fogParams, new Vector3(l2.FogStart, l2.FogEnd, l2.Fog ? 1 : 0));
            Vec3(_viewPos, v.Eye);
            Meshes3D(v.Opaque);
            // Culling is off for the effect quads, so they show from either side whatever their
            // winding.
            Rlgl.DisableBackfaceCulling();
            foreach (var e in v.Solid) Quads(e);
            // Flushed here because the solid quads must still write depth, which the next call
            // turns off.
            Rlgl.DrawRenderBatchActive();
            // Transparent meshes and blended quads still test depth, so solid things hide them,
            // but they write none and so do not cut holes in one another.
            Rlgl.DisableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Meshes3D(v.Transparent);
            Rlgl.DisableBackfaceCulling();
            foreach (var e in v.Blended) Quads(e);
            // Draws the pending quads under their own blend mode before it is set back to alpha.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // Puts back the 2D projection, an identity view, the full viewport and no depth test,
            // which DrawUi and the next view's sky rely on.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.Viewport(0, 0, fbW, fbH);
            Rlgl.DisableDepthTest();
        }

        void Meshes3D(List<MeshItem> items)
        {
            // Uniforms are set only when the material changes from one item to the next, so the
            // run A, A, B, A sets them three times. Starting from null makes each list set its
            // first material afresh.
            Material? last = null;
            foreach (var m in items)
            {
                if (!ReferenceEquals(last, m.Material))
                {
                    last = m.Material;
                    var mat = m.Material;
                    if (_texTransform >= 0) Raylib.SetShaderValue(_shader, _texTransform, new Vector4(mat.MainTextureOffset.X, mat.MainTextureOffset.Y, mat.MainTextureScale.X, mat.MainTextureScale.Y), ShaderUniformDataType.Vec4);
                    if (_emission >= 0) Raylib.SetShaderValue(_shader, _emission, new Vector4(mat.Emission.R, mat.Emission.G, mat.Emission.B, 0), ShaderUniformDataType.Vec4);
                    if (_shading >= 0) Raylib.SetShaderValue(_shader, _shading, new Vector2(mat.Unlit ? 1 : 0, mat.FlatShading ? 1 : 0), ShaderUniformDataType.Vec2);
                }
                // Points into the one shared material, whose colour and texture are overwritten
                // before each call, so no material is needed per mesh.
                var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
                map->Color = m.Color;
                // Drawing binds the texture by its Id, so the size fields need not match the real
                // picture.
                map->Texture = new RTexture { Id = m.Texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // A mirrored mesh has its winding reversed, so culling would remove its visible
                // side; it is drawn with both sides instead.
                bool cull = m.Cull && !m.Mirrored;
                if (!cull) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(m.Gpu, _material, m.World);
                if (!cull) Rlgl.EnableBackfaceCulling();
            }
        }

        static void Quads(EffectItem e)
        {
            Rlgl.SetBlendMode(e.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(e.Texture);
            Rlgl.Begin(DrawMode.Quads);
            var verts = e.Vertices;
            // Every four vertices make one quad, and a remainder is left out: 10 vertices draw two
            // quads.
            for (int i = 0; i + 3 < verts.Length; i += 4)
            {
                // Flushes first when the batch has no room for four more vertices, so a quad is
                // not split between two batches.
                Rlgl.CheckRenderBatchLimit(4);
                for (int k = 0; k < 4; k++)
                {
                    var p = verts[i + k];
                    Rlgl.Color4ub(p.R, p.G, p.B, p.A);
                    Rlgl.TexCoord2f(p.UV.X, p.UV.Y);
                    Rlgl.Vertex3f(p.Position.X, p.Position.Y, p.Position.Z);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        void DrawUi()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            // Moves forward only, since both lists ascend by command index; one walk over the
            // commands therefore finds every texture.
            int tex = 0;
            for (int i = 0; i < _ui.Count; i++)
            {
                var c = _ui[i];
                // Clip sizes are rounded up, so a fractional size does not lose its last pixel
                // column or row.
                if (c.HasClip) Raylib.BeginScissorMode((int)c.Clip.X, (int)c.Clip.Y, (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
                switch (c.Kind)
                {
                    case UiCommandKind.Rect:
                        // The border is a larger rounded shape under the fill: a width of 2 turns
                        // a 100-wide rectangle into a 104-wide one with a radius 2 greater.
                        // Borders that are very thin or almost transparent are skipped.
                        if (c.BorderWidth > 0.25f && c.BorderColor.A > 0.002f)
                            RaylibRenderBackend.Rounded(new RectF(c.Rect.X - c.BorderWidth, c.Rect.Y - c.BorderWidth, c.Rect.Width + c.BorderWidth * 2, c.Rect.Height + c.BorderWidth * 2), c.Radius + c.BorderWidth, C(c.BorderColor));
                        RaylibRenderBackend.Rounded(c.Rect, c.Radius, C(c.Color));
                        break;
                    case UiCommandKind.Pie:
                        // Raylib's zero angle points right, so subtracting 90 makes a pie start at
                        // the top. The segment count follows the sweep: 360 degrees gives 90, 90
                        // gives 22, and small slices get at least 3.
                        Raylib.DrawCircleSector(new Vector2(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2), MathF.Min(c.Rect.Width, c.Rect.Height) / 2,
                            c.StartAngle - 90f, c.StartAngle - 90f + c.Sweep, Math.Clamp((int)(MathF.Abs(c.Sweep) / 4f), 3, 90), C(c.Color));
                        break;
                    case UiCommandKind.Texture:
                    case UiCommandKind.TextureFan:
                        while (tex < _uiTextures.Count && _uiTextures[tex].Index < i) tex++;
                        // A texture command that carried no texture has no entry here and draws
                        // nothing.
                        if (tex < _uiTextures.Count && _uiTextures[tex].Index == i)
                        {
                            // The pivot's Y runs upwards, hence the 1 - Y: in a 200 x 100
                            // rectangle the pivot (0.5, 0) gives (100, 100), the bottom centre.
                            // DrawTexturePro places that point at the target position, so the
                            // origin is added back to keep an unrotated picture on its rectangle.
                            var origin = new Vector2(c.Rect.Width * c.Pivot.X, c.Rect.Height * (1f - c.Pivot.Y));
                            Raylib.DrawTexturePro(_uiTextures[tex].Texture, new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                                new Rectangle(c.Rect.X + origin.X, c.Rect.Y + origin.Y, c.Rect.Width, c.Rect.Height), origin, c.Rotation, C(c.Color));
                        }
                        break;
                    case UiCommandKind.Text when _texts.TryGetValue(i, out var run):
                        for (int k = run.Start; k < run.Start + run.Count; k++)
                        {
                            var g = _glyphs[k];
                            Raylib.DrawTextEx(g.Font, g.Line, g.At, g.Size, 0f, g.Color);
                        }
                        break;
                }
                if (c.HasClip) Raylib.EndScissorMode();
            }
            // Drawn after all commands, so the bars cover any UI that reaches under them.
            foreach (var b in _bars) Raylib.DrawRectangleRec(new Rectangle(b.X, b.Y, b.Width, b.Height), C(_barColor.WithAlpha(1)));
            Rlgl.DrawRenderBatchActive();
        }

        /// <summary>The same frame handed to the engine's drawing, without the game's frame or the layout.</summary>
        public void DrawThroughBackend(RaylibRenderBackend backend, int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(21, 18, 15, 255));
                backend.DrawScene(_frame);
                backend.DrawUi(_uiFrame);
                Raylib.EndDrawing();
            }
        }

        /// <summary>
        /// Frees the meshes and the shader that this capture loaded; textures and fonts were
        /// borrowed from the backend and stay with it.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _gpu.Values) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(_shader);
        }
    }
}
