namespace CragRescue.Engine;

/// <summary>How a launch is set up by its host (the window, the headless host or a test).</summary>
public sealed class RuntimeOptions
{
    /// <summary>The user's data folder; null keeps preferences in memory and writes no log file (tests).</summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string ContentDir { get; init; } = ContentLocator.Find();
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public bool Headless { get; init; } = true;
    /// <summary>Whether a frame waits for background scene reads to finish (default: in headless launches,
    /// so tests and level checks see loads take the same frames on any machine).</summary>
    public bool? WaitForBackgroundLoads { get; init; }
    /// <summary>Most physics steps in one frame, so a long hitch cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}

/// <summary>Finds the content folder next to the executable or up the source tree.</summary>
public static class ContentLocator
{
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("CRAGRESCUE_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        return Up(static _ => true) ?? Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The content folder of the source tree (the folder holding <paramref name="treeMarker"/>) the
    /// executable was built in, rather than the copy the build placed beside it; null when it runs from elsewhere
    /// or CRAGRESCUE_CONTENT names a folder.</summary>
    public static string? FindInSourceTree(string treeMarker)
    {
        if (Environment.GetEnvironmentVariable("CRAGRESCUE_CONTENT") is { Length: > 0 }) return null;
        return Up(d => File.Exists(Path.Combine(d.FullName, treeMarker)));
    }

    // The nearest content folder up from the executable whose parent folder passes the test.
    static string? Up(Func<DirectoryInfo, bool> accept)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "scenes.json")) && accept(d)) return c;
        }
        return null;
    }
}
