using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Game.Boot;
using CragRescue.Platform.Remote;

namespace CragRescue;

public static class Program
{
    const string Usage = """
        Crag Rescue — cut the ropes, save the climber.

        Usage: dotnet run --project src/CragRescue -- [options]
               dotnet run --project src/CragRescue -- verify-levels [N...]
               dotnet run --project src/CragRescue -- serve-remote [--dir DIR] [--port N]
               dotnet run --project src/CragRescue -- notifications [--data-dir DIR]

          --data-dir DIR       keep progress, settings and the log in DIR
                               (default: $XDG_DATA_HOME/crag-rescue or ~/.local/share/crag-rescue)
          --seed N             seed the game's randomness
          --store-page URL     where the rate button sends the player: URL followed by the game's id
                               (default: the game's own page)
          --level N            play level N (1 to 49) in the level scene; raises the highest unlocked
                               level to N when it is lower, never lowers it
          --scene NAME         open the named scene instead of the first one
          --page NAME          with --scene 1Menu: open that page (menu, settings, characters, levels, loading);
                               with --level N: complete, fail, chest, pause or offer; with either: the
                               popups claim, daily, upgrade, rate, share
          --play-road          play a new player's road: menu, level selection, level 1 won, Next, level 2
                               (exits with 1 unless level 2 is reached within --frames)
          --play-solution      with --level N: play the level's recorded swipes (or --play-losing)
          --remote URL         fetch the remote configuration folder from URL (default: the "remote" entry
                               of settings.json in the data folder, else the shipped content/remote/
                               served on 127.0.0.1)
          --offline            start with no data connection: nothing is fetched, built-in defaults stay
          --designer           the level designer's tools: saving the level file reloads it, F1 overlay,
                               F5/F6 replay the solution/losing variation, F7 records a new solution,
                               D/R destroy and rebuild every rope
          --headless           run without a window (needs --frames)
          --frames N           stop after N frames
          --screenshot FILE    write a PNG of the window after --frames frames, then exit
          --film DIR           write every --film-every'th frame (default 2) into DIR as PNGs (tools/make-videos.sh)
          --ads SETTINGS       both desktop ad networks, e.g. "fill=0.5,latency=2,reward=6,close=2,seed=7"
          --ads-primary SETTINGS, --ads-secondary SETTINGS   one network only (after --ads)
          --width W --height H window size (default 1280x720)
          --help               show this text

        serve-remote serves a remote configuration folder (default content/remote/) over HTTP on
        127.0.0.1 until Ctrl+C; --port 0 (the default) takes a free port. Point players at it with --remote.
        """;

