namespace CragRescue.Game.Tests.Boot;

/// <summary>A test that runs the game's window under xvfb-run; skipped, saying why, where that is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public static readonly string? XvfbRun = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "xvfb-run"))
        .FirstOrDefault(File.Exists);

    public WindowFactAttribute()
    {
        if (XvfbRun is null) Skip = "xvfb-run is not installed: window tests skipped (apt-get install xvfb)";
    }
}
