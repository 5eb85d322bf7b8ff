/*
 * Turns a drum number into a mono burst of samples. Render wraps the caller's rng in one Noise and
 * passes it to the chosen drum's method, which sizes its own buffer, so gate is ignored and a hit
 * lasts a fixed time whatever the note's length. Filters and oscillators are created per hit, so
 * nothing carries over from one hit to the next. Every drum but Shaker multiplies its end by a
 * fade on (n - i), the samples left, so the cut does not click.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>Soft cartoon drums from sines and noise; the note number picks the drum (see <see cref="Steps"/>).</summary>
public sealed class DrumKit : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        var noise = new Noise(rng);
        return midi switch
        {
            Steps.Kick => Kick(velocity, rate, noise),
            Steps.Snare => Snare(velocity, rate, noise),
            Steps.Hat => Hat(velocity, 0.035, rate, noise),
            Steps.OpenHat => Hat(velocity, 0.16, rate, noise),
            Steps.Shaker => Shaker(velocity, rate, noise),
            Steps.LowTom => Tom(110, velocity, rate, noise),
            Steps.HighTom => Tom(165, velocity, rate, noise),
            Steps.Rim => Rim(velocity, rate, noise),
            Steps.Cymbal => Cymbal(velocity, rate, noise),
            _ => throw new ArgumentOutOfRangeException(nameof(midi), midi, "no such drum"),
        };
    }

    /// <summary>A sine dropping from 150 to 48 Hz under a soft beater click.</summary>
    public static double[] Kick(double velocity, int rate, Noise noise)
    {
        int n = (int)(0.32 * rate);
        var y = new double[n];
        var click = Biquad.LowPass(2500, 0.7071, rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f = 48 + 102 * DetMath.Exp(-t / 0.03);
            // Adding f / rate to a running phase keeps the sine continuous while f falls; at 0.03
            // s, for example, f is about 85.5 Hz.
            phase += f / rate;
            double body = DetMath.SinTurns(phase) * DetMath.Exp(-t / 0.11) * Env.Smooth(t / 0.001);
            double beater = click.Process(noise.White()) * DetMath.Exp(-t / 0.004) * 0.3;
            // The body still has about 5% of its level at 0.32 s (exp(-0.32 / 0.11)), so the last
            // 0.03 s has to be faded.
            y[i] = (body + beater) * velocity * Env.Smooth((n - i) / (0.03 * rate));
        }

        return y;
    }

    /// <summary>A short tone for the shell and band-passed noise for the wires.</summary>
    static double[] Snare(double velocity, int rate, Noise noise)
    {
        int n = (int)(0.25 * rate);
        var y = new double[n];
        var wires = Biquad.BandPass(3200, 0.7, rate);
        var low = Biquad.HighPass(900, 0.7071, rate);
        var shell = new Osc(Shape.Sine, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // The shell starts at 185 * 1.3 = 240.5 Hz and settles to 185 Hz; it dies away faster
            // than the hiss, leaving the wires to finish the hit.
            double tone = shell.Next(185 * (1 + 0.3 * DetMath.Exp(-t / 0.01))) * DetMath.Exp(-t / 0.045) * 0.55;
            double hiss = low.Process(wires.Process(noise.White())) * DetMath.Exp(-t / 0.07) * 1.3;
            y[i] = (tone + hiss) * velocity * Env.Smooth(t / 0.0008) * Env.Smooth((n - i) / (0.03 * rate));
        }

        return y;
    }

    /// <summary>
    /// The decay also sets the length, five time constants plus 0.01 s: 0.035 gives 0.185 s and
    /// 0.16 gives 0.81 s. By then under 1% of the level is left.
    /// </summary>
    static double[] Hat(double velocity, double decay, int rate, Noise noise)
    {
        int n = (int)((decay * 5 + 0.01) * rate);
        var y = new double[n];
        var hp = Biquad.HighPass(5000, 0.7071, rate);
        var shine = Biquad.Peak(7500, 1, 4, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            y[i] = shine.Process(hp.Process(noise.White())) * DetMath.Exp(-t / decay) * Env.Smooth(t / 0.0005) * 0.5 * velocity
                * Env.Smooth((n - i) / (0.01 * rate));
        }

        return y;
    }

    static double[] Shaker(double velocity, int rate, Noise noise)
    {
        // The same 0.12 s is the last argument of Env.Swell below; change both together, as no
        // separate end fade is applied.
        int n = (int)(0.12 * rate);
        var y = new double[n];
        var bp = Biquad.BandPass(5500, 1.2, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            y[i] = bp.Process(noise.White()) * Env.Swell(t, 0.012, 0.12) * 0.9 * velocity;
        }

        return y;
    }

    /// <summary>
    /// The pitch given is the one the drum settles to: 110 starts at 148.5 Hz and 165 at 222.75 Hz.
    /// The skin noise is centred on three times that pitch.
    /// </summary>
    static double[] Tom(double hz, double velocity, int rate, Noise noise)
    {
        int n = (int)(0.4 * rate);
        var y = new double[n];
        var osc = new Osc(Shape.Sine, rate);
        var skin = Biquad.BandPass(hz * 3, 1, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f = hz * (1 + 0.35 * DetMath.Exp(-t / 0.03));
            y[i] = (osc.Next(f) * DetMath.Exp(-t / 0.13) + skin.Process(noise.White()) * DetMath.Exp(-t / 0.01) * 0.3)
                * velocity * Env.Smooth(t / 0.001) * Env.Smooth((n - i) / (0.03 * rate));
        }

        return y;
    }

    static double[] Rim(double velocity, int rate, Noise noise)
    {
        int n = (int)(0.08 * rate);
        var y = new double[n];
        var wood = Biquad.BandPass(1700, 6, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // The noise is cut to a burst of a few milliseconds before the narrow filter, which
            // then rings on by itself; shaping the output instead would cut off that ring.
            y[i] = wood.Process(noise.White() * DetMath.Exp(-t / 0.002)) * 4 * velocity * Env.Smooth((n - i) / (0.01 * rate));
        }

        return y;
    }

    static double[] Cymbal(double velocity, int rate, Noise noise)
    {
        int n = (int)(1.6 * rate);
        var y = new double[n];
        var hp = Biquad.HighPass(4000, 0.7071, rate);
        var body = Biquad.BandPass(6000, 0.8, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // One noise value feeds both filters, so they colour the same noise; a second draw
            // would change the sound.
            double w = noise.White();
            y[i] = (hp.Process(w) * 0.5 + body.Process(w) * 0.5) * DetMath.Exp(-t / 0.35) * Env.Smooth(t / 0.002) * 0.6 * velocity
                * Env.Smooth((n - i) / (0.1 * rate));
        }

        return y;
    }
}
