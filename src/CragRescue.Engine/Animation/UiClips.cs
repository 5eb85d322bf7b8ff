using static CragRescue.Engine.Animation.Curve;

namespace CragRescue.Engine.Animation;

/// <summary>Clips of the UI presets, in canvas units (1920 × 1080 reference).</summary>
public static class UiClips
{
    /// <summary>How far a cloud half travels to leave the screen.</summary>
    public const float CloudTravel = 1400f;
    /// <summary>How far below its place a page starts and ends its slide.</summary>
    public const float PageTravel = 1200f;

    /// <summary>The clouds at rest, covering the screen.</summary>
    public static AnimationClip Covered() => new("Covered", 0.1f, loop: false);

    /// <summary>"In": the clouds part to the sides and the level shows.</summary>
    public static AnimationClip CloudsIn() => new AnimationClip("In", 1.2f, loop: false)
        .Move(Rig.CloudL, x: Keys(0f, 0f, 1.2f, -CloudTravel))
        .Move(Rig.CloudR, x: Keys(0f, 0f, 1.2f, CloudTravel));

    /// <summary>"Out": the clouds close in from the sides over the screen.</summary>
    public static AnimationClip CloudsOut() => new AnimationClip("Out", 1f, loop: false)
        .Move(Rig.CloudL, x: Keys(0f, -CloudTravel, 1f, 0f))
        .Move(Rig.CloudR, x: Keys(0f, CloudTravel, 1f, 0f));

    public static AnimationClip PageShown() => new("Shown", 0.1f, loop: false);

    /// <summary>Slides up into place with a small overshoot while fading in.</summary>
    public static AnimationClip PageIn() => new AnimationClip("TweenIn", 0.5f, loop: false)
        .Move(Rig.Self, y: Keys(0f, -PageTravel, 0.35f, 30f, 0.5f, 0f))
        .Member(Rig.Self, Rig.CanvasGroup, Rig.Alpha, Keys(0f, 0f, 0.25f, 1f));

    /// <summary>Drops away below the screen while fading out; stays there.</summary>
    public static AnimationClip PageOut() => new AnimationClip("TweenOut", 0.4f, loop: false)
        .Move(Rig.Self, y: Keys(0f, 0f, 0.4f, -PageTravel))
        .Member(Rig.Self, Rig.CanvasGroup, Rig.Alpha, Keys(0.15f, 1f, 0.4f, 0f));

    /// <summary>The overlay's way of taking the screen away: it grows in from slightly large and fades up over
    /// whatever was there (the loading overlay before a scene change).</summary>
    public static AnimationClip PageOut2() => new AnimationClip("TweenOut2", 0.5f, loop: false)
        .ScaleAll(Rig.Self, Keys(0f, 1.08f, 0.5f, 1f))
        .Member(Rig.Self, Rig.CanvasGroup, Rig.Alpha, Keys(0f, 0f, 0.5f, 1f));

    public static AnimationClip KeysIdle() => new("Idle", 0.1f, loop: false);

    /// <summary>The key icon of <paramref name="count"/> pops in with a wobble.</summary>
    public static AnimationClip KeyPop(int count) => new AnimationClip("KeyAnim" + count, 0.7f, loop: false)
        .ScaleAll(Rig.Key(count), Keys(0f, 0f, 0.25f, 1.35f, 0.4f, 0.9f, 0.55f, 1.05f, 0.7f, 1f))
        .Rotate(Rig.Key(count), z: Keys(0f, 0f, 0.25f, -20f, 0.45f, 12f, 0.7f, 0f));

    /// <summary>A treasure box bursting open: a punch of the box and its lid thrown back.</summary>
    public static AnimationClip BoxOpen() => new AnimationClip("Open", 0.8f, loop: false)
        .ScaleAll(Rig.Self, Keys(0f, 1f, 0.15f, 1.15f, 0.35f, 0.95f, 0.5f, 1f))
        .Rotate(Rig.Lid, x: Keys(0f, 0f, 0.35f, -120f, 0.5f, -100f, 0.8f, -110f));
}
