/*
 * Checks the camera's arithmetic without drawing anything. Place puts a scene's own camera into
 * one of the Poses, and the two theories send the same Points through it: once through the screen,
 * viewport and ray conversions and back, and once through the view and projection matrices, which
 * must agree with those conversions. The remaining tests pin absolute results for the default
 * camera, the widening of the view in narrow windows, and the choice of Camera.Main.
 */
using System.Numerics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Each pose must have all of Points in front of the camera and between its clip planes,
    /// because both theories assert that. Place reads the ten numbers by position.
    /// </summary>
    public static TheoryData<string, bool, float[]> Poses => new()
    {
        // name, orthographic, camera position, look-at point, viewport rect
        { "straight ahead", false, new float[] { 0, 0, -10, 0, 0, 0, 0, 0, 1, 1 } },
        { "high and turned", false, new float[] { 6, 8, -9, 1, 2, 3, 0, 0, 1, 1 } },
        { "from behind", false, new float[] { 0, 3, 12, 0, 1, 0, 0, 0, 1, 1 } },
        { "split screen right half", false, new float[] { -3, 2, -7, 0, 0, 2, 0.5f, 0, 0.5f, 1 } },
        { "orthographic", true, new float[] { 2, 1, -20, 2, 1, 0, 0, 0, 1, 1 } },
        { "orthographic corner", true, new float[] { 0, 5, -5, 0, 0, 0, 0.1f, 0.2f, 0.6f, 0.5f } },
    };

    /// <summary>
    /// Changes the scene's existing camera and returns it. The position is set before LookAt, since
    /// the direction to the target depends on where the camera stands.
    /// </summary>
    static Camera Place(Scene3D s, bool ortho, float[] p)
    {
        var c = s.Camera;
        c.Transform.Position = new Vector3(p[0], p[1], p[2]);
        c.Transform.LookAt(new Vector3(p[3], p[4], p[5]));
        c.Rect = new RectF(p[6], p[7], p[8], p[9]);
        c.Orthographic = ortho;
        c.OrthographicSize = 4;
        return c;
    }

    /// <summary>
    /// Apart from the origin the points lie off every axis, with mixed signs, so a swapped or
    /// mirrored axis can't go unnoticed.
    /// </summary>
    static readonly Vector3[] Points = { new(0, 0, 0), new(1.5f, -2, 3), new(-4, 1, 1), new(0.3f, 2.2f, -1.5f) };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenAndWorldPointsConvertBothWays(string pose, bool ortho, float[] p)
    {
        using var s = new Scene3D();
        var c = Place(s, ortho, p);
        foreach (var w in Points)
        {
            // X and Y are pixels and Z is the depth in front of the camera. The depth is what
            // makes the way back unique, so the whole vector is passed on to ScreenToWorldPoint.
            var screen = c.WorldToScreenPoint(w);
            Assert.True(screen.Z > 0, $"{pose}: {w} should be in front");
            var back = c.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(w, back) < 1e-3f, $"{pose}: {w} came back as {back}");
            var vp = c.WorldToViewportPoint(w);
            Assert.True(Vector3.Distance(c.ViewportToWorldPoint(vp), w) < 1e-3f, $"{pose}: viewport round trip");
            // The ray through that pixel passes through the point.
            var ray = c.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Projects the point onto the ray, which gives a distance along it provided Direction
            // has length 1. GetPoint then yields the ray's nearest point to w, so the distance
            // checked next is how far the ray misses.
            float along = Vector3.Dot(w - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), w) < 1e-3f, $"{pose}: the ray misses {w}");
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void DrawingMatricesPutPointsWhereTheConversionsSay(string pose, bool ortho, float[] p)
    {
        // Guards the mirror into the drawing library's right-handed eye space: a wrong sign draws the
        // world flipped while the swipe math stays right.
        using var s = new Scene3D();
        var c = Place(s, ortho, p);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var vp = c.ViewMatrix * c.ProjectionMatrix;
        foreach (var w in Points)
        {
            var clip = Vector4.Transform(new Vector4(w, 1), vp);
            // Dividing by W gives coordinates from -1 to 1, while viewport points run from 0 to 1
            // across the camera's own rect; hence (x + 1) / 2 below, where 0.5 becomes 0.75.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var view = c.WorldToViewportPoint(w);
            Assert.True(MathF.Abs((ndc.X + 1) / 2 - view.X) < 1e-4f && MathF.Abs((ndc.Y + 1) / 2 - view.Y) < 1e-4f, $"{pose}: {w} lands at {ndc}, expected {view}");
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // The near plane must land on -1 and the far plane on 1, the OpenGL depth range. The
        // projection helpers in System.Numerics map depth to 0..1 and would fail here.
        foreach (var (depth, expected) in new[] { (c.NearClipPlane, -1f), (c.FarClipPlane, 1f) })
        {
            var at = c.Transform.Position + c.Transform.Forward * depth;
            var clip = Vector4.Transform(new Vector4(at, 1), vp);
            Assert.Equal(expected, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void RightIsRightAndUpIsUpOnScreen()
    {
        // With a window of 1000 by 500 the centre is pixel (500, 250), and its Z is the camera's
        // distance of 10.
        using var s = new Scene3D(1000, 500);
        var c = s.Camera; // at (0, 0, -10) looking along +Z
        var centre = c.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(500f, centre.X, 3);
        Assert.Equal(250f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(c.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 500f, "+X must appear to the right");
        Assert.True(c.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 250f, "+Y must appear higher (screen origin bottom left)");
        // The top edge of a 60-degree view at distance 10 is 10 * tan(30 degrees) above the centre.
        float top = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        // top is about 5.77, half the visible height at that depth, so the point lands on the
        // window's upper edge, Y = 500.
        Assert.Equal(500f, c.WorldToScreenPoint(new Vector3(0, top, 0)).Y, 2);
        // Depth 0 is the camera itself (the blade follows the pointer this way on an orthographic camera).
        Assert.Equal(c.Transform.Position, c.ScreenToWorldPoint(new Vector3(123, 45, 0)));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(720, 1280)]
    public void NarrowWindowsKeepTheLevelsWidthInView(int width, int height)
    {
        using var s = new Scene3D(width, height);
        var c = s.Camera;
        // What the 16:9 view shows at its left and right edge at depth 10.
        float halfWidth = 10f * MathF.Tan(30f * Mathf.Deg2Rad) * 16f / 9f;
        // halfWidth is about 10.26. In a square window an unwidened 60-degree view reaches only
        // 5.77 to the side, which would put this point at viewport X 1.39, off the screen.
        var edge = c.WorldToViewportPoint(new Vector3(halfWidth, 0, 0));
        float aspect = width / (float)height;
        // The small tolerance keeps 1920x1080 and 1280x720 in the wide branch despite rounding.
        if (aspect >= 16f / 9f - 1e-3f)
            Assert.InRange(edge.X, 0.5f, 1.0001f); // wide enough: the vertical view stays as set
        else
            Assert.Equal(1f, edge.X, 3);           // narrower: the view widens to keep the edge on screen
        // The view may only widen. In the square window the vertical angle has to grow from 60 to
        // about 91.5 degrees.
        Assert.True(c.EffectiveFieldOfView >= c.FieldOfView - 1e-3f);
    }

    [Fact]
    public void MainCameraIsTheTaggedOneElseTheFirstEnabled()
    {
        using var s = new Scene3D();
        var first = s.Camera;
        // Takes the tag off the scene's camera, so that at first neither camera is tagged and the
        // first enabled one must win.
        first.SceneObject.Tag = "Untagged";
        var second = new SceneObject("Other").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        second.SceneObject.Tag = "MainCamera";
        Assert.Same(second, Camera.Main);
        // A disabled camera doesn't count even with the tag, so the choice falls back to the
        // first.
        second.Enabled = false;
        Assert.Same(first, Camera.Main);
        // Deactivating the object rules its camera out just as disabling does. With the second
        // still disabled, none is left and Main is null.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        second.Enabled = true;
        Assert.Same(second, Camera.Main);
    }
}
