using System.Diagnostics;

namespace CragRescue.Engine.Tests.Video;

/// <summary>Tiny MP4 files made with ffmpeg once per test run, in a folder that tests use as the data folder.</summary>
public sealed class VideoFiles : IDisposable
{
    public static readonly bool HaveFfmpeg = Probe();

    public string Folder { get; } = Directory.CreateTempSubdirectory("cr-video-").FullName;

    /// <summary>64 × 48, 10 frames a second, 1 s, with a 440 Hz tone.</summary>
    public string WithSound => Path.Combine(Folder, "tone.mp4");
    /// <summary>32 × 32, 20 frames a second, 0.5 s, no sound.</summary>
    public string Silent => Path.Combine(Folder, "silent.mp4");
    /// <summary>Text with a video's name.</summary>
    public string Bogus => Path.Combine(Folder, "bogus.mp4");

    public VideoFiles()
    {
        File.WriteAllText(Bogus, "this is not a film");
        if (!HaveFfmpeg) return;
        Make(WithSound, "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
            "-t", "1", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest");
        Make(Silent, "-f", "lavfi", "-i", "testsrc=size=32x32:rate=20", "-t", "0.5", "-c:v", "libx264", "-pix_fmt", "yuv420p");
    }

    static void Make(string path, params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y" }.Concat(args).Append(path)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make a test video: " + err);
    }

    static bool Probe()
    {
        try
        {
            var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-version");
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception) { return false; }
    }

    public void Dispose() => Directory.Delete(Folder, true);
}

/// <summary>A fact that needs ffmpeg; skipped where it is not installed (CI installs it).</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute() { if (!VideoFiles.HaveFfmpeg) Skip = "ffmpeg is not installed"; }
}

public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() { if (!VideoFiles.HaveFfmpeg) Skip = "ffmpeg is not installed"; }
}
