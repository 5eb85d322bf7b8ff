using System.Diagnostics;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>Makes a folder (and the files in it) impossible to write, for as long as it lives. Root may write
/// anywhere a mode allows, so as root the folder gets the immutable attribute instead of a mode.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    readonly string _path;
    readonly string[] _entries;
    bool _released;

    static bool IsRoot => Environment.UserName == "root";

    public ReadOnlyFolder(string path)
    {
        _path = path;
        _entries = Directory.GetFiles(path);
        if (IsRoot) Chattr("+i");
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        string probe = Path.Combine(path, "probe");
        bool writable;
        try { File.WriteAllText(probe, ""); File.Delete(probe); writable = true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { writable = false; }
        if (writable) { Dispose(); throw new InvalidOperationException($"{path} stays writable"); }
    }

    void Chattr(string flag)
    {
        foreach (var target in _entries.Prepend(_path))
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, target }) { RedirectStandardError = true })!;
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {target}: {p.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>Makes the folder writable again.</summary>
    public void Dispose()
    {
        if (_released) return;
        _released = true;
        if (IsRoot) Chattr("-i");
        else File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
