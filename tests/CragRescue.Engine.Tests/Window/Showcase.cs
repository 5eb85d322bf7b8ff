/*
 * Runs the built sample as a separate process inside a virtual display and returns its exit code
 * and printed text. Run asks SampleDll for the program, which must already be built, and needs
 * Xvfb.Path to be set.
 */
using System.Diagnostics;

namespace CragRescue.Engine.Tests.Window;

/// <summary>The renderer's showcase, run in a virtual display by the window tests.</summary>
public static class Showcase
{
    /// <summary>The renderer's showcase as built beside these tests (same configuration).</summary>
    public static string SampleDll()
    {
        var here = AppContext.BaseDirectory;
        // Climbs from the test output folder until the solution file is found; past the root, dir
        // becomes null.
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "CragRescue.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("cannot find the repository above " + here);
        string config = here.Contains($"{System.IO.Path.DirectorySeparatorChar}Release{System.IO.Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = System.IO.Path.Combine(dir.FullName, "samples", "CragRescue.RenderSample", "bin", config, "net10.0", "CragRescue.RenderSample.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the showcase is not built at {dll}");
        return dll;
    }

    /// <summary>Runs the showcase in a virtual display; returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(string arguments, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(Xvfb.Path!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The screen setting is one argument, spaces included; what follows it is the command to
        // run.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", SampleDll() }) psi.ArgumentList.Add(a);
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained during the wait, since a full one would block the game until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The game runs below the started process, so the whole tree has to be ended.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout.TotalSeconds} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