    public static int Main(string[] args)
    {
        // The window's library loads while the command line is read and the data folder taken (a headless run
        // never touches it).
        if (Array.IndexOf(args, "--headless") < 0) WindowHost.LoadNativeLibrariesAhead();
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (cl.Help) { Console.WriteLine(Usage); return 0; }
        if (cl.Command == "notifications")
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = cl.DataDir ?? DefaultDataDir() });
            CragRescue.Game.ReminderList.Write(Console.Out);
            return 0;
        }
        if (cl.Screenshot is not null && CommandLine.ScreenshotProblem(cl.Screenshot) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        if (cl.Command == "verify-levels")
        {
            var content = ContentLocator.Find();
            return LevelVerifier.VerifyAll(content, Console.Out, cl.Levels.Count > 0 ? cl.Levels : null) ? 0 : 1;
        }

        if (cl.Command == "serve-remote") return ServeRemote(cl);

        var options = new RuntimeOptions
        {
            // The designer edits the levels of the checkout, not the copy the build placed beside the executable:
            // saving content/levels/levelNN.json must reload it, and what F7 records must land in the source.
            ContentDir = (cl.Designer ? ContentLocator.FindInSourceTree("CragRescue.slnx") : null) ?? ContentLocator.Find(),
            DataDir = cl.DataDir ?? DefaultDataDir(),
            Seed = cl.Seed,
            ScreenWidth = cl.Width,
            ScreenHeight = cl.Height,
            Headless = cl.Headless,
        };

        using var folderLock = DataFolderLock.TryTake(options.DataDir!, out string? refusal);
        if (folderLock is null)
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }
        // Only when the game is the process: a test host that calls Main keeps its own compilation.
        if (System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly) LaunchWarmUp.Start(options.DataDir!);

        // The embedded server comes up on a worker while the launch starts and the window opens.
        var serving = RemoteFolder.StartServing(cl.Remote, cl.Offline, options.DataDir, options.ContentDir);

        if (cl.Headless)
        {
            if (cl.Frames is null) { Console.Error.WriteLine("--headless needs --frames N"); return 2; }
            using var host = new HeadlessHost(options);
            StartErrorScreen.ShowLoadFailures(host.Runtime);
            using var headlessServer = StartRemote(host.Runtime, cl, serving);
            if (TryStart(host.Runtime, cl) is not null) return 2;
            var headlessRoad = cl.Road ? RoadPlayer.Attach(host.Runtime) : null;
            for (int i = 0; i < cl.Frames.Value && !(headlessRoad?.Finished ?? false) && !host.Runtime.QuitRequested; i++) host.Step();
            Log.Info($"ran {Time.FrameCount} frames headless");
            return RoadResult(headlessRoad);
        }

        // The first scene is read while the window opens (a level asked for on the command line is read as usual:
        // choosing it writes the progress the level scene reads); its sounds are decoded on workers once the window is
        // open.
        Action? readSounds = cl.Level is null && cl.Scene is null
            ? () => ThreadPool.QueueUserWorkItem(dir => GameSetup.ReadFirstSceneMedia(dir), options.ContentDir, preferLocal: false)
            : null;
        using var window = new WindowHost(options, "Crag Rescue", cl.Level is null ? rt => GameSetup.ReadFirstScene(rt, cl.Scene) : null, readSounds);
        StartErrorScreen.ShowLoadFailures(window.Runtime);
        using var server = StartRemote(window.Runtime, cl, serving);
        if (TryStart(window.Runtime, cl) is string failure)
        {
            // The window stays open on the reason until the player closes it.
            StartErrorScreen.Show(window.Runtime, failure);
            window.Run(cl.Frames, cl.Screenshot);
            return 2;
        }
        var road = cl.Road ? RoadPlayer.Attach(window.Runtime) : null;
        window.Run(cl.Frames, cl.Screenshot, cl.Film, cl.FilmEvery);
        return RoadResult(road);
    }

    // The remote folder is settled before the first scene: its configuration loader fetches from it at once.
    // The embedded server (when it is the one) lives as long as the launch and stops at exit.
    static RemoteServer? StartRemote(GameRuntime runtime, CommandLine cl, Task<RemoteServer>? serving)
    {
        try { return RemoteFolder.Configure(cl.Remote, cl.Offline, runtime.Options.DataDir, runtime.Options.ContentDir, serving); }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            // Not being able to serve or reach the folder is a launch without a data connection, not a crash.
            Log.Error($"remote folder not available: {e.Message}");
            return null;
        }
    }

    static int ServeRemote(CommandLine cl)
    {
        var dir = cl.ServeDir ?? Path.Combine(ContentLocator.Find(), RemoteFolder.ShippedFolder);
        RemoteServer server;
        try { server = RemoteServer.Start(dir, cl.Port ?? 0); }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"cannot serve {dir}: {e.Message}");
            return 1;
        }
        using (server)
        {
            using var stop = new ManualResetEventSlim();
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Set(); };
            Console.CancelKeyPress += onCancel;
            Console.WriteLine($"serving {server.Folder} at {server.BaseUrl} (Ctrl+C stops)");
            Console.WriteLine($"play against it: dotnet run --project src/CragRescue -- --remote {server.BaseUrl}");
            stop.Wait();
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }

    static int RoadResult(RoadPlayer? road)
    {
        if (road is null) return 0;
        if (road.Finished) { Log.Info("road: done"); return 0; }
        Log.Error($"road: stopped before '{RoadPlayer.Steps[road.Reached]}'");
        return 1;
    }

    // A mistyped --scene names no scene of the build list, a content file does not load: say why (null when started).
    static string? TryStart(GameRuntime runtime, CommandLine cl)
    {
        try { Start(runtime, cl); return null; }
        catch (ArgumentException e) when (cl.Scene is not null)
        {
            Console.Error.WriteLine(e.Message);
            return e.Message;
        }
        catch (Exception e) when (e is CragRescue.Engine.Scenes.SceneLoadException or CragRescue.Engine.Data.DataException)
        {
            // A broken content file: its message names the file, the line and the object; the log keeps it.
            Log.Error(e.Message);
            return e.Message;
        }
    }

    static void Start(GameRuntime runtime, CommandLine cl)
    {
        GameSetup.Configure(runtime);
        if (cl.StorePage is string store) CragRescue.Engine.Device.DeviceSettings.StorePageBase = store;
        if (cl.Designer) CragRescue.Game.Designer.DesignerMode.Attach(runtime);
        CragRescue.Platform.Ads.AdNetworks.Configure(cl.Ads, cl.AdsPrimary, cl.AdsSecondary);
        if (cl.Level is int level)
        {
            CragRescue.Game.LevelChoice.PlayByNumber(level);
            runtime.Scenes.LoadNow(GameSetup.LevelScene);
            if (cl.Page is string levelPage) PageOpener.Attach(levelPage);
            if (cl.PlayRecording is string which)
            {
                var (solution, losing) = LevelVerifier.ReadPlans(runtime.Options.ContentDir, level);
                var plan = which == "losing" ? losing : solution;
                if (plan is not null) SolutionPlayer.Attach(runtime, plan);
                else Log.Error($"level {level} has no recorded {which}");
            }
            return;
        }
        if (cl.Scene is not null)
        {
            runtime.Scenes.LoadNow(cl.Scene);
            if (cl.Page is string page) PageOpener.Attach(page);
            return;
        }
        runtime.Scenes.LoadNow(0);
    }

    static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "crag-rescue");
    }
}

