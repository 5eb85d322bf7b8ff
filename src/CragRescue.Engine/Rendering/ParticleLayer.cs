using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>One kind of particle within an effect (an explosion has a flash, smoke and sparks).</summary>
public sealed class ParticleLayer
{
    public string Texture = "soft";
    public BlendMode Blend = BlendMode.Transparent;
    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst;
    /// <summary>Particles per second while the effect emits.</summary>
    public float Rate;
    public float LifeMin = 1f, LifeMax = 1f;
    public float SpeedMin = 1f, SpeedMax = 1f;
    /// <summary>Main direction of launch (world space).</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Half-angle in degrees around <see cref="Direction"/>; 180 throws in every direction.</summary>
    public float Spread = 180f;
    /// <summary>Particles start anywhere in a ball of this radius around the object.</summary>
    public float ShapeRadius;
    public Vector3 Gravity;
    /// <summary>Fraction of speed lost per second (air).</summary>
    public float Drag;
    public float SizeStart = 0.5f, SizeEnd = 0.5f;
    /// <summary>Random extra size, as a fraction (0.3 = up to 30% bigger or smaller).</summary>
    public float SizeJitter = 0.2f;
    /// <summary>Colours over a particle's life, evenly spaced; with <see cref="PickColor"/> each particle
    /// takes one of them for its whole life (confetti) and fades out at the end.</summary>
    public Color[] Colors = { Color.White, Color.White.WithAlpha(0) };
    public bool PickColor;
    /// <summary>Stretched along the direction of motion (sparks, drops).</summary>
    public bool Stretch;
    /// <summary>Random spin in degrees per second, either way.</summary>
    public float Spin;
    /// <summary>Tumbles like a flat piece (coins, confetti): its width swings with its spin.</summary>
    public bool Flutter;
    public int MaxParticles = 256;

    internal Color ColorAt(float t, int pick)
    {
        var c = Colors;
        if (c.Length == 0) return Color.White;
        if (PickColor)
        {
            var k = c[pick % c.Length];
            return t > 0.8f ? k.WithAlpha(k.A * (1f - (t - 0.8f) / 0.2f)) : k;
        }
        if (c.Length == 1) return c[0];
        float x = Math.Clamp(t, 0, 1) * (c.Length - 1);
        int i = Math.Min((int)x, c.Length - 2);
        return Color.Lerp(c[i], c[i + 1], x - i);
    }
}
