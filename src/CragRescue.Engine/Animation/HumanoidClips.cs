using System.Numerics;
using static CragRescue.Engine.Animation.Curve;

namespace CragRescue.Engine.Animation;

/// <summary>The humanoid's clips on the <see cref="Rig"/> humanoid parts; angles in degrees, lengths in model units.</summary>
public static class HumanoidClips
{
    public static AnimationClip Idle() => new AnimationClip("Idle", 2f, loop: true)
        .Scale(Rig.Torso, y: Wave(0.015f, 2f, 0f, 1f))
        .Rotate(Rig.Head, x: Wave(3f, 2f, 0.25f), y: Wave(4f, 1f))
        .Rotate(Rig.ArmL, z: Wave(2f, 2f, 0f, -4f))
        .Rotate(Rig.ArmR, z: Wave(2f, 2f, 0.5f, 4f));

    // Arms swing against the leg on their side; the body bobs twice a stride.
    public static AnimationClip Walk() => new AnimationClip("Walk", 0.8f, loop: true)
        .Rotate(Rig.LegL, x: Wave(30f, 0.8f))
        .Rotate(Rig.LegR, x: Wave(30f, 0.8f, 0.5f))
        .Rotate(Rig.ArmL, x: Wave(25f, 0.8f, 0.5f), z: Constant(-4f))
        .Rotate(Rig.ArmR, x: Wave(25f, 0.8f), z: Constant(4f))
        .Move(Rig.Body, y: Bob(0.04f, 0.8f))
        .Rotate(Rig.Torso, y: Wave(6f, 0.8f))
        .Rotate(Rig.Head, x: Wave(2f, 0.4f));

    public static AnimationClip Run() => new AnimationClip("Run", 0.5f, loop: true)
        .Rotate(Rig.LegL, x: Wave(50f, 0.5f))
        .Rotate(Rig.LegR, x: Wave(50f, 0.5f, 0.5f))
        .Rotate(Rig.ArmL, x: Wave(45f, 0.5f, 0.5f, -15f), z: Constant(-6f))
        .Rotate(Rig.ArmR, x: Wave(45f, 0.5f, 0f, -15f), z: Constant(6f))
        .Rotate(Rig.Torso, x: Constant(12f), y: Wave(8f, 0.5f))
        .Rotate(Rig.Head, x: Constant(-8f))
        .Move(Rig.Body, y: Bob(0.08f, 0.5f));

    // Crouch, spring with the arms thrown up and the legs tucked, land soft.
    public static AnimationClip Jump() => new AnimationClip("Jump", 0.7f, loop: false)
        .Move(Rig.Body, y: Keys(0f, 0f, 0.12f, -0.08f, 0.35f, 0.35f, 0.6f, 0f))
        .Scale(Rig.Body, y: Keys(0f, 1f, 0.12f, 0.85f, 0.25f, 1.1f, 0.45f, 1f, 0.6f, 0.9f, 0.7f, 1f))
        .Rotate(Rig.LegL, x: Keys(0f, 0f, 0.12f, 20f, 0.3f, -45f, 0.55f, -10f, 0.7f, 0f))
        .Rotate(Rig.LegR, x: Keys(0f, 0f, 0.12f, 20f, 0.3f, -35f, 0.55f, -5f, 0.7f, 0f))
        .Rotate(Rig.ArmL, x: Keys(0f, 0f, 0.12f, 30f, 0.3f, -160f, 0.55f, -60f, 0.7f, 0f))
        .Rotate(Rig.ArmR, x: Keys(0f, 0f, 0.12f, 30f, 0.3f, -160f, 0.55f, -60f, 0.7f, 0f));

    // A stagger, then flat on the back with the arms flung out; held. Root motion slides it back a little.
    public static AnimationClip Dead() => new AnimationClip("Dead", 1.1f, loop: false)
        .Rotate(Rig.Body, x: Keys(0f, 0f, 0.15f, 8f, 0.7f, -92f, 0.85f, -84f, 1f, -90f))
        .Rotate(Rig.ArmL, z: Keys(0f, 0f, 0.7f, -70f))
        .Rotate(Rig.ArmR, z: Keys(0f, 0f, 0.7f, 70f))
        .Rotate(Rig.LegL, x: Keys(0f, 0f, 0.7f, -15f))
        .Rotate(Rig.LegR, x: Keys(0f, 0f, 0.7f, 10f))
        .Rotate(Rig.Head, x: Keys(0f, 0f, 0.8f, -20f))
        .WithRootMotion(t => new Vector3(0f, 0f, -0.25f * Smooth(t / 0.8f)));

    // Wind up, strike, recover.
    public static AnimationClip Attack() => new AnimationClip("Attack", 0.8f, loop: false)
        .Rotate(Rig.ArmR, x: Keys(0f, 0f, 0.25f, -150f, 0.4f, 20f, 0.8f, 0f))
        .Rotate(Rig.ArmL, x: Keys(0f, 0f, 0.25f, -40f, 0.4f, 10f, 0.8f, 0f))
        .Rotate(Rig.Torso, x: Keys(0f, 0f, 0.25f, -10f, 0.4f, 20f, 0.8f, 0f), y: Keys(0f, 0f, 0.25f, -20f, 0.4f, 15f, 0.8f, 0f))
        .Move(Rig.Body, z: Keys(0f, 0f, 0.4f, 0.15f, 0.8f, 0f));

    // Both arms up and aimed, kicked by two shots; held until the game says otherwise.
    public static AnimationClip TwoHandGun() => new AnimationClip("twohandgun", 1f, loop: false)
        .Rotate(Rig.ArmL, x: Aim(), z: Keys(0f, 0f, 0.15f, 20f))
        .Rotate(Rig.ArmR, x: Aim(), z: Keys(0f, 0f, 0.15f, -20f))
        .Rotate(Rig.Torso, x: Keys(0f, 0f, 0.15f, -5f, 0.22f, -9f, 0.4f, -5f, 0.6f, -5f, 0.67f, -9f, 0.85f, -5f))
        .Rotate(Rig.Head, x: Keys(0f, 0f, 0.15f, 5f));

    static Curve Aim() => Keys(0f, 0f, 0.15f, -85f, 0.22f, -100f, 0.4f, -85f, 0.6f, -85f, 0.67f, -100f, 0.85f, -85f, 1f, -85f);

    internal static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
