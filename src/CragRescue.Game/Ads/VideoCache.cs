using System.Text.RegularExpressions;
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Net;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// The downloaded in-house and mini videos: one file per slot in the data folder, named through the
/// preference keys "GameVideoFileName_i" and "MiniGameVideoFileName_i". Names come from the downloaded
/// configuration, so only a plain stem followed by ".MP4" ever becomes a path, and a download is written to a
/// temporary file that is moved into place whole: a killed or failed download never leaves a file that would
/// later count as cached.
/// </summary>
public static partial class VideoCache
{
    public const string GameKey = "GameVideoFileName_";
    public const string MiniKey = "MiniGameVideoFileName_";
    public const string Suffix = ".MP4";

    /// <summary>Largest video accepted; the shipped ones are well under 100 KB.</summary>
    public const long MaxVideoBytes = 8L * 1024 * 1024;

    /// <summary>A file name stem from a document: letters, digits, '-', '_' and inner dots, at most 64.</summary>
    public static bool IsStem(string? s) => s is not null && StemPattern().IsMatch(s) && !s.Contains("..");

    /// <summary>A stored file name: a checked stem followed by ".MP4".</summary>
    public static bool IsFileName(string? name)
        => name is not null && name.EndsWith(Suffix, StringComparison.Ordinal) && IsStem(name[..^Suffix.Length]);

    /// <summary>The stored file name of slot <paramref name="slot"/> (from 1) under <paramref name="key"/>; empty when none.</summary>
    public static string NameOf(string key, int slot) => Preferences.GetString(key + slot, "");

    /// <summary>The path of a stored file name inside the data folder, or null when the name is not one we write.</summary>
    public static string? PathOf(string fileName) => IsFileName(fileName) ? Application.DataFile(fileName) : null;

    /// <summary>The path of slot <paramref name="slot"/>'s file, or null when the slot has no usable name.</summary>
    public static string? SlotPath(string key, int slot) => PathOf(NameOf(key, slot));

    /// <summary>The file of slot <paramref name="slot"/> is there, whole.</summary>
    public static bool IsCached(string key, int slot) => SlotPath(key, slot) is { } p && File.Exists(p);

    /// <summary>Fetches <paramref name="url"/> and moves it into <paramref name="path"/>; the task never throws.</summary>
    public static Task<string?> Download(string url, string path) => Task.Run(() => Fetch(url, path));

    static async Task<string?> Fetch(string url, string path)
    {
        HttpResult result;
        // A request that breaks instead of answering (a malformed redirect, say) is a failed download.
        try { result = await Http.GetBytes(url, maxBytes: MaxVideoBytes).ConfigureAwait(false); }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or NotSupportedException) { return e.Message; }
        if (!result.Ok) return result.Error;
        var temp = path + ".part" + Environment.ProcessId;
        try
        {
            await File.WriteAllBytesAsync(temp, result.Bytes).ConfigureAwait(false);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { }
            return e.Message;
        }
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-](?:[A-Za-z0-9_.-]{0,62}[A-Za-z0-9_-])?$")]
    private static partial Regex StemPattern();
}
