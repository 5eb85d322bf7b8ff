namespace CragRescue.Engine.Video;

/// <summary>Which files a video player may open: MP4 files inside the content folder or the data folder.</summary>
public static class MediaPaths
{
    static readonly string[] Extensions = { ".mp4", ".m4v", ".mov" };

    /// <summary>The full path of <paramref name="url"/> (a path, relative to the content folder, or a file: URL),
    /// or null with the reason it may not be played.</summary>
    public static string? Resolve(string? url, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "no video file given"; return null; }
        string path = url.Trim();
        if (path.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(path, UriKind.Absolute, out var u) || !u.IsFile) { reason = "not a file address"; return null; }
            path = u.LocalPath;
        }
        else if (path.Contains("://")) { reason = "only local files are played"; return null; }
        if (path.Any(char.IsControl)) { reason = "the path holds control characters"; return null; }

        var rt = GameRuntime.Current;
        string full;
        try { full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(rt.Options.ContentDir, path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { reason = "not a valid path"; return null; }

        if (!Extensions.Contains(Path.GetExtension(full).ToLowerInvariant())) { reason = "only MP4 videos are played"; return null; }
        var roots = new List<string> { rt.Options.ContentDir };
        roots.Add(Device.Application.PersistentDataPath);
        if (!roots.Any(r => Inside(full, r))) { reason = "the file is outside the content and data folders"; return null; }
        if (!File.Exists(full)) { reason = "no such file"; return null; }
        return full;
    }

    static bool Inside(string full, string root)
    {
        var r = Path.GetFullPath(root);
        if (!r.EndsWith(Path.DirectorySeparatorChar)) r += Path.DirectorySeparatorChar;
        return full.StartsWith(r, StringComparison.Ordinal);
    }
}