/// <summary>The parsed command line.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? StorePage { get; private set; }
    public int? Level { get; private set; }
    /// <summary>A command word instead of playing ("verify-levels"), with its level numbers.</summary>
    public string? Command { get; private set; }
    public List<int> Levels { get; } = new();
    /// <summary>"solution" or "losing": play the level's recorded swipes.</summary>
    public string? PlayRecording { get; private set; }
    public bool Designer { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Film { get; private set; }
    public int FilmEvery { get; private set; } = 2;
    /// <summary>Ad network settings for both networks and for each ("fill=0.5,latency=2").</summary>
    public string? Ads { get; private set; }
    public string? AdsPrimary { get; private set; }
    public string? AdsSecondary { get; private set; }
    /// <summary>A page of the menu scene to open with --scene 1Menu.</summary>
    public string? Page { get; private set; }
    /// <summary>A scene of the build list to open instead of build index 0 (showcases, a level by hand).</summary>
    public string? Scene { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }
    /// <summary>Play the road from the first scene to level 2 (<see cref="RoadPlayer"/>).</summary>
    public bool Road { get; private set; }
    /// <summary>The remote configuration folder's address (--remote).</summary>
    public string? Remote { get; private set; }
    /// <summary>No data connection for this launch (--offline).</summary>
    public bool Offline { get; private set; }
    /// <summary>serve-remote: the folder to serve and the port.</summary>
    public string? ServeDir { get; private set; }
    public int? Port { get; private set; }

    public static CommandLine Parse(string[] args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
            string NextText()
            {
                var v = Next();
                return string.IsNullOrWhiteSpace(v) ? throw new FormatException($"{a} needs a value, not an empty text") : v;
            }
            int NextIn(int min, int max, string what)
            {
                int n = NextInt();
                return n >= min && n <= max ? n : throw new FormatException($"{a} {n}: {what} is {min} to {max}");
            }
            int NextInt()
            {
                var v = Next();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"{a} needs a number, not '{v}'");
            }
            switch (a)
            {
                case "--data-dir": cl.DataDir = NextText(); break;
                case "--seed": cl.Seed = NextInt(); break;
                case "--store-page": cl.StorePage = NextText(); break;
                case "--level": cl.Level = NextIn(1, CragRescue.Game.GameInfo.LastLevel, "the level"); break;
                case "--scene": cl.Scene = Next(); break;
                case "--page":
                    cl.Page = Next();
                    if (Array.IndexOf(PageOpener.Pages, cl.Page) < 0)
                        throw new FormatException($"unknown page '{cl.Page}' (there are: {string.Join(", ", PageOpener.Pages)})");
                    break;
                case "--play-solution": cl.PlayRecording = "solution"; break;
                case "--play-losing": cl.PlayRecording = "losing"; break;
                case "--designer": cl.Designer = true; break;
                case "--play-road": cl.Road = true; break;
                case "verify-levels" or "serve-remote" or "notifications" when cl.Command is null: cl.Command = a; break;
                case "--remote":
                    cl.Remote = Next();
                    if (CragRescue.Engine.Net.Http.CheckUrl(cl.Remote, out _) is string bad) throw new FormatException($"--remote {cl.Remote}: {bad}");
                    break;
                case "--offline": cl.Offline = true; break;
                case "--dir": cl.ServeDir = Next(); break;
                case "--port":
                    cl.Port = NextInt();
                    if (cl.Port is < 0 or > 65535) throw new FormatException("--port needs a port from 0 to 65535");
                    break;
                case var n when cl.Command == "verify-levels" && int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lv): cl.Levels.Add(lv); break;
                case "--headless": cl.Headless = true; break;
                case "--frames": cl.Frames = NextIn(1, int.MaxValue, "the number of frames"); break;
                case "--screenshot": cl.Screenshot = NextText(); break;
                case "--film": cl.Film = Next(); break;
                case "--film-every": cl.FilmEvery = Math.Max(1, NextInt()); break;
                case "--ads": cl.Ads = AdSettings(a, Next()); break;
                case "--ads-primary": cl.AdsPrimary = AdSettings(a, Next()); break;
                case "--ads-secondary": cl.AdsSecondary = AdSettings(a, Next()); break;
                case "--width": cl.Width = Math.Clamp(NextInt(), 320, 7680); break;
                case "--height": cl.Height = Math.Clamp(NextInt(), 240, 4320); break;
                case "--help" or "-h": cl.Help = true; break;
                default: throw new FormatException($"unknown option {a}");
            }
        }
        if (cl.Screenshot is not null && cl.Frames is null) cl.Frames = 60;
        return cl;
    }

    /// <summary>Why a screenshot cannot be written at <paramref name="path"/>, or null when it can. Asked before the
    /// window opens, so a mistyped path costs no run that ends without its picture.</summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path}: not a usable file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"--screenshot {path}: that is a folder, not a file name";
        string folder = Path.GetDirectoryName(full) ?? full;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot {path}: cannot write into {folder} ({e.Message})";
        }
        return null;
    }

    // Checked while parsing, so a mistyped setting stops the launch with its message.
    static string AdSettings(string option, string value)
    {
        try { _ = CragRescue.Platform.Ads.DesktopPrimaryNetwork.Defaults.With(value); }
        catch (FormatException e) { throw new FormatException($"{option}: {e.Message}"); }
        return value;
    }
}
