/*
 * Turns the enabled cameras and renderers into a RenderFrame and has the backend draw it.
 * ComponentEnabled and ComponentDisabled maintain the lists, Animate steps the particles, and
 * Render calls BuildFrame, then draws the scene and the UI. BuildFrame samples the trails, orders
 * the cameras and runs BuildView for each, which culls and sorts meshes and turns lines, trails
 * and particles into quads in the view's vertex list. The frame and its passes are reused, so what
 * LastFrame shows is replaced by the next BuildFrame.
 */
using System.Numerics;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// Keeps track of the enabled cameras and renderers, steps particle effects, and at the render stage
/// works out each camera's frame (culled and sorted meshes, ribbons for lines and trails, particle
/// billboards) and hands it with the UI to the backend.
/// </summary>
public sealed class RenderModule : RuntimeModule
{
    readonly List<MeshRenderer> _meshes = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<TrailRenderer> _trails = new();
    readonly List<ParticleEffect> _effects = new();
    readonly List<Camera> _cameraScratch = new();
    readonly RenderFrame _frame = new();
    /// <summary>
    /// These four arrays run in parallel, one entry per ribbon point. AddLine and AddTrail fill
    /// them and AddRibbon reads them at once, so they hold one ribbon at a time.
    /// </summary>
    Vector3[] _pts = new Vector3[64];
    float[] _widths = new float[64];
    float[] _u = new float[64];
    Color[] _colors = new Color[64];

