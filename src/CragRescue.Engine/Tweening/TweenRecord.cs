using System.Numerics;

namespace CragRescue.Engine.Tweening;

/// <summary>How a tween finds its start and end values.</summary>
internal enum TweenOp : byte
{
    /// <summary>From the value at the moment it begins to a given value.</summary>
    To,
    /// <summary>From a given value (set at once) back to the value it had when it was made.</summary>
    From,
    /// <summary>By an amount along the object's own axes (scale: multiplied).</summary>
    By,
    /// <summary>By an amount along the world's axes (scale: added).</summary>
    Add,
    /// <summary>A plain value handed to a callback.</summary>
    Value,
}

/// <summary>Which callback a value tween feeds.</summary>
internal enum ValueShape : byte { None, Float, Int, Vector2, Vector3, Vector4 }

/// <summary>
/// One tween's state. Records are pooled by <see cref="TweenModule"/>: a record is reused after it
/// finished or was stopped, and <see cref="Generation"/> tells a stale handle from the new owner.
/// </summary>
internal sealed class TweenRecord
{
    public TweenModule Module = null!;
    public int Generation;
    public SceneObject Owner = null!;
    public TweenKind Kind;
    public TweenOp Op;
    public Ease Ease;
    public LoopType Loop;
    public ValueShape Shape;
    public bool IsLocal;
    public bool IgnoreTimeScale;

    public float Duration;
    public float DelayLeft;
    public float Elapsed;

    /// <summary>Start values captured; the delay is over.</summary>
    public bool Begun;
    /// <summary>This tween owns its property (a newer claim on the same object and kind stops it).</summary>
    public bool Claimed;
    public bool StartCalled;
    public bool Dead;

    /// <summary>Bit i set: axis i is driven; clear: the axis is left as it is.</summary>
    public byte Axes;
    public Vector4 From;
    public Vector4 To;
    /// <summary>For rotate-by/add: the local rotation at the start; for rotate-add also the parent's world rotation.</summary>
    public Quaternion BaseRotation;
    public Quaternion ParentRotation;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action<float>? OnFloat;
    public Action<int>? OnInt;
    public Action<Vector2>? OnVector2;
    public Action<Vector3>? OnVector3;
    public Action<Vector4>? OnVector4;

    // The owner's tweens form a list, so stopping, counting and taking over never scan every tween.
    public TweenRecord? NextOnOwner;
    public TweenRecord? PrevOnOwner;

    /// <summary>Drops every reference so a pooled record keeps no object or closure alive.</summary>
    public void Clear()
    {
        Owner = null!;
        OnStart = OnUpdate = OnComplete = null;
        OnFloat = null;
        OnInt = null;
        OnVector2 = null;
        OnVector3 = null;
        OnVector4 = null;
        NextOnOwner = PrevOnOwner = null;
    }
}
