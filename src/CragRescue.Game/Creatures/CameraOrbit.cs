using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// Keeps the level camera looking at its target once the swipe controller switches it on.
/// It never moves the camera, only turns it.
/// </summary>
public class CameraOrbit : Behaviour
{
    public Transform? target;
    public Vector3 fixedPosition;
    public float distance = 2f;
    public float xSpeed = 5f;
    public float ySpeed = 5f;
    public float yMinLimit = -90f;
    public float yMaxLimit = 90f;
    public float distanceMin = 2f;
    public float distanceMax = 10f;
    public float rotationYAxis;
    public float rotationXAxis;

    Vector3 _lastPointer;
    bool _havePointer;

    // Pointer pixels to axis units, so a drag across a tenth of the screen is a few degrees.
    const float PointerAxisScale = 0.1f;

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        rotationYAxis = e.Y;
        rotationXAxis = e.X;
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null) body.FreezeRotation = true;
        if (target is not null) fixedPosition = target.Position;
    }

    protected override void OnLateUpdate()
    {
        var pointer = GameInput.MousePosition;
        var motion = _havePointer ? (pointer - _lastPointer) * PointerAxisScale : Vector3.Zero;
        _lastPointer = pointer;
        _havePointer = true;
        if (target is null) return;

        if (GameInput.GetMouseButton(1))
        {
            rotationYAxis += xSpeed * motion.X * distance;
            rotationXAxis -= ySpeed * motion.Y;
            rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);
        }
        distance = Clamp(distance - GameInput.Scroll * 5f, distanceMin, distanceMax);
        Transform.EulerAngles = new Vector3(rotationXAxis, rotationYAxis, 0f);

        var look = Vector3.Lerp(Transform.Position, target.Position, 0.01f * Time.DeltaTime);
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-14f) Transform.LookAt(look);
        else if (Vector3.DistanceSquared(target.Position, Transform.Position) > 1e-12f) Transform.LookAt(target.Position);
    }

    public void LateUpdateA() { }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    // Unlike Math.Clamp this never throws on limits a designer typed the wrong way round; min wins.
    static float Clamp(float v, float min, float max) => Math.Max(min, Math.Min(v, max));
}
