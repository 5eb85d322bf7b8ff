using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// Follows the pointer while it is held, casts a ray from the level camera through it every frame and
/// collects the rope segments it passes over (one per rope); at release every collected segment is cut.
/// </summary>
public class LineDrawScript : Behaviour
{
    public delegate void LineDrawnHandler(Vector3 begin, Vector3 end, Vector3 depth);

    public event LineDrawnHandler? OnLineDrawn;
    public bool dragging;
    public Vector3 start;
    public Vector3 end;
    public Camera? cam;
    public Material? lineMaterial;
    [PerLaunch] public static LineDrawScript? mee;
    public object? getBuiltinExtraResourcesMethod;
    public float dist;
    public LayerMask layermask;
    public int cutIndex;

    protected override void OnStart() => mee = this;

    protected override void OnUpdate()
    {
        var ctl = SwipeControlQel.mee;
        if (cam is null) return;
        if (!dragging)
        {
            // A press that lands on a button belongs to the button, not to the ropes behind it.
            if (!GameInput.GetMouseButtonDown(0) || UiPointer.IsOverUi) return;
            if (ctl is not null)
            {
                ctl.SliceNewObjects.Clear();
                ctl.SliceNew2DObjects.Clear();
                ctl.RopeHolderObj.Clear();
            }
            start = cam.ScreenToViewportPoint(GameInput.MousePosition);
            dragging = true;
            pressed = true;
            Strokes++;
        }

        end = cam.ScreenToViewportPoint(GameInput.MousePosition);
        dist = Vector3.Distance(start, end);

        // One ray per frame at the pointer lets a quick stroke jump clean over a rope between two frames:
        // cast along the pointer's path since the last frame, a few pixels apart.
        var mouse = GameInput.MousePosition;
        var now = new Vector2(mouse.X, mouse.Y);
        var from = pressed ? now : lastPointer;
        pressed = false;
        lastPointer = now;
        if (ctl is not null)
        {
            int steps = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(from, now) / PixelsPerRay), 1, 64);
            for (int i = 1; i <= steps; i++) Collect(ctl, Vector2.Lerp(from, now, i / (float)steps));
        }

        if (GameInput.GetMouseButtonUp(0)) Release(ctl);
    }

    const float PixelsPerRay = 6f;
    Vector2 lastPointer;
    bool pressed;

    void Collect(SwipeControlQel ctl, Vector2 screen)
    {
        var ray = cam!.ScreenPointToRay(screen);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, layermask, hitTriggers: true))
        {
            var obj = hit.SceneObject;
            if (obj.Name.Contains("C2djoint") && !ctl.SliceNew2DObjects.Contains(obj)) ctl.SliceNew2DObjects.Add(obj);
            if (obj.Name.Contains("Joint_"))
            {
                var holder = obj.Transform.Parent?.SceneObject;
                if (holder is not null && !ctl.RopeHolderObj.Contains(holder))
                {
                    ctl.SliceNewObjects.Add(obj);
                    ctl.RopeHolderObj.Add(holder);
                    obj.Name = "joinD";
                }
            }
        }
    }

    /// <summary>Strokes begun since the level started: what the help glove counts its steps by.</summary>
    public int Strokes { get; private set; }

    /// <summary>A stroke is under way or its cuts are being made: a cut now is the player's, not a beam's.</summary>
    public bool Stroking => dragging || _releasing;

    bool _releasing;

    void Release(SwipeControlQel? ctl)
    {
        end = cam!.ScreenToViewportPoint(GameInput.MousePosition);
        dragging = false;
        _releasing = true;
        try { CutCollected(ctl); }
        finally { _releasing = false; }
        if (dist > 0.06f && OnLineDrawn is not null)
        {
            var r0 = cam.ViewportPointToRay(start);
            var r1 = cam.ViewportPointToRay(end);
            var begin = r0.GetPoint(cam.NearClipPlane);
            var stop = r1.GetPoint(cam.NearClipPlane);
            OnLineDrawn(begin, stop, Vector3.Normalize(r1.Direction));
        }
    }

    void CutCollected(SwipeControlQel? ctl)
    {
        if (ctl is not null)
        {
            for (int i = 0; i < ctl.SliceNewObjects.Count; i++)
            {
                var seg = ctl.SliceNewObjects[i];
                seg.Name = "Joint_" + i;
                ctl.SliceObject(seg);
            }
            foreach (var link in ctl.SliceNew2DObjects) KitCut?.Invoke(link, Transform.Position);
        }
    }

    /// <summary>How a collected link of the two-dimensional rope kit is cut (the kit sets it).</summary>
    [PerLaunch] public static Action<SceneObject, Vector3>? KitCut;

    /// <summary>Debug overlay of the swipe as a straight line; no camera draws it in the game.</summary>
    public void PostRenderDrawLine(Camera c) => _ = c;
}
