/*
 * Draws the designer's outlines, name labels and recorded strokes over the running level, plus a
 * banner for errors and recording status. Build searches the scene once and creates a root object
 * with two branches, world-space lines under "Lines" and text on a canvas under "Labels". Update,
 * called from DesignerMode.EndFrame, then moves the labels with their targets and chooses what is
 * visible, building the root itself when there is none. Forget must run when a new level scene is
 * loaded, since the cached root, canvas, banner and label targets belong to the old one.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Designer;

/// <summary>
/// What the designer sees over the level with F1: the name of every rope, holder and hazard beside it,
/// solid colliders outlined in white and trigger volumes in orange, the recorded solution's strokes in cyan
/// with their times; and, whether the overlay is on or not, the reason a saved file could not be taken.
/// Built in the running level scene, so a reload takes it away and the designer builds it again.
/// </summary>
internal sealed class DesignerOverlay
{
    static readonly Color Solid = new(1f, 1f, 1f, 0.85f);
    static readonly Color TriggerColor = Color.Hex("#FF9F1C");
    static readonly Color StrokeColor = Color.Hex("#3FD8FF");
    const float LineWidth = 0.05f;
    // Unlit, so an outline reads the same in a lit corner as in the shade.
    static readonly Material LineMaterial = new(Color.White, "designer-line") { Unlit = true };

    /// <summary>
    /// These three live and die together: the canvas and the banner sit below the root, so Alive
    /// tests the root alone. The banner is made later than the others, by Update.
    /// </summary>
    SceneObject? _root;
    Canvas? _canvas;
    Text? _banner;
    /// <summary>
    /// Each label is paired with the transform it follows. A pair stays in the list when its target
    /// is destroyed; Update then hides the label.
    /// </summary>
    readonly List<(Transform Target, RectTransform Label)> _labels = new();

    /// <summary>Objects of the old scene are gone after a reload; start over.</summary>
    public void Forget()
    {
        _root = null;
        _canvas = null;
        _banner = null;
        _labels.Clear();
    }

    bool Alive => _root is not null && !_root.IsDestroyed;

    /// <summary>
    /// Takes a snapshot: outlines are computed once and do not follow a moving collider, while
    /// labels do follow. Objects that appear later, such as ropes built at level start, are picked
    /// up only by another Build. A null solution leaves out the strokes.
    /// </summary>
    public void Build(LevelVerifier.Plan? solution)
    {
        // Must come before Forget, which clears the reference; the other way round the old root
        // would stay in the scene beside the new one.
        if (Alive) SceneObject.Destroy(_root);
        Forget();
        _root = new SceneObject("DesignerOverlay");
        var lines = new SceneObject("Lines", _root.Transform);
        var canvasObj = new SceneObject("Labels", _root.Transform);
        _canvas = canvasObj.AddComponent<Canvas>();
        _canvas.SortingOrder = 900;
        _canvas.Letterbox = false;

        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
            if (!IsOurs(c.SceneObject)) Outline(lines.Transform, c);
        foreach (var c in SceneObject.FindObjectsOfType<Collider2D>())
            if (!IsOurs(c.SceneObject)) Outline(lines.Transform, c);

        // An object that matches several of these searches gets a label from each of them.
        foreach (var r in SceneObject.FindObjectsOfType<RopeScript>()) Label(r.SceneObject, "rope " + r.SceneObject.Name, StrokeColor);
        foreach (var h in SceneObject.FindObjectsOfType<MyConnections>()) Label(h.SceneObject, "holder " + h.SceneObject.Name, Color.White);
        foreach (var h in SceneObject.FindObjectsOfType<HangingPlatform>()) Label(h.SceneObject, "holder " + h.SceneObject.Name, Color.White);
        foreach (var a in SceneObject.FindObjectsOfType<AiController>()) Label(a.SceneObject, "hazard " + a.SceneObject.Name, TriggerColor);
        foreach (var s in SceneObject.FindObjectsOfType<Canon>()) Label(s.SceneObject, "hazard " + s.SceneObject.Name, TriggerColor);
        foreach (var f in SceneObject.FindObjectsOfType<FireScript>()) Label(f.SceneObject, "hazard " + f.SceneObject.Name, TriggerColor);
        foreach (var tag in new[] { "Spike", "DeadTrigger", "water" })
            foreach (var o in SceneObject.FindObjectsWithTag(tag)) Label(o, "hazard " + o.Name, TriggerColor);

        if (solution is not null)
            for (int i = 0; i < solution.Swipes.Count; i++)
            {
                var s = solution.Swipes[i];
                var stroke = new SceneObject($"Stroke{i + 1}", lines.Transform);
                var lr = stroke.AddComponent<LineRenderer>();
                lr.SharedMaterial = LineMaterial;
                // Strokes are twice as wide as outlines, 0.1 against 0.05, and fade from cyan at
                // the start to white at the end, which shows the swipe's direction.
                lr.StartWidth = lr.EndWidth = LineWidth * 2;
                lr.StartColor = StrokeColor;
                lr.EndColor = Color.White;
                // Both ends move by -0.5 in z, so a stroke recorded in the z = 0 plane is not
                // drawn inside that plane.
                lr.SetPositions(new[] { s.From + new Vector3(0, 0, -0.5f), s.To + new Vector3(0, 0, -0.5f) });
                Label(stroke.Transform, s.From, $"{i + 1}: {s.At:0.0} s", StrokeColor);
            }
    }

    bool IsOurs(SceneObject o) => _root is not null && o.Transform.IsChildOf(_root.Transform);

    static void Outline(Transform parent, Collider c)
    {
        var t = c.Transform;
        // Points are in the collider's local space and flat in z. A capsule is drawn as a circle
        // of its radius, so its height is not shown; a shape not listed here gets no outline.
        Vector3[]? points = c switch
        {
            BoxCollider b => Rect(b.Center, new Vector2(b.Size.X, b.Size.Y)),
            SphereCollider s => Circle(s.Center, s.Radius),
            CapsuleCollider cap => Circle(cap.Center, cap.Radius),
            _ => null,
        };
        if (points is null) return;
        // Goes through the collider's transform, so the object's position, rotation and scale
        // carry over to the outline.
        for (int i = 0; i < points.Length; i++) points[i] = t.TransformPoint(points[i]);
        Line(parent, c.SceneObject.Name, points, c.IsTrigger ? TriggerColor : Solid);
    }

    static void Outline(Transform parent, Collider2D c)
    {
        var t = c.Transform;
        Vector3[]? points = c switch
        {
            BoxCollider2D b => Rect(new Vector3(b.Offset, 0), b.Size),
            CircleCollider2D s => Circle(new Vector3(s.Offset, 0), s.Radius),
            _ => null,
        };
        if (points is null) return;
        for (int i = 0; i < points.Length; i++) points[i] = t.TransformPoint(points[i]);
        Line(parent, c.SceneObject.Name, points, c.IsTrigger ? TriggerColor : Solid);
    }

    static Vector3[] Rect(Vector3 center, Vector2 size)
    {
        var h = size * 0.5f;
        // The corners run around the edge, since Line joins neighbours and closes the loop;
        // another order would draw diagonals. A size of 2 by 1 around the origin gives (-1, -0.5),
        // (1, -0.5), (1, 0.5), (-1, 0.5).
        return new[]
        {
            center + new Vector3(-h.X, -h.Y, 0), center + new Vector3(h.X, -h.Y, 0),
            center + new Vector3(h.X, h.Y, 0), center + new Vector3(-h.X, h.Y, 0),
        };
    }

    static Vector3[] Circle(Vector3 center, float radius)
    {
        var p = new Vector3[16];
        for (int i = 0; i < p.Length; i++)
        {
            // Sixteen points lie 22.5 degrees apart, so i = 4 is the top of the circle. The last
            // point stops one step short of the first, and the line's Loop closes the gap.
            float a = i * MathF.Tau / p.Length;
            p[i] = center + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
        }
        return p;
    }

    static void Line(Transform parent, string name, Vector3[] points, Color color)
    {
        var o = new SceneObject("Outline " + name, parent);
        var lr = o.AddComponent<LineRenderer>();
        lr.SharedMaterial = LineMaterial;
        lr.Loop = true;
        lr.StartWidth = lr.EndWidth = LineWidth;
        lr.StartColor = lr.EndColor = color;
        lr.SetPositions(points);
    }

    void Label(SceneObject target, string text, Color color) => Label(target.Transform, null, text, color);

    /// <summary>
    /// With a point given, the label follows a new pin placed there as a child of the target, so
    /// the pin goes away with it; without one it follows the target itself.
    /// </summary>
    void Label(Transform target, Vector3? at, string text, Color color)
    {
        if (_canvas is null) return;
        var rt = TextElement(_canvas.Transform, text, 28, color, TextAnchor.MiddleLeft, new Vector2(420, 40));
        if (at is { } p)
        {
            // A stroke's label sits at its start, which does not move.
            var pin = new SceneObject("Pin", target);
            pin.Transform.Position = p;
            target = pin.Transform;
        }
        _labels.Add((target, rt));
    }

    static RectTransform TextElement(Transform parent, string text, float size, Color color, TextAnchor align, Vector2 box)
    {
        var o = new SceneObject("Label", parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = box;
        // A left-aligned label pivots on its left edge, so its text starts at the position Update
        // gives it, whatever its length.
        rt.Pivot = align == TextAnchor.MiddleLeft ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        t.OutlineColor = Color.Hex("#15120F");
        t.OutlineWidth = 2;
        t.Wrap = false;
        return rt;
    }

    /// <summary>Keeps the labels beside their objects and shows the error or recording banner.</summary>
    public void Update(bool show, string? error, string? status)
    {
        // An error wins over the recording status when both are present.
        string? banner = error is not null ? "The level file does not load: " + error : status;
        if (!show && banner is null)
        {
            if (Alive && _root!.ActiveSelf) _root.SetActive(false);
            return;
        }
        // Reached with the overlay off too, when only a banner is due: outlines and labels are
        // then built but kept hidden below.
        if (!Alive) Build(null);
        if (!_root!.ActiveSelf) _root.SetActive(true);
        // The root stays active for the banner's sake, so the lines are switched as one branch,
        // and the labels one by one because they share the banner's canvas.
        foreach (var child in _root.Transform.Children)
            if (child.SceneObject.Name == "Lines") child.SceneObject.SetActive(show);
        var cam = Camera.Main;
        foreach (var (target, label) in _labels)
        {
            bool visible = show && cam is not null && !target.SceneObject.IsDestroyed && target.SceneObject.ActiveInHierarchy;
            if (label.SceneObject.ActiveSelf != visible) label.SceneObject.SetActive(visible);
            if (!visible) continue;
            var screen = cam!.WorldToScreenPoint(target.Position);
            // A target at or behind the camera plane has no usable screen position, so its label
            // is hidden.
            if (screen.Z <= 0) { label.SceneObject.SetActive(false); continue; }
            var p = _canvas!.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            // The 14 units to the right keep the text off the target's own point.
            label.Transform.LocalPosition = new Vector3(p.X + 14, p.Y, 0);
        }
        // Build and Forget leave the banner null, so it is created here once for each new root.
        if (_banner is null && _canvas is not null)
        {
            var rt = TextElement(_canvas.Transform, "", 30, Color.Hex("#FFE066"), TextAnchor.MiddleCenter, new Vector2(1800, 120));
            rt.Anchors = new Vector4(0.5f, 0f, 0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.Transform.LocalPosition = new Vector3(0, 24, 0);
            _banner = rt.SceneObject.GetComponent<Text>();
            if (_banner is not null) _banner.Wrap = true;
        }
        if (_banner is not null)
        {
            _banner.Value = banner ?? "";
            if (_banner.SceneObject.ActiveSelf != (banner is not null)) _banner.SceneObject.SetActive(banner is not null);
        }
    }
}
