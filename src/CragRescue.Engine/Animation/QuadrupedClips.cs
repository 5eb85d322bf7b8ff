using static CragRescue.Engine.Animation.Curve;

namespace CragRescue.Engine.Animation;

/// <summary>Four-legged clips (and wing beats for dragons) on the <see cref="Rig"/> quadruped parts.</summary>
public static class QuadrupedClips
{
    public static AnimationClip Idle() => new AnimationClip("Idle", 2f, loop: true)
        .Scale(Rig.Body, y: Wave(0.02f, 2f, 0f, 1f))
        .Rotate(Rig.Head, x: Wave(4f, 2f))
        .Rotate(Rig.Tail, y: Wave(15f, 1f))
        .Rotate(Rig.WingL, z: Wave(6f, 2f))
        .Rotate(Rig.WingR, z: Wave(-6f, 2f));

    // Diagonal pairs step together.
    public static AnimationClip Walk() => new AnimationClip("Walk", 1f, loop: true)
        .Rotate(Rig.LegFL, x: Wave(25f, 1f))
        .Rotate(Rig.LegBR, x: Wave(25f, 1f))
        .Rotate(Rig.LegFR, x: Wave(25f, 1f, 0.5f))
        .Rotate(Rig.LegBL, x: Wave(25f, 1f, 0.5f))
        .Move(Rig.Body, y: Bob(0.03f, 1f))
        .Rotate(Rig.Head, x: Wave(4f, 0.5f))
        .Rotate(Rig.Tail, y: Wave(12f, 1f))
        .Rotate(Rig.WingL, z: Wave(10f, 1f))
        .Rotate(Rig.WingR, z: Wave(-10f, 1f));

    // A gallop: the front pair, then the back pair, the body rocking between them.
    public static AnimationClip Run() => new AnimationClip("Run", 0.5f, loop: true)
        .Rotate(Rig.LegFL, x: Wave(45f, 0.5f))
        .Rotate(Rig.LegFR, x: Wave(45f, 0.5f, 0.08f))
        .Rotate(Rig.LegBL, x: Wave(45f, 0.5f, 0.5f))
        .Rotate(Rig.LegBR, x: Wave(45f, 0.5f, 0.58f))
        .Rotate(Rig.Body, x: Wave(6f, 0.5f, 0.25f))
        .Move(Rig.Body, y: Bob(0.08f, 0.5f))
        .Rotate(Rig.Head, x: Wave(8f, 0.5f, 0.5f))
        .Rotate(Rig.Tail, y: Wave(20f, 0.5f))
        .Rotate(Rig.WingL, z: Wave(35f, 0.5f))
        .Rotate(Rig.WingR, z: Wave(-35f, 0.5f));

    // Rear up with the jaw open, lunge down and forward, settle.
    public static AnimationClip Attack() => new AnimationClip("Attack", 0.9f, loop: false)
        .Rotate(Rig.Body, x: Keys(0f, 0f, 0.3f, -18f, 0.45f, 6f, 0.9f, 0f))
        .Rotate(Rig.Head, x: Keys(0f, 0f, 0.3f, -20f, 0.45f, 25f, 0.9f, 0f))
        .Move(Rig.Head, z: Keys(0f, 0f, 0.45f, 0.25f, 0.9f, 0f))
        .Rotate(Rig.Jaw, x: Keys(0f, 0f, 0.3f, 30f, 0.45f, 0f))
        .Rotate(Rig.LegFL, x: Keys(0f, 0f, 0.3f, -40f, 0.45f, 0f))
        .Rotate(Rig.LegFR, x: Keys(0f, 0f, 0.3f, -40f, 0.45f, 0f))
        .Rotate(Rig.WingL, z: Keys(0f, 0f, 0.3f, 50f, 0.45f, -20f, 0.9f, 0f))
        .Rotate(Rig.WingR, z: Keys(0f, 0f, 0.3f, -50f, 0.45f, 20f, 0.9f, 0f));

    // Rolls onto its side, legs stiff, jaw slack; held. The body turns on its pivot on the ground, so it is
    // raised by half its width as it goes over, or it would come to rest with its middle in the ground. What
    // hangs from it stays clear of the ground too: the tail and the wings swing flat instead of down.
    public static AnimationClip Dead(float halfWidth) => new AnimationClip("Dead", 1.2f, loop: false)
        .Rotate(Rig.Body, z: Keys(0f, 0f, 0.2f, -8f, 0.8f, 90f, 0.95f, 82f, 1.1f, 90f))
        .Move(Rig.Body, y: Keys(0f, 0f, 0.8f, halfWidth))
        .Rotate(Rig.LegFL, x: Keys(0f, 0f, 0.8f, -20f))
        .Rotate(Rig.LegBL, x: Keys(0f, 0f, 0.8f, 20f))
        .Rotate(Rig.LegFR, x: Keys(0f, 0f, 0.8f, -25f))
        .Rotate(Rig.LegBR, x: Keys(0f, 0f, 0.8f, 15f))
        .Rotate(Rig.Head, x: Keys(0f, 0f, 0.8f, 20f))
        .Rotate(Rig.Jaw, x: Keys(0f, 0f, 0.8f, 25f))
        .Rotate(Rig.Tail, x: Keys(0f, 0f, 0.8f, 30f))
        .Rotate(Rig.WingL, z: Keys(0f, 0f, 0.8f, -90f))
        .Rotate(Rig.WingR, z: Keys(0f, 0f, 0.8f, 60f));
}
