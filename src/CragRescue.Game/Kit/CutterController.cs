using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;

namespace tavren;

/// <summary>
/// Drags the 2D cutter under the pointer while the button is held. It only places a sleeping cutter at a
/// press; the cutter goes to sleep again at the release.
/// </summary>
public class CutterController : Behaviour
{
    /// <summary>The cutter runs this far in front of the camera, in the ropes' plane.</summary>
    const float Depth = 10f;

    public Camera? Mcam;
    public Rigidbody2D? cutterRB;
    public bool isCutting;
    public Camera? mainCamera;

    Camera? Cam => mainCamera ?? Mcam;

    Vector3? PointerWorld()
    {
        var cam = Cam;
        if (cam is null) return null;
        var m = GameInput.MousePosition;
        return cam.ScreenToWorldPoint(new Vector3(m.X, m.Y, Depth));
    }

    protected override void OnUpdate()
    {
        var cutter = cutterRB?.SceneObject;
        if (GameInput.GetMouseButtonDown(0))
        {
            isCutting = true;
            if (cutter is not null && !cutter.ActiveSelf && PointerWorld() is { } p) cutter.Transform.Position = p;
        }
        if (GameInput.GetMouseButtonUp(0))
        {
            isCutting = false;
            if (cutter is not null && cutter.ActiveSelf) cutter.SetActive(false);
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!isCutting || cutterRB is null || PointerWorld() is not { } p) return;
        cutterRB.MovePosition(new Vector2(p.X, p.Y));
    }
}
