namespace CragRescue.Engine.Device;

/// <summary>Where the launch keeps its files, and the few facts about how it runs that game code asks for.</summary>
public static class Application
{
    [PerLaunch] static string? _scratchData;

    /// <summary>The user's data folder of this launch (created if missing). A launch without one (tests) gets
    /// a fresh temporary folder, so nothing it writes lands among real saves.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var dir = GameRuntime.Current.Options.DataDir;
            if (dir is null) return _scratchData ??= Directory.CreateTempSubdirectory("crag-rescue-data-").FullName;
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The read-only content folder (scenes, sounds, videos shipped with the game).</summary>
    public static string ContentPath => GameRuntime.Current.Options.ContentDir;

    public static bool IsHeadless => GameRuntime.Current.Options.Headless;

    /// <summary>
    /// The path of a plain file name inside the data folder, or null when the name could lead anywhere else:
    /// names from downloaded configuration ("GameVideoFileName_1") must stay file names, never paths.
    /// </summary>
    public static string? DataFile(string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Length > 200) return null;
        if (fileName is "." or ".." || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        if (fileName.Contains('/') || fileName.Contains('\\') || fileName.StartsWith('.') || fileName.Any(char.IsControl)) return null;
        var root = PersistentDataPath;
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        return Path.GetDirectoryName(full) == root.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }

    /// <summary>Ends the launch after this frame, as closing the window does (progress is already on disk;
    /// the store closes cleanly and the process exits 0).</summary>
    public static void Quit() => GameRuntime.Current.RequestQuit();

    /// <summary>Opens a web or store link in the desktop's browser (see <see cref="Urls.Open"/>).</summary>
    public static bool OpenURL(string url) => Urls.Open(url);
}
