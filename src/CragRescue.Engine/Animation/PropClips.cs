using static CragRescue.Engine.Animation.Curve;

namespace CragRescue.Engine.Animation;

/// <summary>One-clip motions of level props, played on the object itself.</summary>
public static class PropClips
{
    /// <summary>A spring pad squashing and flinging.</summary>
    public static AnimationClip Jumper() => new AnimationClip("jumper", 0.5f, loop: false)
        .Scale(Rig.Self, x: Keys(0f, 1f, 0.1f, 1.2f, 0.25f, 0.9f, 0.5f, 1f), y: Keys(0f, 1f, 0.1f, 0.55f, 0.25f, 1.25f, 0.4f, 0.95f, 0.5f, 1f),
            z: Keys(0f, 1f, 0.1f, 1.2f, 0.25f, 0.9f, 0.5f, 1f));

    /// <summary>A pressure plate pushed down; it stays down.</summary>
    public static AnimationClip Press() => new AnimationClip("press", 0.3f, loop: false)
        .Move(Rig.Self, y: Keys(0f, 0f, 0.15f, -0.08f, 0.3f, -0.06f));

    /// <summary>A bucket tipping over on its side; it stays tipped.</summary>
    public static AnimationClip Tip() => new AnimationClip("tip", 1f, loop: false)
        .Rotate(Rig.Self, z: Keys(0f, 0f, 1f, -110f));

    public static AnimationClip Spin() => new AnimationClip("spin", 1f, loop: true)
        .Rotate(Rig.Self, y: Linear(0f, 0f, 1f, 360f));

    public static AnimationClip Bob() => new AnimationClip("bob", 2f, loop: true)
        .Move(Rig.Self, y: Wave(0.15f, 2f));

    public static AnimationClip Pulse() => new AnimationClip("pulse", 1f, loop: true)
        .ScaleAll(Rig.Self, Wave(0.06f, 1f, 0f, 1f));
}
