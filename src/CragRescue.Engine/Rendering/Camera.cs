using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient behind everything.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps what earlier cameras drew and only clears depth (an overlay camera).</summary>
    Depth,
    Nothing,
}

/// <summary>
/// Looks along its object's forward (+Z) with up +Y. Screen points are pixels with the origin at the
/// bottom left and z the distance in front of the camera; viewport points run 0..1 across the
/// camera's rectangle. All conversions are plain math on <see cref="Screen"/>, so they work headless.
/// </summary>
public sealed class Camera : Component
{
    [PerLaunch] static List<Camera>? _all;
    static List<Camera> All => _all ??= new List<Camera>();

    /// <summary>Vertical field of view in degrees.</summary>
    [SceneField] public float FieldOfView { get; set; } = 60f;
    [SceneField] public float NearClipPlane { get; set; } = 0.3f;
    [SceneField] public float FarClipPlane { get; set; } = 1000f;
    [SceneField] public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    [SceneField] public float OrthographicSize { get; set; } = 5f;
    [SceneField] public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    [SceneField] public Color BackgroundColor { get; set; } = Color.Hex("#314D79");
    /// <summary>The part of the window it draws into, as fractions (x, y from the bottom left, width, height).</summary>
    [SceneField] public RectF Rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    [SceneField] public float Depth { get; set; }
    /// <summary>Layers this camera draws.</summary>
    [SceneField] public int CullingMask { get; set; } = Layers.AllLayers;
    /// <summary>
    /// The window shape the levels were framed for (16:9). In a narrower window the vertical field of
    /// view widens so that everything a level shows across a 16:9 view stays in sight; 0 turns it off.
    /// A camera that paints a texture keeps its field of view: the texture's shape is chosen with it.
    /// </summary>
    [SceneField] public float ReferenceAspect { get; set; } = 16f / 9f;
    /// <summary>
    /// Where it draws instead of the window: each frame it is enabled, the view is painted into this
    /// texture's pixels (a portrait, a preview) and the window never sees it. Its rectangle, aspect and
    /// matrices then follow the texture's size; a headless launch leaves the pixels as they are.
    /// </summary>
    public Texture2D? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera that draws to
    /// the window (one that paints a texture is never the player's view).</summary>
    public static Camera? Main
    {
        get
        {
            if (!GameRuntime.HasCurrent) return null;
            Camera? first = null;
            foreach (var c in All)
            {
                if (c._destroyed || !c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (c.TargetTexture is null) first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, in the order they became enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => All;

    internal static List<Camera> EnabledList => All;

    protected internal override void OnEnable() => All.Add(this);
    protected internal override void OnDisable() => All.Remove(this);

    // ---- geometry ----

    /// <summary>The camera's rectangle in pixels (origin bottom left) of the window, or of its target texture.</summary>
    public RectF PixelRect
    {
        get
        {
            var r = Rect;
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
            float x1 = Math.Clamp(r.X + r.Width, 0, 1), y1 = Math.Clamp(r.Y + r.Height, 0, 1);
            return new RectF(x0 * w, y0 * h, MathF.Max(1, (x1 - x0) * w), MathF.Max(1, (y1 - y0) * h));
        }
    }

    public float Aspect { get { var p = PixelRect; return p.Width / p.Height; } }

    /// <summary>The vertical field of view in use, widened for windows narrower than <see cref="ReferenceAspect"/>.</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            float fov = Math.Clamp(FieldOfView, 1f, 179f);
            float aspect = Aspect;
            if (ReferenceAspect <= 0 || aspect >= ReferenceAspect || TargetTexture is not null) return fov;
            float halfH = MathF.Atan(MathF.Tan(fov * 0.5f * Mathf.Deg2Rad) * ReferenceAspect / aspect);
            return MathF.Min(halfH * 2 * Mathf.Rad2Deg, 170f);
        }
    }

    public float EffectiveOrthographicSize
    {
        get
        {
            float aspect = Aspect;
            if (ReferenceAspect <= 0 || aspect >= ReferenceAspect || TargetTexture is not null) return OrthographicSize;
            return OrthographicSize * ReferenceAspect / aspect;
        }
    }

    /// <summary>Half extents of the view at distance 1 (perspective) or of the whole view (orthographic).</summary>
    Vector2 HalfExtent
    {
        get
        {
            float aspect = Aspect;
            if (Orthographic) { float s = EffectiveOrthographicSize; return new Vector2(s * aspect, s); }
            float t = MathF.Tan(EffectiveFieldOfView * 0.5f * Mathf.Deg2Rad);
            return new Vector2(t * aspect, t);
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (scale of the object is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>A view point (x, y in 0..1 across the camera's rectangle, z = distance in front).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var h = HalfExtent;
        float nx, ny;
        if (Orthographic) { nx = p.X / h.X; ny = p.Y / h.Y; }
        else
        {
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * h.X); ny = p.Y / (z * h.Y);
        }
        return new Vector3((nx + 1) * 0.5f, (ny + 1) * 0.5f, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var h = HalfExtent;
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1, z = viewport.Z;
        var local = Orthographic ? new Vector3(nx * h.X, ny * h.Y, z) : new Vector3(nx * h.X * z, ny * h.Y * z, z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the camera through a viewport point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    // ---- matrices for drawing ----

    /// <summary>World to the drawing library's eye space, which looks down -Z: the camera space mirrored in z.</summary>
    internal Matrix4x4 ViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Eye space to clip space, with depth running -1..1 from near to far (the drawing library's convention).</summary>
    internal Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(NearClipPlane, 1e-4f), f = MathF.Max(FarClipPlane, n + 1e-3f);
            var h = HalfExtent;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                m.M11 = 1f / h.X;
                m.M22 = 1f / h.Y;
                m.M33 = -2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                m.M11 = 1f / h.X;
                m.M22 = 1f / h.Y;
                m.M33 = -(f + n) / (f - n);
                m.M34 = -1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }
}
