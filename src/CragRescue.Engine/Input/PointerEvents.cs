using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Input;

/// <summary>Finds the collider under the pointer; the physics ray cast unless a test puts in its own.</summary>
public interface IPointerRaycaster
{
    bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers);
}

/// <summary>
/// The pointer's moments on colliders. Each frame, at the input stage, a ray from the main camera
/// through the pointer finds the nearest collider (every layer but "Ignore Raycast" and those the
/// camera does not draw; trigger volumes too unless <see cref="HitTriggers"/> is off). The enabled
/// components of that collider's object are told:
/// <list type="bullet">
/// <item>OnPointerEnter when the pointer comes onto it, OnPointerOver every frame it is there, OnPointerExit when it leaves;</item>
/// <item>OnPointerDown on a press over it; OnPointerDrag every later frame the press is held (wherever the pointer is);</item>
/// <item>OnPointerUp to the pressed object at the release, then OnPointerClick if the release is still over it.</item>
/// </list>
/// A pointer on the UI (<see cref="UiPointer.IsOverUi"/>) is over no collider, and a press that lands
/// on the UI presses nothing in the scene.
/// </summary>
public sealed class PointerEvents : RuntimeModule
{
    sealed class PhysicsRaycaster : IPointerRaycaster
    {
        public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
            => Physics.Physics.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);
    }

    SceneObject? _over;
    SceneObject? _pressed;

    /// <summary>Whether the ray meets trigger volumes (it does by default, as rope segments are triggers).</summary>
    public bool HitTriggers { get; set; } = true;

    public IPointerRaycaster Raycaster { get; set; } = new PhysicsRaycaster();

    /// <summary>The object under the pointer this frame.</summary>
    public SceneObject? Over => Alive(_over);

    /// <summary>The object the present press began on.</summary>
    public SceneObject? Pressed => Alive(_pressed);

    static SceneObject? Alive(SceneObject? o) => o is not null && !o.IsDestroyed ? o : null;

    protected internal override void ReadInput()
    {
        var input = Runtime.GetModule<InputModule>()?.State;
        if (input is null) return;
        var hitObject = input.PointerPresent && !UiPointer.IsOverUi ? FindUnderPointer(input) : null;

        // Hover first, so a press over a new object sees enter before down.
        var last = Alive(_over);
        if (!ReferenceEquals(last, hitObject))
        {
            if (last is not null) Send(last, static c => c.OnPointerExit());
            _over = hitObject;
            if (hitObject is not null) Send(hitObject, static c => c.OnPointerEnter());
        }
        if (hitObject is not null) Send(hitObject, static c => c.OnPointerOver());

        if (input.PointerPressedThisFrame)
        {
            _pressed = hitObject;
            if (hitObject is not null) Send(hitObject, static c => c.OnPointerDown());
        }
        else if (input.PointerHeld && !input.PointerReleasedThisFrame && Alive(_pressed) is { } dragged)
        {
            Send(dragged, static c => c.OnPointerDrag());
        }

        if (input.PointerReleasedThisFrame)
        {
            var pressed = Alive(_pressed);
            _pressed = null;
            if (pressed is not null)
            {
                Send(pressed, static c => c.OnPointerUp());
                if (ReferenceEquals(pressed, hitObject)) Send(pressed, static c => c.OnPointerClick());
            }
        }
    }

    SceneObject? FindUnderPointer(InputState input)
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        var screen = input.PointerPosition;
        if (!cam.PixelRect.Contains(screen)) return null;
        var ray = cam.ScreenPointToRay(screen);
        int mask = cam.CullingMask & ~(1 << Layers.IgnoreRaycast);
        float far = cam.FarClipPlane - cam.NearClipPlane;
        if (!Raycaster.Raycast(ray, out var hit, far, mask, HitTriggers) || hit.Collider is null || hit.Collider.IsDestroyed) return null;
        return hit.Collider.SceneObject;
    }

    static void Send(SceneObject o, Action<Component> moment)
    {
        var comps = o.Components;
        // A handler may add or remove components; walk a snapshot of the count.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c is Transform) continue;
            try { moment(c); }
            catch (Exception e) { GameRuntime.ReportException(c, e); }
        }
    }

    protected internal override void SceneUnloaded()
    {
        _over = null;
        _pressed = null;
    }
}
