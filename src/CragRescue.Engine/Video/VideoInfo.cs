/*
 * Runs ffprobe on a media file and turns its JSON answer into the facts a player needs before
 * decoding. Probe owns the child process from start to kill and hands the text to Parse, which
 * accepts or refuses the file. Refusals come back as null with a reason, while cancellation leaves
 * Probe as an exception that the player's worker catches.
 */
using System.Globalization;
using System.Text.Json;

namespace CragRescue.Engine.Video;

/// <summary>What ffprobe says about a file: picture size, frame rate, length and whether it has sound.</summary>
internal sealed record VideoInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio)
{
    /// <summary>
    /// Bounds the decoder's frame buffer, which is Width * Height * 4 computed as an int: 4096 x
    /// 4096 gives 67,108,864 bytes.
    /// </summary>
    public const int MaxSide = 4096;

    /// <summary>Probes <paramref name="path"/>; null with the reason when it is not a playable video.</summary>
    public static VideoInfo? Probe(string path, CancellationToken cancel, out string? error, out bool toolMissing)
    {
        toolMissing = false;
        var p = VideoTools.Start(VideoTools.Ffprobe, new[]
        {
            "-v", "error", "-protocol_whitelist", "file", "-f", "mov",
            "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:format=duration",
            "-of", "json", path,
        }, out error);
        // A null process means the program could not start; the flag makes the player report it
        // once per launch instead of once per file.
        if (p is null) { toolMissing = true; return null; }
        try
        {
            // Both pipes are drained before the wait, since a child blocked on a full pipe would
            // not exit.
            var stderr = p.StandardError.ReadToEndAsync(cancel);
            var json = p.StandardOutput.ReadToEndAsync(cancel);
            if (!p.WaitForExit(10_000)) { error = "the video probe took too long"; return null; }
            cancel.ThrowIfCancellationRequested();
            if (p.ExitCode != 0)
            {
                error = "not a playable video: " + FirstLine(stderr.Result);
                return null;
            }
            return Parse(json.Result, out error);
        }
        finally { VideoTools.Kill(p); }
    }

    internal static VideoInfo? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            int w = 0, h = 0;
            double fps = 0;
            bool audio = false, video = false;
            foreach (var s in doc.RootElement.GetProperty("streams").EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                if (type == "audio") audio = true;
                // Only the first video stream sets size and rate; later ones are skipped.
                if (type != "video" || video) continue;
                video = true;
                w = s.TryGetProperty("width", out var wv) ? wv.GetInt32() : 0;
                h = s.TryGetProperty("height", out var hv) ? hv.GetInt32() : 0;
                fps = Rate(s, "avg_frame_rate");
                if (fps <= 0) fps = Rate(s, "r_frame_rate");
            }
            double duration = 0;
            if (doc.RootElement.TryGetProperty("format", out var f) && f.TryGetProperty("duration", out var d))
                double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out duration);
            if (!video) { error = "the file has no picture"; return null; }
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { error = $"picture size {w}x{h} is not supported"; return null; }
            // Written as a negated range so that NaN is refused too, as with the duration below,
            // which stays 0 when absent or unparsable.
            if (!(fps > 0 && fps <= 240)) { error = $"frame rate {fps} is not supported"; return null; }
            if (!(duration > 0)) { error = "the video has no length"; return null; }
            return new VideoInfo(w, h, fps, duration, audio);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = "the video probe answered nonsense";
            return null;
        }
    }

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97. "0/0" fails both parses
    /// and gives 0, which makes Parse try the other rate field.
    /// </summary>
    static double Rate(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dd) && dd > 0) return n / dd;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
    }

    static string FirstLine(string s)
    {
        // Picks the last non-blank line of the error output.
        var lines = s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "unreadable" : lines[^1];
    }
}
