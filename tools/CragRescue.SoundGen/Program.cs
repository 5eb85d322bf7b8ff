/*
 * Turns the command line into a target folder, a list of recipes and a mode, then runs that one
 * mode. Report and pictures only read the WAV files already in the folder, while check and the
 * default write mode synthesise the clips through Generator.BuildAll. Any --only list narrows the
 * recipes for every mode. The exit code is 0 on success, 1 when check finds a difference and 2 for
 * an unknown option or clip name.
 */
using System.Globalization;
using CragRescue.SoundGen;
using CragRescue.SoundGen.Analysis;
using CragRescue.SoundGen.Dsp;

// Writes every sound of the game. Usage:
//   CragRescue.SoundGen [DIR]                  write every clip and the README into DIR (default content/sounds)
//   CragRescue.SoundGen --only A,B [DIR]       write only the named clips
//   CragRescue.SoundGen --check [DIR]          exit 1 when a file in DIR differs from what the recipes make
//   CragRescue.SoundGen --report [DIR]         measure the clips in DIR
//   CragRescue.SoundGen --pictures OUT [DIR]   spectrogram PNGs of the clips in DIR, into OUT (--span A:B: seconds A to B)
var ci = CultureInfo.InvariantCulture;
string? mode = null;
string? only = null;
string? pictures = null;
// Without --span the range runs from the start with no upper limit; only the pictures mode uses
// it.
double from = 0, to = double.PositiveInfinity;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
        case "--report":
            mode = args[i];
            break;
        // An option that needs a value matches only when another argument follows. A trailing
        // --only therefore falls to the default case and is reported as unknown, with exit code 2.
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--pictures" when i + 1 < args.Length:
            mode = "--pictures";
            pictures = args[++i];
            break;
        case "--span" when i + 1 < args.Length:
            // Both ends are parsed with a decimal point whatever the system culture: 0.5:2 gives
            // from 0.5 and to 2.
            var span = args[++i].Split(':');
            from = double.Parse(span[0], ci);
            to = double.Parse(span[1], ci);
            break;
        case "-h":
        case "--help":
            Console.WriteLine("usage: CragRescue.SoundGen [--only A,B | --check | --report | --pictures OUT [--span A:B]] [DIR]");
            return 0;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"unknown option {args[i]}");
                return 2;
            }

            rest.Add(args[i]);
            break;
    }
}

string dir = Path.GetFullPath(rest.Count > 0 ? rest[0] : Path.Combine("content", "sounds"));
// Names are checked before Catalogue.Find is called, so a misspelt clip gets a message listing the
// valid ones. Matching is case-sensitive, empty entries are dropped (A,,B is two names), and
// without --only the list is empty.
var unknown = only?.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(n => Catalogue.All.All(r => r.Name != n)).ToList() ?? [];
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"no clip named {string.Join(", ", unknown)}; the clips are {string.Join(", ", Catalogue.All.Select(r => r.Name))}");
    return 2;
}

var recipes = only is null
    ? Catalogue.All.ToList()
    : only.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Catalogue.Find).ToList();

switch (mode)
{
    case "--report":
        Console.WriteLine($"{"clip",-18} {"ch",2} {"rate",6} {"seconds",8} {"bytes",9} {"peak",7} {"rms",7} {"body",7} {"LUFS",7}");
        long total = 0;
        foreach (var r in recipes)
        {
            string path = Path.Combine(dir, r.Name + ".wav");
            var bytes = File.ReadAllBytes(path);
            total += bytes.Length;
            var (rate, ch) = WavFile.Decode(bytes);
            // Music is judged over the whole loop, effects by their loudest moment, in line with
            // the level targets stated in the README.
            double lufs = r.Kind == ClipKind.Music ? Loudness.Integrated(ch, rate) : Loudness.MomentaryMax(ch, rate);
            Console.WriteLine(string.Format(ci, "{0,-18} {1,2} {2,6} {3,8:0.000} {4,9} {5,7:0.0} {6,7:0.0} {7,7:0.0} {8,7:0.0}",
                r.Name, ch.Length, rate, (double)ch[0].Length / rate, bytes.Length, Measure.PeakDb(ch), Measure.RmsDb(ch),
                Measure.BodyRmsDb(ch, rate), lufs));
        }

        Console.WriteLine($"total {total} bytes");
        return 0;

    case "--pictures":
        Directory.CreateDirectory(pictures!);
        foreach (var r in recipes)
        {
            var (rate, ch) = WavFile.Decode(File.ReadAllBytes(Path.Combine(dir, r.Name + ".wav")));
            File.WriteAllBytes(Path.Combine(pictures!, r.Name + ".png"), Spectrogram.Render(ch, rate, from, to));
        }

        return 0;

    case "--check":
    {
        var built = Generator.BuildAll(recipes);
        int stale = 0;
        foreach (var r in recipes)
        {
            string path = Path.Combine(dir, r.Name + ".wav");
            // The existence test comes first so that a missing file counts as stale instead of
            // making the read throw. The comparison is byte for byte, so it relies on rendering
            // being deterministic.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(built[r.Name]))
            {
                Console.Error.WriteLine($"{r.Name}.wav is missing or out of date");
                stale++;
            }
        }

        string readme = Path.Combine(dir, Readme.FileName);
        // The README describes the full catalogue, so text built from an --only subset could not
        // match it.
        if (only is null && (!File.Exists(readme) || File.ReadAllText(readme) != Readme.Text(recipes, built)))
        {
            Console.Error.WriteLine($"{Readme.FileName} is missing or out of date");
            stale++;
        }

        Console.WriteLine(stale == 0 ? $"all {recipes.Count} clips are up to date" : $"{stale} file(s) need regenerating");
        return stale == 0 ? 0 : 1;
    }

    default:
    {
        Directory.CreateDirectory(dir);
        var started = DateTime.UtcNow;
        var built = Generator.BuildAll(recipes);
        foreach (var r in recipes)
        {
            File.WriteAllBytes(Path.Combine(dir, r.Name + ".wav"), built[r.Name]);
        }

        // After a partial run the README is left alone, since rewriting it would shrink its table
        // to the chosen clips.
        if (only is null)
        {
            File.WriteAllText(Path.Combine(dir, Readme.FileName), Readme.Text(recipes, built));
        }

        // Sizes are summed as long because an int sum throws on overflow.
        Console.WriteLine(string.Format(ci, "wrote {0} clips ({1} bytes) to {2} in {3:0.0} s", recipes.Count,
            built.Values.Sum(b => (long)b.Length), dir, (DateTime.UtcNow - started).TotalSeconds));
        return 0;
    }
}
