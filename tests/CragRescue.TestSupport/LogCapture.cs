using CragRescue.Engine;

namespace CragRescue.TestSupport;

/// <summary>Turns on the in-memory log for a test assembly, so tests can ask <see cref="Log.Contains"/> what a
/// launch reported. The shipped game never does: it would hold thousands of lines nobody reads.</summary>
public static class LogCapture
{
    public static void Install() => Log.Capture = true;
}
