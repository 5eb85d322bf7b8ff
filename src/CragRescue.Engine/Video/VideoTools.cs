using System.ComponentModel;
using System.Diagnostics;

namespace CragRescue.Engine.Video;

/// <summary>
/// The external decoder: ffmpeg and ffprobe, run as child processes with argument lists (never a shell).
/// Where they are missing, videos cannot be prepared; that is said once per launch.
/// </summary>
public static class VideoTools
{
    [PerLaunch] static string? _ffmpeg;
    [PerLaunch] static string? _ffprobe;
    [PerLaunch] static bool _reportedMissing;

    /// <summary>The ffmpeg program (found on the PATH unless set).</summary>
    public static string Ffmpeg { get => _ffmpeg ?? "ffmpeg"; set => _ffmpeg = value; }

    public static string Ffprobe { get => _ffprobe ?? "ffprobe"; set => _ffprobe = value; }

    /// <summary>Starts <paramref name="program"/> with stdout piped; null (and a message) when it cannot start.</summary>
    internal static Process? Start(string program, IEnumerable<string> args, out string? error, bool readStdErr = true)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = readStdErr,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi)!;
            p.StandardInput.Close();
            error = null;
            return p;
        }
        catch (Exception e) when (e is Win32Exception or FileNotFoundException or InvalidOperationException)
        {
            error = $"{Path.GetFileName(program)} was not found ({e.Message})";
            return null;
        }
    }

    /// <summary>Logs that the decoder is missing, the first time only.</summary>
    internal static void ReportMissing(string error)
    {
        if (_reportedMissing) return;
        _reportedMissing = true;
        Log.Error("Videos cannot be prepared: " + error);
    }

    /// <summary>Ends a decoding process at once. The tools start no processes of their own, and killing a whole tree
    /// stops the process first and kills it after: a game quitting in between (a film still being prepared as the
    /// window closes) left the decoder stopped for good, holding the game's error output open.</summary>
    internal static void Kill(Process? p)
    {
        if (p is null) return;
        try { if (!p.HasExited) p.Kill(); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException) { }
        p.Dispose();
    }
}
