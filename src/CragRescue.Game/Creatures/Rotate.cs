using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>One slow turn about z, clockwise, over fifteen seconds; then it rests.</summary>
public class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void OnStart()
    {
        angle = Transform.EulerAngles;
        Tween.ValueTo(SceneObject, angle.Z, angle.Z - 360f, RotateAmount, 15f, ease: Ease.Linear);
    }

    public void RotateAmount(float currentVal)
    {
        angle.Z = currentVal;
        Transform.EulerAngles = angle;
    }
}
