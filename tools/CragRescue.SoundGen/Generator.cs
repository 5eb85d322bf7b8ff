using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen;

/// <summary>Renders, masters and encodes clips.</summary>
public static class Generator
{
    public static int RateOf(ClipKind kind) => kind == ClipKind.Music ? Audio.MusicRate : Audio.EffectRate;

    /// <summary>The finished clip: mastered channels at the clip's rate.</summary>
    public static double[][] Master(Recipe recipe)
    {
        var raw = recipe.Render();
        if (recipe.Kind == ClipKind.Music)
        {
            if (raw.Length != 2)
            {
                throw new InvalidOperationException($"{recipe.Name}: music is stereo");
            }

            Mastering.Music(raw, Audio.MusicRate);
            return raw;
        }

        if (raw.Length != 1)
        {
            throw new InvalidOperationException($"{recipe.Name}: effects are mono");
        }

        return [Mastering.Effect(raw[0], recipe.Kind)];
    }

    /// <summary>The clip's WAV file, byte for byte.</summary>
    public static byte[] Build(Recipe recipe) => WavFile.Encode(Master(recipe), RateOf(recipe.Kind));

    /// <summary>Every clip, built in parallel (each recipe is self-contained, so the order cannot change a byte).</summary>
    public static IReadOnlyDictionary<string, byte[]> BuildAll(IEnumerable<Recipe>? recipes = null)
    {
        var list = (recipes ?? Catalogue.All).ToList();
        var results = new byte[list.Count][];
        Parallel.For(0, list.Count, i => results[i] = Build(list[i]));
        return list.Select((r, i) => (r.Name, Bytes: results[i])).ToDictionary(p => p.Name, p => p.Bytes);
    }
}
