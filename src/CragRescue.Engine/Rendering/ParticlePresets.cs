/*
 * Turns a preset into plain data: whether it loops, how long a timed run emits, and the particle
 * layers that make it up. ParticleEffect builds the layers the first time it needs them and keeps
 * them until its preset changes; Play then throws each layer's Burst, and Simulate emits by Rate
 * while it checks the loop flag and the duration. Nothing is cached here, so every call for layers
 * creates new objects and tuning one effect leaves the others alone.
 */
using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// A new value needs its own case in Layers, which throws without one, while Loops and Duration
/// quietly answer false and 0. A preset with a Rate but neither a loop nor a duration stops at its
/// first Simulate step without emitting any of that rate.
/// </summary>
public enum ParticlePreset { Explosion, Sparks, Smoke, Fire, WaterDrops, Coins, Confetti }

/// <summary>The look of each ready-made effect, tuned for the game's cartoon scale (a character is about
/// 1 unit tall). Looping presets (smoke, fire) emit until stopped; the others are one burst.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// In units per second squared: Simulate multiplies it by the effect's Scale and adds it to the
    /// velocity over time.
    /// </summary>
    static readonly Vector3 Down = new(0, -9.8f, 0);

    /// <summary>
    /// Used when the effect's own Loop is unset; a set Loop overrides it either way.
    /// </summary>
    public static bool Loops(ParticlePreset p) => p is ParticlePreset.Smoke or ParticlePreset.Fire;

    /// <summary>Seconds a looping preset's emission lasts when played once.</summary>
    public static float Duration(ParticlePreset p) => p switch
    {
        ParticlePreset.Smoke => 3f,
        ParticlePreset.Fire => 3f,
        _ => 0f,
    };

    /// <summary>
    /// Order matters for the first layer, since ParticleEffect.Emit(int) throws its extra particles
    /// from that one. Settings left out keep the ParticleLayer defaults, such as launch in every
    /// direction, no drag and room for 256 particles.
    /// </summary>
    public static ParticleLayer[] Layers(ParticlePreset p) => p switch
    {
        ParticlePreset.Explosion => new[]
        {
            new ParticleLayer
            {
                // High Drag makes the fireball burst out and then hang: at 60 steps a second, 3
                // keeps 95% of the speed per step. The third layer, the smoke, starts at alpha 0
                // and peaks at half its life, so it shows as the flash fades, and its upward
                // Gravity lifts it.
                Texture = "soft", Blend = BlendMode.Transparent, Burst = 16, LifeMin = 0.35f, LifeMax = 0.6f,
                SpeedMin = 1f, SpeedMax = 3.5f, ShapeRadius = 0.2f, Drag = 3f, SizeStart = 0.8f, SizeEnd = 1.6f,
                Colors = new[] { Color.Hex("#FFF2A8"), Color.Hex("#FFB43A"), Color.Hex("#E2541E").WithAlpha(0.7f), Color.Hex("#6A2A14").WithAlpha(0) },
            },
            new ParticleLayer
            {
                Texture = "soft", Blend = BlendMode.Additive, Burst = 28, LifeMin = 0.3f, LifeMax = 0.65f,
                SpeedMin = 1.5f, SpeedMax = 5f, ShapeRadius = 0.25f, Drag = 2.5f, SizeStart = 0.9f, SizeEnd = 1.8f,
                Colors = new[] { Color.Hex("#FFF6C8"), Color.Hex("#FFC043"), Color.Hex("#F0642A"), Color.Hex("#7A2A12").WithAlpha(0) },
            },
            new ParticleLayer
            {
                Texture = "soft", Blend = BlendMode.Transparent, Burst = 14, LifeMin = 1.0f, LifeMax = 1.7f,
                SpeedMin = 0.6f, SpeedMax = 2.2f, ShapeRadius = 0.3f, Drag = 1.6f, Gravity = new Vector3(0, 0.8f, 0),
                SizeStart = 0.9f, SizeEnd = 2.4f, Spin = 40,
                Colors = new[] { Color.Hex("#8A7A6A").WithAlpha(0.0f), Color.Hex("#7A6E64").WithAlpha(0.6f), Color.Hex("#B8B0A8").WithAlpha(0) },
            },
            new ParticleLayer
            {
                Texture = "spark", Blend = BlendMode.Additive, Burst = 18, LifeMin = 0.4f, LifeMax = 0.8f,
                SpeedMin = 5f, SpeedMax = 10f, Gravity = Down, Drag = 0.6f, SizeStart = 0.16f, SizeEnd = 0.08f, Stretch = true,
                Colors = new[] { Color.Hex("#FFFBE0"), Color.Hex("#FFB33A"), Color.Hex("#FF6A1A").WithAlpha(0) },
            },
        },
        ParticlePreset.Sparks => new[]
        {
            new ParticleLayer
            {
                // The second layer is a still flash: with zero speed, radius and jitter, its
                // particles sit exactly on the object. A low ParticleDensity still leaves at least
                // one of them.
                Texture = "spark", Blend = BlendMode.Additive, Burst = 30, LifeMin = 0.3f, LifeMax = 0.65f,
                SpeedMin = 3.5f, SpeedMax = 8f, Gravity = Down, Drag = 0.8f, SizeStart = 0.13f, SizeEnd = 0.06f, Stretch = true,
                Colors = new[] { Color.White, Color.Hex("#FFE27A"), Color.Hex("#FF8A2A").WithAlpha(0) },
            },
            new ParticleLayer
            {
                Texture = "soft", Blend = BlendMode.Additive, Burst = 2, LifeMin = 0.12f, LifeMax = 0.18f,
                SpeedMin = 0, SpeedMax = 0, SizeStart = 0.6f, SizeEnd = 1.0f, SizeJitter = 0,
                Colors = new[] { Color.Hex("#FFF3C0"), Color.Hex("#FFB040").WithAlpha(0) },
            },
        },
        ParticlePreset.Smoke => new[]
        {
            new ParticleLayer
            {
                // Rate 7 over a life of about 2.9 seconds keeps some 20 puffs in the air at
                // density 1. Starting at alpha 0 stops them popping into view, and the sideways
                // part of Gravity bends the column.
                Texture = "soft", Blend = BlendMode.Transparent, Rate = 7, LifeMin = 2.4f, LifeMax = 3.4f,
                SpeedMin = 0.4f, SpeedMax = 0.9f, Spread = 18, ShapeRadius = 0.15f, Gravity = new Vector3(0.15f, 0.25f, 0),
                SizeStart = 0.45f, SizeEnd = 1.9f, Spin = 30,
                Colors = new[] { Color.Hex("#8E8882").WithAlpha(0), Color.Hex("#7D7770").WithAlpha(0.5f), Color.Hex("#B9B4AE").WithAlpha(0) },
            },
        },
        ParticlePreset.Fire => new[]
        {
            new ParticleLayer
            {
                // No layer has a Burst, so the flames build up from nothing through Simulate. The
                // additive layer uses dark colours because overlapping particles sum towards
                // bright.
                Texture = "soft", Blend = BlendMode.Transparent, Rate = 30, LifeMin = 0.4f, LifeMax = 0.75f,
                SpeedMin = 0.8f, SpeedMax = 1.6f, Spread = 12, ShapeRadius = 0.14f, Gravity = new Vector3(0, 0.8f, 0),
                SizeStart = 0.55f, SizeEnd = 0.1f,
                Colors = new[] { Color.Hex("#FFE066"), Color.Hex("#FF9A2E"), Color.Hex("#E8461C").WithAlpha(0.8f), Color.Hex("#8A2A10").WithAlpha(0) },
            },
            new ParticleLayer
            {
                Texture = "soft", Blend = BlendMode.Additive, Rate = 40, LifeMin = 0.45f, LifeMax = 0.85f,
                SpeedMin = 0.9f, SpeedMax = 1.9f, Spread = 14, ShapeRadius = 0.18f, Gravity = new Vector3(0, 0.9f, 0),
                SizeStart = 0.5f, SizeEnd = 0.12f,
                Colors = new[] { Color.Hex("#7A6020"), Color.Hex("#6A3A12"), Color.Hex("#4A1A08"), Color.Hex("#200800").WithAlpha(0) },
            },
            new ParticleLayer
            {
                Texture = "spark", Blend = BlendMode.Additive, Rate = 5, LifeMin = 0.8f, LifeMax = 1.4f,
                SpeedMin = 1.0f, SpeedMax = 2.4f, Spread = 25, ShapeRadius = 0.2f, Gravity = new Vector3(0, 0.5f, 0),
                SizeStart = 0.09f, SizeEnd = 0.04f, Stretch = true,
                Colors = new[] { Color.Hex("#FFE28A"), Color.Hex("#FF7A2A").WithAlpha(0) },
            },
        },
        ParticlePreset.WaterDrops => new[]
        {
            new ParticleLayer
            {
                // A drop thrown straight up at 5.5 climbs about 1.5 units and is back at its
                // starting height after 1.1 seconds, close to the longest life.
                Texture = "soft", Blend = BlendMode.Transparent, Burst = 32, LifeMin = 0.7f, LifeMax = 1.2f,
                SpeedMin = 2.5f, SpeedMax = 5.5f, Spread = 38, ShapeRadius = 0.15f, Gravity = Down,
                SizeStart = 0.2f, SizeEnd = 0.12f, Stretch = true,
                Colors = new[] { Color.Hex("#E6F7FF").WithAlpha(0.95f), Color.Hex("#6CC4F0").WithAlpha(0.85f), Color.Hex("#3FA3DA").WithAlpha(0) },
            },
            new ParticleLayer
            {
                Texture = "soft", Blend = BlendMode.Transparent, Burst = 8, LifeMin = 0.5f, LifeMax = 0.8f,
                SpeedMin = 0.4f, SpeedMax = 1.2f, ShapeRadius = 0.2f, Drag = 1.5f, SizeStart = 0.4f, SizeEnd = 0.9f,
                Colors = new[] { Color.White.WithAlpha(0.5f), Color.Hex("#BFE8FF").WithAlpha(0) },
            },
        },
        ParticlePreset.Coins => new[]
        {
            new ParticleLayer
            {
                // PickColor matters even with a single colour: it brings the fade over the last
                // fifth of life (half alpha at 0.9), without which ColorAt returns solid white
                // until the coin vanishes.
                Texture = "coin", Blend = BlendMode.Transparent, Burst = 14, LifeMin = 1.1f, LifeMax = 1.5f,
                SpeedMin = 4f, SpeedMax = 6.5f, Spread = 30, ShapeRadius = 0.1f, Gravity = Down,
                SizeStart = 0.32f, SizeEnd = 0.32f, SizeJitter = 0.1f, Spin = 540, Flutter = true, PickColor = true,
                Colors = new[] { Color.White },
            },
            new ParticleLayer
            {
                Texture = "spark", Blend = BlendMode.Additive, Burst = 10, LifeMin = 0.3f, LifeMax = 0.6f,
                SpeedMin = 1.5f, SpeedMax = 3.5f, SizeStart = 0.18f, SizeEnd = 0.02f,
                Colors = new[] { Color.Hex("#FFF6C0"), Color.Hex("#FFC93A").WithAlpha(0) },
            },
        },
        ParticlePreset.Confetti => new[]
        {
            new ParticleLayer
            {
                // Play does not clear pieces still in the air, and Emit drops whatever exceeds
                // MaxParticles. At density 1, 320 holds three overlapping bursts of 90, where the
                // default 256 would cut the third to 76. Drag against the weak Gravity limits the
                // fall to about 2.4 units per second.
                Texture = "square", Blend = BlendMode.Transparent, Burst = 90, LifeMin = 2.4f, LifeMax = 3.6f,
                SpeedMin = 5.5f, SpeedMax = 10.5f, Spread = 42, ShapeRadius = 0.3f, Gravity = new Vector3(0, -4f, 0), Drag = 1.7f,
                SizeStart = 0.14f, SizeEnd = 0.14f, SizeJitter = 0.3f, Spin = 400, Flutter = true, PickColor = true, MaxParticles = 320,
                Colors = new[] { Color.Hex("#F25757"), Color.Hex("#F7C948"), Color.Hex("#4FC1E8"), Color.Hex("#8CD35B"), Color.Hex("#B07CE8"), Color.Hex("#FF9F43") },
            },
        },
        _ => throw new ArgumentOutOfRangeException(nameof(p), p, "unknown particle preset"),
    };
}
