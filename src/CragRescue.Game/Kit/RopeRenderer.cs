using System.Numerics;
using System.Runtime.InteropServices;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace tavren;

/// <summary>Draws a kit rope as one smoothed line through its links, and fades a loose piece away.</summary>
public class RopeRenderer : Behaviour
{
    /// <summary>Each frame a fading rope keeps this share of its alpha (6 % goes).</summary>
    public const float FadeStep = 0.06f;
    /// <summary>Below this alpha the piece is gone for good.</summary>
    public const float GoneAlpha = 0.05f;

    public float details = 0.15f;
    public LineRenderer? lineRenderer;
    public bool isFading;
    public Color ropeColor = Color.White;

    readonly List<Vector3> _points = new();
    readonly List<Vector3> _smooth = new();

    protected override void OnCreate() => lineRenderer ??= GetComponent<LineRenderer>();

    public void DrawRope(List<Transform> chainList)
    {
        if (lineRenderer is null) return;
        _points.Clear();
        foreach (var t in chainList)
            if (EngineObject.IsAlive(t)) _points.Add(t.Position);
        LineSmoother.SmoothLine(CollectionsMarshal.AsSpan(_points), details, _smooth);
        lineRenderer.SetPositions(CollectionsMarshal.AsSpan(_smooth));
    }

    protected override void OnUpdate()
    {
        if (isFading) Fade();
    }

    public void Fade()
    {
        if (lineRenderer is null) return;
        float alpha = Mathf.Lerp(lineRenderer.StartColor.A, 0f, FadeStep);
        var c = ropeColor.WithAlpha(alpha);
        lineRenderer.StartColor = c;
        lineRenderer.EndColor = c;
        if (alpha <= GoneAlpha && Transform.Parent is { } rope) Destroy(rope.SceneObject);
    }
}
