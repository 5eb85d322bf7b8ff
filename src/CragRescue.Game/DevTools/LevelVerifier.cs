using System.Globalization;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Boot;

/// <summary>
/// Plays every level headlessly from a fresh store with the swipes recorded in its file, and proves that
/// the recorded solution wins and that the losing variation (where the level has one) loses.
/// </summary>
public static class LevelVerifier
{
    /// <summary>One recorded swipe: game seconds after the level starts, and world points through the camera.</summary>
    public sealed record Swipe(float At, Vector3 From, Vector3 To, int Frames);

    /// <summary>What a run is expected to end in: "win", "dead" (killed) or "stuck" (neither, by the time limit).</summary>
    public sealed record Plan(string Expect, IReadOnlyList<Swipe> Swipes, float Timeout);

    public sealed record Outcome(bool Won, bool Died, float Seconds, string Detail);

    public sealed record LevelResult(int Level, bool Passed, string Line);

    public static string LevelFile(int level) => "levels/level" + level.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The levels that have a file, counted from 1 without gaps.</summary>
    public static int CountLevels(string contentDir)
    {
        int n = 0;
        while (File.Exists(Path.Combine(contentDir, LevelFile(n + 1) + ".json"))) n++;
        return n;
    }

    public static (Plan? Solution, Plan? Losing) ReadPlans(string contentDir, int level)
    {
        var file = Prefabs.ReadFile(contentDir, LevelFile(level));
        return (ReadPlan(file["solution"], "win"), ReadPlan(file["losing"], "dead"));
    }

    /// <summary>A recorded plan as the level file gives it; one that cannot be followed throws <see cref="DataException"/>
    /// naming the file and the line.</summary>
    static Plan? ReadPlan(DataNode? n, string defaultExpect)
    {
        if (n is null) return null;
        if (n.Kind != DataKind.Object) throw Wrong(n, "a recorded plan is an object with \"swipes\"");
        var swipes = new List<Swipe>();
        var list = n["swipes"];
        if (list is not null && list.Kind != DataKind.Array) throw Wrong(list, "\"swipes\" must be an array");
        foreach (var s in list?.Items ?? Array.Empty<DataNode>())
        {
            if (s.Kind != DataKind.Object) throw Wrong(s, "a swipe is an object with \"from\" and \"to\"");
            swipes.Add(new Swipe(
                (float)Number(s["at"], 1.0, 0, 600, "at"),
                Point(s, "from"),
                Point(s, "to"),
                (int)Number(s["frames"], 16, 1, 600, "frames")));
        }
        var expect = n["expect"] is { } e ? (e.Kind == DataKind.String && e.AsString is "win" or "dead" or "stuck" ? e.AsString
            : throw Wrong(e, "\"expect\" is \"win\", \"dead\" or \"stuck\"")) : defaultExpect;
        float timeout = (float)Number(n["timeout"], 40.0, 1, 600, "timeout");
        return new Plan(expect, swipes, timeout);
    }

    static DataException Wrong(DataNode at, string reason) => new(at.File, at.Line, "recorded plan", reason);

    static double Number(DataNode? n, double absent, double min, double max, string what)
    {
        if (n is null) return absent;
        if (n.Kind != DataKind.Number || n.AsNumber < min || n.AsNumber > max)
            throw Wrong(n, $"\"{what}\" must be a number from {min} to {max}, not {n}");
        return n.AsNumber;
    }

    static Vector3 Point(DataNode swipe, string what)
    {
        var n = swipe[what] ?? throw Wrong(swipe, $"a swipe needs \"{what}\"");
        try { return (Vector3)ValueConverters.Convert(n, typeof(Vector3))!; }
        catch (FormatException e) { throw Wrong(n, $"\"{what}\": {e.Message}"); }
    }

    /// <summary>Plays one level once with <paramref name="plan"/> in a launch of its own.</summary>
    public static Outcome Play(int level, Plan plan, int? seed = null) => Play(level, plan, new PlayOptions { Seed = seed });

    /// <summary>How a play is run besides its plan.</summary>
    public sealed class PlayOptions
    {
        public int? Seed { get; init; }
        /// <summary>When given, each swipe starts on this frame (frames stepped since the clock started) instead of at its time.</summary>
        public IReadOnlyList<int>? StartFrames { get; init; }
        /// <summary>Receives the frame each swipe started on.</summary>
        public List<int>? StartedOn { get; init; }
        /// <summary>Steps one frame in place of <see cref="HeadlessHost.Step"/> (a benchmark times it).</summary>
        public Action<HeadlessHost>? Step { get; init; }
    }

