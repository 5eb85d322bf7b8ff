using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen;

/// <summary>
/// How one clip of the game is made. A recipe renders raw sound; <see cref="Generator"/> masters it and
/// writes it under the name of the sound manager's field that plays it.
/// </summary>
public abstract class Recipe
{
    /// <summary>The clip's name, and its file name without ".wav".</summary>
    public abstract string Name { get; }

    public virtual ClipKind Kind => ClipKind.Effect;

    /// <summary>What the clip is for, in a few words (listed in the sounds README).</summary>
    public abstract string Description { get; }

    /// <summary>
    /// Renders the raw clip: one channel at <see cref="Audio.EffectRate"/> for effects, two at
    /// <see cref="Audio.MusicRate"/> for music. Must depend on nothing but the recipe itself.
    /// </summary>
    public abstract double[][] Render();

    /// <summary>A random sequence of this recipe's own; <paramref name="salt"/> gives independent ones.</summary>
    protected Rng Random(int salt = 0) => Rng.For(Name, salt);

    protected static double[][] Mono(double[] signal) => [signal];

    protected static int Rate => Audio.EffectRate;
}
