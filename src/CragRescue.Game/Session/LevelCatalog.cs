using System.Collections.Concurrent;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Game.Boot;

namespace CragRescue.Game;

/// <summary>
/// Which level files can be played, for pages that show the levels without loading the level scene (the level
/// grid). Checking reads every level file, a few milliseconds each, so it runs in the background the first time it
/// is asked for, and a file's answer is kept for the process while the file stays as it is.
/// </summary>
public static class LevelCatalog
{
    static readonly ConcurrentDictionary<string, (DateTime Written, long Length, string? Problem)> Checked = new(StringComparer.Ordinal);

    [PerLaunch] static Task<string?[]>? _check;

    /// <summary>Starts checking the levels of <paramref name="contentDir"/> unless a check is under way or done.</summary>
    public static void Start(string contentDir) => _check ??= Task.Run(() => CheckAll(contentDir));

    /// <summary>Whether the answers are in.</summary>
    public static bool Ready => _check is { IsCompletedSuccessfully: true };

    /// <summary>Why level <paramref name="level"/> (from 1) cannot be played, or null when it can or the check is not finished.</summary>
    public static string? Problem(int level)
        => Ready && level >= 1 && level <= _check!.Result.Length ? _check.Result[level - 1] : null;

    static string?[] CheckAll(string contentDir)
    {
        var problems = new string?[LevelVerifier.CountLevels(contentDir)];
        for (int i = 0; i < problems.Length; i++) problems[i] = Check(contentDir, i + 1);
        return problems;
    }

    static string? Check(string contentDir, int level)
    {
        string name = LevelVerifier.LevelFile(level);
        var file = new FileInfo(Path.Combine(contentDir, name + ".json"));
        if (Checked.TryGetValue(file.FullName, out var known) && known.Written == file.LastWriteTimeUtc && known.Length == file.Length)
            return known.Problem;
        string? problem = null;
        try { Prefabs.Validate(contentDir, name); }
        catch (DataException e) { problem = e.Message; }
        Checked[file.FullName] = (file.LastWriteTimeUtc, file.Length, problem);
        return problem;
    }
}
