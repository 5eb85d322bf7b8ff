using Xunit;

namespace CragRescue.TestSupport;

/// <summary>Where xvfb-run is, if it is installed: tests that open a real window run under it.</summary>
public static class Xvfb
{
    public static readonly string? Path = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => System.IO.Path.Combine(d, "xvfb-run"))
        .FirstOrDefault(File.Exists);

    internal const string Missing = "xvfb-run is not installed: window tests skipped (apt-get install xvfb)";
}

/// <summary>A test that needs a display: it runs under xvfb-run and is skipped, saying why, where that
/// is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Xvfb.Path is null) Skip = Xvfb.Missing;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Xvfb.Path is null) Skip = Xvfb.Missing;
    }
}
