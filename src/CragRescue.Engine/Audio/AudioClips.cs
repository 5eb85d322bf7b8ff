using System.Collections.Concurrent;

namespace CragRescue.Engine.Audio;

/// <summary>
/// Clips by name, for scene files and sound setup: a name registered with a recipe (the game registers its
/// synthesised sounds at start-up), or a path of a WAVE file inside the content folder ("sounds/jump.wav").
/// Clips never change, so each is made or read once per process and shared.
/// </summary>
public static class AudioClips
{
    static readonly ConcurrentDictionary<string, Func<AudioClip>> Recipes = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> Made = new(StringComparer.Ordinal);
    [PerLaunch] static HashSet<string>? _reported;

    /// <summary>Registers (or replaces) a named recipe; the clip is made the first time it is asked for.</summary>
    public static void Register(string name, Func<AudioClip> recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Recipes[name] = recipe;
        Made.TryRemove(name, out _);
    }

    public static bool IsRegistered(string name) => Recipes.ContainsKey(name);

    /// <summary>The clip of that name, or null (logged once per launch) when there is none or its file is bad.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Recipes.TryGetValue(name, out var recipe))
            return Made.GetOrAdd(name, _ => new Lazy<AudioClip?>(() => Make(name, recipe))).Value;
        if (!IsFileName(name))
        {
            Report(name, $"no sound named '{name}'");
            return null;
        }
        string? path = ContentPath(name);
        if (path is null)
        {
            Report(name, $"sound file '{name}' is not inside the content folder");
            return null;
        }
        var clip = Made.GetOrAdd(path, p => new Lazy<AudioClip?>(() => Read(p))).Value;
        if (clip is null) Report(name, $"sound file '{name}' could not be read");
        return clip;
    }

    /// <summary>Starts reading the sound files <paramref name="names"/> (paths under <paramref name="contentDir"/>) on
    /// worker threads; a later <see cref="Get"/> of one takes it, waiting if its reading is still under way. For a
    /// launch about to name many files at once: read one after another, they are most of its first scene's reading.</summary>
    public static void ReadAhead(string contentDir, IEnumerable<string> names)
    {
        string root = Path.GetFullPath(contentDir);
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        foreach (var name in names)
        {
            string full = Path.GetFullPath(Path.Combine(root, name));
            if (!IsFileName(name) || !full.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var clip = Made.GetOrAdd(full, p => new Lazy<AudioClip?>(() => Read(p)));
            if (!clip.IsValueCreated) ThreadPool.QueueUserWorkItem(static c => _ = c.Value, clip, preferLocal: false);
        }
    }

    static bool IsFileName(string name) => name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether <paramref name="name"/> names a sound file inside the content folder (there or not), rather
    /// than a registered sound or a path that would leave the folder.</summary>
    public static bool IsContentFile(string name) => IsFileName(name) && ContentPath(name) is not null;

    static readonly ConcurrentDictionary<string, AudioClip> Silent = new(StringComparer.Ordinal);

    /// <summary>A short clip of silence standing in for the sound file <paramref name="name"/>, which cannot be read.</summary>
    public static AudioClip Silence(string name) => Silent.GetOrAdd(name, static n => new AudioClip(n + " (silent)", new float[2205], 1, 22050));

    static AudioClip? Make(string name, Func<AudioClip> recipe)
    {
        try { return recipe(); }
        catch (Exception e) { Log.Error($"sound '{name}' could not be made: {e.Message}"); return null; }
    }

    static AudioClip? Read(string path)
    {
        try { return WavCodec.Load(path); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    static string? ContentPath(string relative)
    {
        string root = Path.GetFullPath(GameRuntime.HasCurrent ? GameRuntime.Current.Options.ContentDir : ContentLocator.Find());
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    // Scenes may be read in the background, so a report can come from another thread.
    static readonly object ReportGate = new();

    static void Report(string name, string text)
    {
        lock (ReportGate)
        {
            _reported ??= new HashSet<string>();
            if (!_reported.Add(name)) return;
        }
        Log.Error(text);
    }
}
