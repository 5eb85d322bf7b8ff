using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CragRescue.Engine.Prefs;

/// <summary>
/// Opens a launch's preference store, and makes sure that opening it can never stop the game from starting:
/// a file whose preference table cannot be read is moved aside (kept for the user) and replaced by an empty store;
/// a file that can be read but not written plays with its values; a folder or file that cannot be used at all
/// leaves the launch with preferences in memory (and says so through the store's save problem).
/// </summary>
internal static class PreferenceStoreFactory
{
    // The file's own companions: SQLite pairs them with the database by name, so they move together.
    static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>Opens the launch's store in the data folder.</summary>
    public static IPreferenceStore Open(string dataDir)
    {
        string path;
        try
        {
            string folder = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The data folder {dataDir} cannot hold preferences ({e.Message}); this launch keeps them in memory only.");
            return new MemoryPreferenceStore($"the data folder {dataDir} cannot hold preferences");
        }

        string? damage;
        try { return SqlitePreferenceStore.Open(path); }
        catch (Exception e) when (DamageOf(e) is string reason) { damage = reason; }
        catch (Exception e) when (IsOpenFailure(e))
        {
            // Not damage (a lock, a permission): the file may be perfectly good, so it is left alone.
            Log.Error($"The preference file {path} cannot be opened ({e.Message}); this launch keeps preferences in memory only and leaves the file untouched.");
            return new MemoryPreferenceStore($"the preference file cannot be opened ({e.Message})");
        }

        string kept;
        try { kept = MoveAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference file {path} is damaged ({damage}) and could not be moved aside ({e.Message}); this launch keeps preferences in memory only.");
            return new MemoryPreferenceStore($"the damaged preference file cannot be moved aside ({e.Message})");
        }
        Log.Error($"The preference file {path} is damaged ({damage}); it was kept as {kept} and this launch starts with empty preferences.");

        try { return SqlitePreferenceStore.Open(path); }
        catch (Exception e) when (DamageOf(e) is not null || IsOpenFailure(e))
        {
            Log.Error($"A new preference file {path} cannot be created ({e.Message}); this launch keeps preferences in memory only.");
            return new MemoryPreferenceStore($"a new preference file cannot be created ({e.Message})");
        }
    }

    /// <summary>Why the exception means the file itself is bad, or null when it means something else.</summary>
    static string? DamageOf(Exception e) => e switch
    {
        DamagedPreferenceFileException d => d.Message,
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB } s => s.Message,
        _ => null,
    };

    static bool IsOpenFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    /// <summary>Renames the file (or folder) and its companions with a time stamp; returns the new name.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "Z";
        string target = $"{path}.broken-{stamp}";
        for (int n = 2; Taken(target); n++) target = $"{path}.broken-{stamp}-{n}";

        // Companions first: a fresh file must never meet the old file's log, which SQLite would replay into it.
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        if (Directory.Exists(path)) Directory.Move(path, target);
        else if (File.Exists(path)) File.Move(path, target);
        return target;
    }

    static bool Taken(string target) =>
        File.Exists(target) || Directory.Exists(target) || Companions.Any(s => File.Exists(target + s));
}
