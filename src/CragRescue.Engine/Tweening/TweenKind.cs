namespace CragRescue.Engine.Tweening;

/// <summary>What a tween drives. A position, scale or rotation tween takes its property over from an
/// older tween of the same kind on the same object; value tweens run side by side.</summary>
public enum TweenKind
{
    Position,
    Scale,
    Rotation,
    Value,
}