    // Cameras that paint textures go first, so the window's views and the UI can show this frame's pictures.
    static readonly Comparison<Camera> ByDepth = static (a, b) =>
    {
        // False sorts before true, so comparing b with a, not a with b, is what brings the cameras
        // with a target to the front.
        int c = (b.TargetTexture is not null).CompareTo(a.TargetTexture is not null);
        return c != 0 ? c : a.Depth.CompareTo(b.Depth);
    };
    /// <summary>
    /// Within one sorting order, draws are grouped by material and then mesh through identity
    /// hashes. The order of the groups is arbitrary, and depth plays no part.
    /// </summary>
    static readonly Comparison<MeshDraw> OpaqueOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Material).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Material));
        if (c != 0) return c;
        return System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Mesh));
    };
    /// <summary>
    /// SortingOrder outranks distance: a near mesh with order 0 is drawn before a far one with
    /// order 1.
    /// </summary>
    static readonly Comparison<MeshDraw> BackToFront = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : b.Depth.CompareTo(a.Depth);
    };
    static readonly Comparison<EffectBatch> BatchBackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    public RenderModule(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }

    /// <summary>The frame worked out at the last render stage.</summary>
    public RenderFrame LastFrame => _frame;

    public int MeshRendererCount => _meshes.Count;

    protected internal override void ComponentEnabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: _meshes.Add(m); break;
            case LineRenderer l: _lines.Add(l); break;
            case TrailRenderer t: _trails.Add(t); break;
            case ParticleEffect p: _effects.Add(p); break;
        }
    }

    protected internal override void ComponentDisabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: SwapRemove(_meshes, m); break;
            case LineRenderer l: SwapRemove(_lines, l); break;
            case TrailRenderer t: SwapRemove(_trails, t); break;
            case ParticleEffect p: SwapRemove(_effects, p); break;
        }
    }

    /// <summary>
    /// Fills the gap with the last entry instead of shifting the rest. An item that is not in the
    /// list leaves it unchanged.
    /// </summary>
    static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        // Draw order of opaque meshes comes from sorting, so the list order does not matter.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            return;
        }
    }

    protected internal override void Animate()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _effects.Count; i++) _effects[i].Simulate(dt, udt);
    }

    /// <summary>
    /// The UI goes out after the scene so that it lies on top; without a UiModule only the scene is
    /// drawn.
    /// </summary>
    protected internal override void Render()
    {
        BuildFrame();
        Backend.DrawScene(_frame);
        var ui = Runtime.GetModule<UiModule>();
        if (ui is not null) Backend.DrawUi(ui.Frame);
    }

    /// <summary>Works out this frame's views (those painting textures first); public so a test can look at a frame without stepping.</summary>
    public RenderFrame BuildFrame()
    {
        // NextView picks its pooled pass by Views.Count, so emptying this list is also what makes
        // last frame's passes available again.
        _frame.Views.Clear();
        _frame.Width = Screen.Width;
        _frame.Height = Screen.Height;
        _frame.FrameNumber = Time.FrameCount;
        double now = Time.GameTime;
        // Sampled once here and not per view, so all cameras see the same trail points.
        for (int i = 0; i < _trails.Count; i++) _trails[i].Sample(now);

        // Sorting a copy leaves the order of Camera.EnabledList alone.
        _cameraScratch.Clear();
        var cameras = Camera.EnabledList;
        for (int i = 0; i < cameras.Count; i++) if (cameras[i].IsActiveAndEnabled) _cameraScratch.Add(cameras[i]);
        _cameraScratch.Sort(ByDepth);
        var lighting = FrameLighting.FromSettings();
        foreach (var cam in _cameraScratch) BuildView(cam, lighting, now);
        return _frame;
    }

    void BuildView(Camera cam, FrameLighting lighting, double now)
    {
        var v = _frame.NextView();
        v.Camera = cam;
        v.View = cam.ViewMatrix;
        v.Projection = cam.ProjectionMatrix;
        v.Eye = cam.Transform.Position;
        v.Forward = cam.Transform.Forward;
        var pr = cam.PixelRect;
        v.Target = cam.TargetTexture;
        float height = v.Target?.Height ?? Screen.Height;
        // Flips the rectangle from a bottom-left to a top-left origin: in a height of 720, a
        // camera rectangle with Y 0 and height 360 gets Y 360, the lower half.
        v.PixelRect = new RectF(pr.X, height - pr.Y - pr.Height, pr.Width, pr.Height);
        v.Clear = cam.ClearFlags;
        v.Background = cam.BackgroundColor;
        v.Lighting = lighting;
        // The horizon: where a point far ahead on the camera's level (world up ignored) lands on screen.
        var flat = new Vector3(v.Forward.X, 0, v.Forward.Z);
        // Looking straight up or down leaves no level direction to normalize. Looking down puts
        // the horizon above the view (2), looking up puts it below (-1).
        if (flat.LengthSquared() < 1e-6f) v.Horizon = v.Forward.Y < 0 ? 2f : -1f;
        else v.Horizon = cam.WorldToViewportPoint(v.Eye + Vector3.Normalize(flat) * 1000f).Y;

        var frustum = new Frustum(cam);
        int mask = cam.CullingMask;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var r = _meshes[i];
            var mesh = r.Mesh;
            if (mesh is null) continue;
            var o = r.SceneObject;
            // The mask holds one bit per layer: layer 3 is drawn when the bit of value 8 is set.
            if ((mask & (1 << o.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            // The longest of the three transformed axes scales the bounding radius, so the sphere
            // still encloses an unevenly scaled mesh: scales 1, 3 and 2 give 3.
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            if (!frustum.Sees(center, mesh.BoundsRadius * scale, out float depth)) continue;
            var mat = r.DrawMaterial;
            var d = new MeshDraw { Mesh = mesh, Material = mat, World = world, Depth = depth, SortingOrder = r.SortingOrder, Renderer = r };
            (mat.IsTransparent ? v.Transparent : v.Opaque).Add(d);
        }
        v.Opaque.Sort(OpaqueOrder);
        v.Transparent.Sort(BackToFront);

        var tint = RibbonLight(lighting);
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            if ((mask & (1 << l.SceneObject.Layer)) == 0) continue;
            AddLine(v, cam, l, tint);
        }
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if ((mask & (1 << t.SceneObject.Layer)) == 0) continue;
            AddTrail(v, cam, t, tint, now);
        }
        for (int i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            // Effects on a canvas are left out of the camera views, though Animate still steps
            // them.
            if (e.IsOnCanvas || (mask & (1 << e.SceneObject.Layer)) == 0) continue;
            AddParticles(v, cam, e);
        }
        // Must follow all three loops above, since lines, trails and particles share this list.
        // Whole batches are ordered, each by its one depth, not the quads inside them.
        v.BlendedEffects.Sort(BatchBackToFront);
    }

    /// <summary>How bright the sun and sky make an unshaded ribbon: the average ambient plus a share of the sun.</summary>
    static Color RibbonLight(FrameLighting l)
    {
        var amb = Color.Lerp(l.AmbientSky, l.AmbientGround, 0.4f);
        float k = l.SunIntensity * 0.62f;
        // Each channel is capped at 1.1. Ambient 0.4 with a white sun of intensity 1 gives 0.3 +
        // 0.62 = 0.92; at intensity 1.5 the sum 1.23 is cut to 1.1.
        return new Color(MathF.Min(1.1f, amb.R * 0.75f + l.SunColor.R * k), MathF.Min(1.1f, amb.G * 0.75f + l.SunColor.G * k), MathF.Min(1.1f, amb.B * 0.75f + l.SunColor.B * k), 1);
    }

    /// <summary>
    /// Grows all four arrays to the same size, which is why testing _pts alone is enough. From 64,
    /// a need for 100 gives 128 and a need for 300 gives 300.
    /// </summary>
    void Ensure(int n)
    {
        if (_pts.Length >= n) return;
        int size = Math.Max(n, _pts.Length * 2);
        Array.Resize(ref _pts, size);
        Array.Resize(ref _widths, size);
        Array.Resize(ref _u, size);
        Array.Resize(ref _colors, size);
    }

    void AddLine(ViewPass v, Camera cam, LineRenderer line, Color light)
    {
        var src = line.RawPositions;
        int n = src.Length;
        if (n < 2) return;
        // A loop is closed by one extra point; the index i % n below wraps it round to the first
        // position.
        int total = line.Loop ? n + 1 : n;
        Ensure(total);
        var m = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorldMatrix;
        for (int i = 0; i < total; i++) _pts[i] = Vector3.Transform(src[i % n], m);
        float length = 0;
        // For now _u holds the distance from the start along the line; the loop below replaces it
        // with the texture coordinate.
        _u[0] = 0;
        for (int i = 1; i < total; i++) { length += Vector3.Distance(_pts[i - 1], _pts[i]); _u[i] = length; }
        var mat = line.DrawMaterial;
        var tex = mat.MainTexture;
        for (int i = 0; i < total; i++)
        {
            // Falls back to the point's index when all points coincide. At least two points are
            // present, so total - 1 is never zero.
            float t = length > 1e-6f ? _u[i] / length : i / (float)(total - 1);
            _widths[i] = line.WidthAt(t);
            _colors[i] = Color.Lerp(line.StartColor, line.EndColor, t);
            // Tiling counts repeats by distance, so 6 units along with a tile length of 2 gives 3;
            // otherwise the texture spans the line once. This write must come after t is read from
            // the same entry.
            _u[i] = line.TextureMode == LineTextureMode.Tile ? _u[i] / MathF.Max(1e-3f, line.TileLength) : t;
        }
        // The middle point stands for the whole line when blended batches are sorted.
        float depth = Vector3.Dot(_pts[total / 2] - v.Eye, v.Forward);
        var blend = mat.IsTransparent ? (mat.Blend == BlendMode.Additive ? BlendMode.Additive : BlendMode.Transparent) : BlendMode.Opaque;
        // NewBatch records the current vertex count as the batch's start, so its vertices must be
        // added before another batch is opened.
        var batch = v.NewBatch(tex, blend, line, depth);
        AddRibbon(v, cam, batch, total, mat, mat.Unlit ? Color.White : light);
    }

    void AddTrail(ViewPass v, Camera cam, TrailRenderer trail, Color light, double now)
    {
        int stored = trail.PositionCount;
        if (stored == 0 || trail.Time <= 0) return;
        var head = trail.Transform.Position;
        // The stored points end with the newest. While emitting, the present position is added
        // after them so the ribbon reaches the object, unless it is within 0.0001 of the last
        // point and would make an empty segment.
        bool withHead = trail.Emitting && Vector3.DistanceSquared(trail.GetPosition(stored - 1), head) > 1e-8f;
        int total = stored + (withHead ? 1 : 0);
        if (total < 2) return;
        Ensure(total);
        float life = trail.Time;
        for (int i = 0; i < stored; i++)
        {
            _pts[i] = trail.GetPosition(i);
            // Age as a share of the lifetime: 0.5 seconds in a life of 2 gives 0.25. It later
            // serves as the texture coordinate as well.
            _u[i] = Math.Clamp(trail.AgeOf(i, now) / life, 0, 1);
        }
        if (withHead) { _pts[stored] = head; _u[stored] = 0; }
        for (int i = 0; i < total; i++)
        {
            float t = _u[i]; // 0 at the head, 1 at the oldest point
            _widths[i] = (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * t) * trail.WidthMultiplier;
            _colors[i] = Color.Lerp(trail.StartColor, trail.EndColor, t);
        }
        var mat = trail.DrawMaterial;
        float depth = Vector3.Dot(head - v.Eye, v.Forward);
        // An opaque material is blended all the same, so trails go to the sorted list and the
        // alpha of their colours takes effect.
        var blend = mat.Blend == BlendMode.Opaque ? BlendMode.Transparent : mat.Blend;
        var batch = v.NewBatch(mat.MainTexture, blend, trail, depth);
        AddRibbon(v, cam, batch, total, mat, mat.Unlit ? Color.White : light);
    }

    /// <summary>A camera-facing strip through _pts[0..n) with _widths, _colors and _u per point.</summary>
    void AddRibbon(ViewPass v, Camera cam, EffectBatch batch, int n, Material mat, Color light)
    {
        // Needs at least two points, as the first tangent reads _pts[1]; both callers return early
        // with fewer.
        var verts = v.EffectVertices;
        bool ortho = cam.Orthographic;
        var fogged = v.Lighting;
        var texScale = mat.MainTextureScale;
        var texOffset = mat.MainTextureOffset;
        var baseColor = mat.Color * light;
        Vector3 prevSide = Vector3.UnitX, prevTangent = Vector3.UnitY;
        EffectVertex lastA = default, lastB = default;
        for (int i = 0; i < n; i++)
        {
            var p = _pts[i];
            Vector3 tangent;
            if (i == 0) tangent = _pts[1] - p;
            else if (i == n - 1) tangent = p - _pts[i - 1];
            else tangent = SafeNormalize(_pts[i + 1] - p) + SafeNormalize(p - _pts[i - 1]);
            // Inner points add the unit directions of both neighbouring segments, so the joint
            // halves the corner whatever their lengths. Coinciding points or a full reversal
            // cancel to zero, and the previous tangent is kept.
            if (tangent.LengthSquared() < 1e-12f) tangent = prevTangent;
            prevTangent = tangent;
            var toEye = ortho ? -v.Forward : v.Eye - p;
            var side = Vector3.Cross(tangent, toEye);
            // A tangent pointing straight at the eye has no sideways direction, so the last valid
            // one is reused and the strip does not collapse or turn into NaN.
            side = side.LengthSquared() < 1e-12f ? prevSide : Vector3.Normalize(side);
            prevSide = side;
            float half = MathF.Max(0, _widths[i]) * 0.5f;
            var c = Fog(_colors[i] * baseColor, p, v, fogged, batch.Blend);
            float u = _u[i] * texScale.X + texOffset.X;
            var a = Vertex(p + side * half, new Vector2(u, texOffset.Y), c);
            var b = Vertex(p - side * half, new Vector2(u, texScale.Y + texOffset.Y), c);
            // Each point after the first closes a quad with the previous pair, so neighbours share
            // an edge without gaps. Five points make four quads and 16 vertices, and Count is in
            // vertices.
            if (i > 0)
            {
                verts.Add(lastA); verts.Add(lastB); verts.Add(b); verts.Add(a);
                batch.Count += 4;
            }
            lastA = a; lastB = b;
        }
    }

    void AddParticles(ViewPass v, Camera cam, ParticleEffect e)
    {
        var layers = e.Layers;
        if (e.ParticleCount == 0) return;
        // The camera's right and up axes in world space, which make the billboards face the view.
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var tint = e.Tint * (e.SharedMaterial?.Color ?? Color.White);
        float k = e.Scale;
        var verts = v.EffectVertices;
        foreach (var s in layers)
        {
            if (s.Count == 0) continue;
            var L = s.Layer;
            // An unknown texture name gives a batch with a null texture; the particles are still
            // added.
            var tex = BuiltinTextures.IsKnown(L.Texture) ? BuiltinTextures.Get(L.Texture) : null;
            // The first particle stands for the whole layer in sorting; the count check above
            // guarantees that it exists.
            float depth = Vector3.Dot(s.Items[0].Position - v.Eye, v.Forward);
            var batch = v.NewBatch(tex, L.Blend == BlendMode.Opaque ? BlendMode.Transparent : L.Blend, e, depth);
            for (int i = 0; i < s.Count; i++)
            {
                ref var p = ref s.Items[i];
                float t = p.Age / p.Life;
                // This is half the edge length, as the corners lie at plus and minus the axes:
                // sizes 1 to 3 at half life, with other factors 1, give 1 and a quad 2 wide.
                float size = (L.SizeStart + (L.SizeEnd - L.SizeStart) * t) * p.Size * k * 0.5f;
                var c = Fog(L.ColorAt(t, p.Pick) * tint, p.Position, v, v.Lighting, batch.Blend);
                Vector3 ax, ay;
                if (L.Stretch && p.Velocity.LengthSquared() > 1e-6f)
                {
                    var dir = Vector3.Normalize(p.Velocity);
                    var toEye = cam.Orthographic ? -v.Forward : v.Eye - p.Position;
                    var side = Vector3.Cross(dir, toEye);
                    side = side.LengthSquared() < 1e-10f ? right : Vector3.Normalize(side);
                    // The long axis follows the flight and grows with speed: at 10 units per
                    // second the factor is 1.6 + 1.2 = 2.8.
                    ax = dir * size * (1.6f + p.Velocity.Length() * 0.12f);
                    ay = side * size * 0.6f;
                }
                else if (L.Flutter)
                {
                    float r = p.Rotation * Mathf.Deg2Rad;
                    // Narrowing the width by the cosine looks like a flake turning over: half
                    // width at 60 degrees, and at least 0.12 so that it does not vanish edge-on.
                    ax = right * size * MathF.Max(0.12f, MathF.Abs(MathF.Cos(r)));
                    ay = up * size;
                    float tilt = MathF.Sin(r * 0.37f) * 0.5f;
                    // The turned axis waits in rx because the next line still needs the old ax.
                    var rx = ax * MathF.Cos(tilt) + ay * MathF.Sin(tilt);
                    ay = -ax * MathF.Sin(tilt) + ay * MathF.Cos(tilt);
                    ax = rx;
                }
                else
                {
                    float r = p.Rotation * Mathf.Deg2Rad;
                    float cs = MathF.Cos(r), sn = MathF.Sin(r);
                    ax = (right * cs + up * sn) * size;
                    ay = (-right * sn + up * cs) * size;
                }
                var pos = p.Position;
                // Texture V runs downward, so the two lower corners take V 1 and the upper ones V
                // 0.
                verts.Add(Vertex(pos - ax - ay, new Vector2(0, 1), c));
                verts.Add(Vertex(pos + ax - ay, new Vector2(1, 1), c));
                verts.Add(Vertex(pos + ax + ay, new Vector2(1, 0), c));
                verts.Add(Vertex(pos - ax + ay, new Vector2(0, 0), c));
                batch.Count += 4;
            }
        }
    }

    /// <summary>
    /// Returns zero for a vanishing vector, where Normalize would give NaN and spoil the sum of
    /// tangents.
    /// </summary>
    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    static Color Fog(Color c, Vector3 p, ViewPass v, FrameLighting l, BlendMode blend)
    {
        if (!l.Fog) return c;
        float d = Vector3.Distance(p, v.Eye);
        // FromSettings keeps FogEnd at least 0.01 beyond FogStart, so the divisor stays above
        // zero. With fog from 20 to 120, a distance of 45 gives 0.25.
        float f = Math.Clamp((d - l.FogStart) / (l.FogEnd - l.FogStart), 0, 1);
        if (f <= 0) return c;
        // Additive colour is light added to the picture, so it fades to black; mixing in the fog
        // colour would brighten what lies behind.
        if (blend == BlendMode.Additive) return new Color(c.R * (1 - f), c.G * (1 - f), c.B * (1 - f), c.A);
        return new Color(c.R + (l.FogColor.R - c.R) * f, c.G + (l.FogColor.G - c.G) * f, c.B + (l.FogColor.B - c.B) * f, c.A);
    }

    static EffectVertex Vertex(Vector3 p, Vector2 uv, Color c) => new()
    {
        Position = p,
        UV = uv,
        R = c.R8, G = c.G8, B = c.B8, A = c.A8,
    };

    /// <summary>
    /// The module owns the backend it was given: disposing the module ends the backend too.
    /// </summary>
    public override void Dispose()
    {
        Backend.Dispose();
        base.Dispose();
    }

    /// <summary>The six planes of a camera's view, for throwing away what it cannot see.</summary>
    readonly struct Frustum
    {
        readonly Matrix4x4 _toCamera;
        /// <summary>
        /// _hx and _hy are half extents: world units when orthographic, or the extent per unit of
        /// depth in perspective. _nx and _ny scale an offset from a slanted side plane to a true
        /// distance.
        /// </summary>
        readonly float _near, _far, _hx, _hy, _nx, _ny;
        readonly bool _ortho;

        public Frustum(Camera cam)
        {
            _toCamera = cam.WorldToCameraMatrix;
            _near = cam.NearClipPlane;
            _far = cam.FarClipPlane;
            _ortho = cam.Orthographic;
            float aspect = cam.Aspect;
            if (_ortho) { _hy = cam.EffectiveOrthographicSize; _hx = _hy * aspect; _nx = _ny = 1; }
            else
            {
                _hy = MathF.Tan(cam.EffectiveFieldOfView * 0.5f * Mathf.Deg2Rad);
                _hx = _hy * aspect;
                // One over the length of the plane's normal (1, _hx). A 90 degree view with aspect
                // 1 has _hx = 1 and _nx = 0.707.
                _nx = 1f / MathF.Sqrt(1 + _hx * _hx);
                _ny = 1f / MathF.Sqrt(1 + _hy * _hy);
            }
        }

        /// <summary>
        /// Tests a bounding sphere, so a mesh just past a corner may still be kept. Depth is set
        /// even when the answer is false.
        /// </summary>
        public bool Sees(Vector3 center, float radius, out float depth)
        {
            var p = Vector3.Transform(center, _toCamera);
            depth = p.Z;
            if (p.Z + radius < _near || p.Z - radius > _far) return false;
            if (_ortho) return MathF.Abs(p.X) - radius <= _hx && MathF.Abs(p.Y) - radius <= _hy;
            // Side planes through the eye: a point is outside when it lies beyond the plane by more than its radius.
            if ((MathF.Abs(p.X) - _hx * p.Z) * _nx > radius) return false;
            // With _hy = 1, a centre at height 3 and depth 2 is (3 - 2) * 0.707 = 0.707 beyond the
            // plane: radius 0.5 is culled, radius 1 is kept.
            if ((MathF.Abs(p.Y) - _hy * p.Z) * _ny > radius) return false;
            return true;
        }
    }
}
