using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CragRescue.Engine;
using Raylib_cs;

namespace CragRescue.Bench;

/// <summary>
/// Fresh launches of the game's window, alternating with a bare raylib window that shows one cleared frame:
/// when the first frame reaches the screen (the first scene, the menu by its normal road through the
/// first scene, the menu opened directly, level 39), counted from the process start as the game logs it,
/// and the process's peak memory (a 1920x1080 window on the menu and then level 49 for a while).
/// Goals: first frame within 0.4 s, the menu by its road within 1.0 s, the window process under 150 MB.
/// The game launched is the one ./play.sh runs: published into out/game, compiled ahead of time.
/// The road to the menu is a returning player's (a first launch waits on the welcome page for the player).
/// Run under xvfb-run -s "-screen 0 1920x1080x24".
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    public string Name => "startup";
    public bool NeedsWindow => true;

    const int Runs = 5;

    /// <summary>The bare window the launches are held against, run by this program with one word.</summary>
    public const string BareWord = "bare-window";

    public void Run()
    {
        var game = Path.Combine(Path.GetDirectoryName(ContentLocator.Find())!, "out", "game", "CragRescue.dll");
        if (!File.Exists(game)) { Console.WriteLine($"publish the game first (./play.sh does, or dotnet publish src/CragRescue -c Release -o out/game): no {game}"); return; }
        var bench = Path.Combine(AppContext.BaseDirectory, "CragRescue.Bench.dll");
        // A returning player's data folder holds the list of methods the launch before had to compile at run
        // time, which the game compiles on a worker from its first moment; one launch records it for the others.
        RecordCompileProfile(game);
        var newPlayer = new List<double>();
        var first = new List<double>();
        var road = new List<double>();
        var menu = new List<double>();
        var level = new List<double>();
        var bare = new List<double>();
        var bareMemory = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var b = Launch(bench, BareWord);
            bare.Add(b.First ?? double.NaN);
            bareMemory.Add(b.PeakMb);
            var r = Launch(game, Returning, "--frames", "330"); // the menu opens once its ad is ready or after 4 s
            first.Add(r.First ?? double.NaN);
            road.Add(r.Scenes.GetValueOrDefault("1Menu", double.NaN));
            menu.Add(Launch(game, Returning, "--scene", "1Menu", "--page", "menu", "--frames", "3").First ?? double.NaN);
            level.Add(Launch(game, Returning, "--level", "39", "--frames", "3").First ?? double.NaN);
            newPlayer.Add(Launch(game, "--frames", "3").First ?? double.NaN);
        }
        // Memory as a player's session holds it: a large window, the menu, then a heavy level played for a while.
        var long1080 = Launch(game, Returning, "--width", "1920", "--height", "1080", "--level", "49", "--play-solution", "--frames", "1500");
        var bare1080 = Launch(bench, BareWord, "1920", "1080");

        string F(List<double> xs) => string.Create(CultureInfo.InvariantCulture, $"{Median(xs),6:F3} s (runs {string.Join(" ", xs.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"{Runs} fresh launches of each, alternating; times from the process start to the frame on screen");
        Console.WriteLine("the game's launches are a returning player's (its data folder as a launch before left it) but for the first-ever launch");
        Console.WriteLine($"bare raylib window, first frame:   {F(bare)}");
        Console.WriteLine($"game, first frame (first scene):   {F(first)}");
        Console.WriteLine($"game, menu by its normal road:     {F(road)}");
        Console.WriteLine($"game, menu opened directly:        {F(menu)}");
        Console.WriteLine($"game, level 39 opened directly:    {F(level)}");
        Console.WriteLine($"game, first-ever launch:           {F(newPlayer)} (nothing in its data folder)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: first frame within 0.4 s: {Median(first):F3} s ({Median(first) - Median(bare):F3} s more than the bare window): {Met(Median(first) <= 0.4)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: the menu by its road within 1.0 s: {Median(road):F3} s: {Met(Median(road) <= 1.0)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak memory: bare raylib window 1280x720 {Median(bareMemory):F0} MB, 1920x1080 {bare1080.PeakMb:F0} MB; game at 1920x1080 through level 49 (1500 frames, its solution played) {long1080.PeakMb:F0} MB, {long1080.EndMb:F0} MB at the end"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: the window process under 150 MB at 1920x1080: {long1080.PeakMb:F0} MB: {Met(long1080.PeakMb < 150)}"));
    }

    static string Met(bool met) => met ? "met" : "NOT met";

    static double Median(List<double> xs) => xs.Where(x => !double.IsNaN(x)).Order().DefaultIfEmpty(double.NaN).ElementAt(xs.Count(x => !double.IsNaN(x)) / 2);

    sealed record Launched(double? First, Dictionary<string, double> Scenes, double PeakMb, double EndMb);

    [GeneratedRegex(@"first frame on screen (\d+\.\d+) s after the start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"scene (\S+): first frame on screen (\d+\.\d+) s")]
    private static partial Regex SceneFrame();

    /// <summary>The compile profile a returning player's folder starts with (none until recorded).</summary>
    static byte[]? _profile;

    /// <summary>One launch along the menu's road; the compile profile it leaves is what the returning players' folders start with.</summary>
    static void RecordCompileProfile(string game) =>
        Launch(game, Returning, dir =>
        {
            var file = Path.Combine(dir, Engine.Hosting.LaunchWarmUp.CompileProfileFile);
            if (File.Exists(file)) _profile = File.ReadAllBytes(file);
        }, "--frames", "330");

    /// <summary>A player who has launched before: the welcome page was accepted and the game service signed in.</summary>
    static void Returning(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = CragRescue.Engine.Prefs.PreferenceStoreFactory.Open(dataDir);
        store.SetString(CragRescue.Game.WelcomePageHandler.AcceptedKey, "true");
        store.SetString(CragRescue.Game.PlayServicesHandler.SignedInBeforeKey, "true");
        if (_profile is not null) File.WriteAllBytes(Path.Combine(dataDir, Engine.Hosting.LaunchWarmUp.CompileProfileFile), _profile);
    }

    static Launched Launch(string dll, params string[] args) => Launch(dll, null, null, args);

    static Launched Launch(string dll, Action<string>? prepare, params string[] args) => Launch(dll, prepare, null, args);

    /// <summary>Runs one launch with a data folder of its own (made ready by <paramref name="prepare"/>), reading its
    /// log and its memory while it runs; <paramref name="after"/> sees the data folder as the launch left it.</summary>
    static Launched Launch(string dll, Action<string>? prepare, Action<string>? after, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-start-" + Guid.NewGuid().ToString("N"));
        prepare?.Invoke(dir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!args.Contains(BareWord)) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dir); }
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            double peak = 0, last = 0;
            var reader = Task.Run(() => { while (p.StandardOutput.ReadLine() is { } l) lock (lines) lines.Add(l); });
            while (!p.HasExited)
            {
                (peak, last) = Memory(p.Id, peak, last);
                Thread.Sleep(25);
            }
            reader.Wait();
            p.WaitForExit();
            err.Wait();
            double? first = null;
            var scenes = new Dictionary<string, double>();
            foreach (var l in lines)
            {
                if (SceneFrame().Match(l) is { Success: true } s) scenes[s.Groups[1].Value] = double.Parse(s.Groups[2].Value, CultureInfo.InvariantCulture);
                else if (FirstFrame().Match(l) is { Success: true } f) first = double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            after?.Invoke(dir);
            return new Launched(first, scenes, peak, last);
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The process's peak and present resident memory in MB, from /proc.</summary>
    static (double Peak, double Now) Memory(int pid, double peak, double now)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
            {
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Math.Max(peak, Kb(l) / 1024.0);
                else if (l.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kb(l) / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (peak, now);
    }

    static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    /// <summary>A bare raylib window: one cleared frame, then its time from the process start.</summary>
    public static int BareWindow(string[] args)
    {
        int w = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1280;
        int h = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame on screen {Engine.Hosting.WindowHost.SinceStart:F3} s after the start"));
        for (int i = 0; i < 60; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.EndDrawing(); }
        Raylib.CloseWindow();
        return 0;
    }
}
