using System.Globalization;
using System.Text;
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen;

/// <summary>The README that sits next to the clips; written by the tool so its table never goes stale.</summary>
public static class Readme
{
    public const string FileName = "README.md";

    public static string Text(IReadOnlyList<Recipe> recipes, IReadOnlyDictionary<string, byte[]> files)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# Sounds\n\n");
        sb.Append("Every clip here is synthesised by our own tool, `tools/CragRescue.SoundGen`: one recipe per clip (oscillators,\n");
        sb.Append("noise, filters, FM, plucked strings and a small sequencer for the music), nothing recorded or copied.\n");
        sb.Append("The files are named after the sound manager's clip fields. Do not edit them by hand; regenerate them:\n\n");
        sb.Append("```\ndotnet run --project tools/CragRescue.SoundGen -- content/sounds\n```\n\n");
        sb.Append("Generation is deterministic (fixed seeds and our own maths functions), so the same bytes come out on every\n");
        sb.Append("machine; `-- --check content/sounds` says whether the committed files are up to date, and the SoundGen tests\n");
        sb.Append("fail when they are not. `-- --report content/sounds` prints levels, `-- --pictures DIR content/sounds` draws\n");
        sb.Append("spectrograms.\n\n");
        sb.Append("Format: 16-bit PCM WAV, a plain 44-byte header and the samples. Effects are mono at 44100 Hz. The two music\n");
        sb.Append("loops are stereo at 22050 Hz, to halve their size (a mixer running at 44100 Hz resamples them by two, with\n");
        sb.Append("interpolation), and loop seamlessly from their last sample to their first.\n\n");
        sb.Append("Levels: no sample above −3 dBFS. Effects are set to −16 LUFS over their loudest 400 ms (a mono clip measured\n");
        sb.Append("as played on both speakers), button clicks to −22, the music loops to −20 over the whole loop.\n\n");
        sb.Append("| Clip | Length | Size | Format | Sound |\n|---|---|---|---|---|\n");
        foreach (var r in recipes)
        {
            var (rate, channels) = WavFile.Decode(files[r.Name]);
            double seconds = (double)channels[0].Length / rate;
            string format = channels.Length == 2 ? $"stereo {rate} Hz" : $"mono {rate} Hz";
            sb.Append(ci, $"| `{r.Name}` | {seconds:0.00} s | {files[r.Name].Length / 1024.0:0} KB | {format} | {r.Description} |\n");
        }

        sb.Append("\nTo add a clip: write a recipe class under `tools/CragRescue.SoundGen/Recipes/` (a `Name` equal to the clip\n");
        sb.Append("field, a `Kind`, a `Description` and a `Render()`), list it in `Catalogue.All`, add its duration bounds to the\n");
        sb.Append("table in `tests/CragRescue.SoundGen.Tests/ClipTable.cs`, and regenerate.\n");
        return sb.ToString();
    }
}