    public static Outcome Play(int level, Plan plan, PlayOptions options)
    {
        var startFrames = options.StartFrames;
        var dir = Path.Combine(Path.GetTempPath(), "cr-verify-" + Guid.NewGuid().ToString("N"));
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            using var host = StartLevel(level, dir, options.Seed);
            float start = Time.GameTime;
            int next = 0, frame = 0;
            float limit = start + plan.Timeout;
            while (Time.GameTime < limit)
            {
                while (next < plan.Swipes.Count && host.Input.PendingSteps == 0
                       && (startFrames is null ? Time.GameTime - start >= plan.Swipes[next].At : frame >= startFrames[next]))
                {
                    var s = plan.Swipes[next++];
                    options.StartedOn?.Add(frame);
                    host.SwipeWorld(s.From, s.To, s.Frames);
                }
                if (options.Step is { } step) step(host); else host.Step();
                frame++;
                var ch = CharacterController.instance;
                if (ch is null) return new Outcome(false, false, 0, "the level has no character");
                if (ch.myPlayerState == CharacterController.PlayerState.reachDestination)
                    return new Outcome(true, false, Time.GameTime - start, "reached the finish");
                if (ch.myPlayerState == CharacterController.PlayerState.dead && plan.Expect != "win")
                    return new Outcome(false, true, Time.GameTime - start, "died");
                if (ch.myPlayerState == CharacterController.PlayerState.dead && next >= plan.Swipes.Count)
                    return new Outcome(false, true, Time.GameTime - start, "died at " + Where(ch));
            }
            var state = CharacterController.instance?.myPlayerState.ToString() ?? "none";
            return new Outcome(false, false, plan.Timeout, $"time ran out ({state} at {Where(CharacterController.instance)})");
        }
        finally
        {
            Log.EchoToConsole = echo;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string Where(CharacterController? ch)
    {
        if (ch is null) return "?";
        var p = ch.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture, $"({p.X:F1}, {p.Y:F1})");
    }

    /// <summary>A fresh launch whose store says <paramref name="level"/> is the highest unlocked, in the level scene.</summary>
    public static HeadlessHost StartLevel(int level, string dataDir, int? seed = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDir = dataDir, Seed = seed });
        GameSetup.Configure(host.Runtime);
        Preferences.SetInt(GameEnums.levelUnlocked, level);
        host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
        host.Step();
        return host;
    }

    /// <summary>Checks every level; writes one line per level and a summary; true when all passed.</summary>
    public static bool VerifyAll(string contentDir, TextWriter output, IEnumerable<int>? only = null)
    {
        int count = CountLevels(contentDir);
        int passed = 0, failed = 0;
        foreach (int level in only ?? Enumerable.Range(1, count))
        {
            LevelResult r;
            try { r = Verify(contentDir, level); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One level that cannot even be played must not stop the check of the others.
                r = new LevelResult(level, false, $"level {level:00}: FAIL {e.GetType().Name}: {e.Message}");
            }
            output.WriteLine(r.Line);
            if (r.Passed) passed++; else failed++;
        }
        output.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0;
    }

    /// <summary>A solution that wins only on its exact frames wins by luck, and a one-frame change anywhere in the
    /// game breaks it: it must still win with every stroke one frame earlier, and one frame later.</summary>
    static string? MarginFault(int level, Plan solution, IReadOnlyList<int> startedOn)
    {
        foreach (int shift in new[] { -1, 1 })
        {
            var frames = startedOn.Select(f => Math.Max(0, f + shift)).ToArray();
            var o = Play(level, solution, new PlayOptions { StartFrames = frames });
            if (!o.Won)
                return $"solution does not win with its strokes one frame {(shift < 0 ? "earlier" : "later")}: {o.Detail}";
        }
        return null;
    }

    public static LevelResult Verify(string contentDir, int level)
    {
        string name = "level " + level.ToString("00", CultureInfo.InvariantCulture);
        (Plan? solution, Plan? losing) plans;
        try
        {
            // A level file that does not check is left out of the level scene: say why, rather than play another level.
            using (new HeadlessHost(new RuntimeOptions { ContentDir = contentDir })) Prefabs.Validate(contentDir, LevelFile(level));
            plans = ReadPlans(contentDir, level);
        }
        catch (DataException e) { return new LevelResult(level, false, $"{name}: FAIL {e.Message}"); }
        if (plans.solution is null) return new LevelResult(level, false, $"{name}: FAIL no recorded solution");

        var startedOn = new List<int>();
        var win = Play(level, plans.solution, new PlayOptions { StartedOn = startedOn });
        if (!win.Won) return new LevelResult(level, false, $"{name}: FAIL solution did not win: {win.Detail}");
        if (MarginFault(level, plans.solution, startedOn) is { } fault) return new LevelResult(level, false, $"{name}: FAIL {fault}");
        string line = string.Create(CultureInfo.InvariantCulture, $"{name}: ok, won in {win.Seconds:F1} s");
        if (plans.losing is { } lose)
        {
            var o = Play(level, lose);
            bool ok = lose.Expect switch
            {
                "dead" => o.Died,
                "stuck" => !o.Won && !o.Died,
                _ => !o.Won,
            };
            if (!ok) return new LevelResult(level, false, $"{name}: FAIL losing variation ({lose.Expect}) ended: {o.Detail}");
            line += string.Create(CultureInfo.InvariantCulture, $"; losing variation {o.Detail} ({o.Seconds:F1} s)");
        }
        return new LevelResult(level, true, line);
    }
}
