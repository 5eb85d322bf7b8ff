namespace CragRescue.Bench;

/// <summary>One benchmark; Program finds every implementation and runs those named on the command line.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line ("core", "physics", "render").</summary>
    string Name { get; }

    /// <summary>Whether it needs a display (run under xvfb-run).</summary>
    bool NeedsWindow => false;

    /// <summary>Runs and prints its results to the console.</summary>
    void Run();
}
