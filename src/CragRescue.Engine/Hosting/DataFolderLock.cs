namespace CragRescue.Engine.Hosting;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy is already playing in: two copies would each
/// save their own coins over the other's. The lock is a file held open with no sharing; the system lets go of it
/// when the process ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    readonly FileStream? _file;

    DataFolderLock(FileStream? file) => _file = file;

    /// <summary>Takes the folder's lock; null with the reason in <paramref name="refusal"/> when another copy holds it.
    /// A folder where the lock cannot even be made (one that cannot be written) is not refused: nothing can be saved
    /// there by any copy, and the game says so itself.</summary>
    public static DataFolderLock? TryTake(string dataDir, out string? refusal)
    {
        refusal = null;
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderLock(null);
        }
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path) && HeldElsewhere(path))
        {
            refusal = $"Another copy of the game is already running with the data folder {Path.GetDirectoryName(path)}. "
                + "Close it first, or give this one its own folder with --data-dir: two copies would save over each other's progress.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    // The open failed on a lock file that is there: if it can still be read, the failure was the other copy's lock
    // and not a folder we may not write to.
    static bool HeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose() => _file?.Dispose();
}
