using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Game;
using CragRescue.Platform.Remote;

namespace CragRescue.Bench;

/// <summary>
/// What the remote configuration costs the main thread: parsing and reading both shipped documents, and a
/// whole launch's load over HTTP from the embedded server (documents, pictures, mini videos), frame by frame.
/// The goal: both documents read in under 50 ms of the main thread, and no frame stalled by a download.
/// </summary>
public sealed class RemoteConfigBenchmark : IBenchmark
{
    public string Name => "remote";

    public void Run()
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        var shipped = Path.Combine(ContentLocator.Find(), RemoteFolder.ShippedFolder);
        var common = File.ReadAllText(Path.Combine(shipped, XMLLoadHandler.CommonDocument));
        var menu = File.ReadAllText(Path.Combine(shipped, "Casual.xml"));
        try
        {
            // Parsing and reading alone, in a launch with nothing to fetch (the offline switch stops the fetches
            // the reading would start, so only the reading is timed).
            var times = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                using var host = new HeadlessHost();
                CragRescue.Engine.Net.Network.Override = CragRescue.Engine.Net.NetworkReachability.NotReachable;
                var (_, xml) = Objects();
                host.Step();
                var sw = Stopwatch.StartNew();
                xml.MainNode = XMLLoadHandler.Parse(common).DocumentElement;
                xml.ReadAllCommonXmlData();
                xml.MainMenuAdNode = XMLLoadHandler.Parse(menu).DocumentElement;
                xml.ReadMenuAdXmlData();
                sw.Stop();
                if (!xml.IsXmlDataLoaded) throw new InvalidOperationException("the shipped common document did not read to its end");
                if (i >= 10) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"  parse + read both documents: median {times[times.Count / 2]:F2} ms, worst {times[^1]:F2} ms (goal < 50 ms)");

            // A launch with a data folder pays for its store's first frames once per process (about 30 ms here);
            // that is the engine's, not the loader's, so it is spent before the loads are timed.
            var warmData = Directory.CreateTempSubdirectory("cr-bench-remote-").FullName;
            using (var warm = new HeadlessHost(new RuntimeOptions { DataDir = warmData }))
            {
                CragRescue.Engine.Prefs.Preferences.SetString("warm", "up");
                warm.Step(6);
            }
            try { Directory.Delete(warmData, true); } catch (IOException) { }

            // A whole load over HTTP, as a launch does it.
            for (int run = 0; run < 3; run++)
            {
                var data = Directory.CreateTempSubdirectory("cr-bench-remote-").FullName;
                using var server = RemoteServer.Start(shipped);
                using (var host = new HeadlessHost(new RuntimeOptions { DataDir = data }))
                {
                    RemoteFolder.Use(server.BaseUrl.AbsoluteUri);
                    var (ads, xml) = Objects();
                    var frames = new List<double>();
                    var wall = Stopwatch.StartNew();
                    int quiet = 0;
                    while (quiet < 3 && wall.Elapsed < TimeSpan.FromSeconds(20))
                    {
                        var f = Stopwatch.StartNew();
                        host.Step();
                        frames.Add(f.Elapsed.TotalMilliseconds);
                        quiet = xml.PendingRequests == 0 && frames.Count > 2 ? quiet + 1 : 0;
                        Thread.Sleep(1);
                    }
                    var idle = new List<double>();
                    for (int i = 0; i < 30; i++) { var f = Stopwatch.StartNew(); host.Step(); idle.Add(f.Elapsed.TotalMilliseconds); }
                    idle.Sort();
                    double baseline = idle[idle.Count / 2];
                    double extra = frames.Sum(t => Math.Max(0, t - baseline));
                    if (Environment.GetEnvironmentVariable("BENCH_FRAMES") is not null)
                        Console.WriteLine("    frames: " + string.Join(" ", frames.Select(t => t.ToString("F1"))));
                    Console.WriteLine($"  load over HTTP ({(run == 0 ? "cold" : "warm")}): {wall.Elapsed.TotalMilliseconds:F0} ms wall, {frames.Count} frames, " +
                                      $"main thread {extra:F1} ms above idle, longest frame {frames.Max():F1} ms; " +
                                      $"{ads.MenuAdTextures.Count(t => t is not null)} menu ads, {ads.MgImgList.Count(s => s is not null)} more-games pictures, {ads.MiniGameAdsDownloadedIndexList.Count} mini videos");
                }
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        finally { Log.EchoToConsole = echo; }
    }

    static (AdManager, XMLLoadHandler) Objects()
    {
        var o = new SceneObject("AdManager");
        var ads = o.AddComponent<AdManager>();
        AdManager.instance ??= ads;
        ads.Game_Category = AdManager.GameCategory.Casual;
        ads.MenuAdUrl = "Casual.xml";
        o.AddComponent<AllAdsHandler>();
        return (ads, o.AddComponent<XMLLoadHandler>());
    }
}
