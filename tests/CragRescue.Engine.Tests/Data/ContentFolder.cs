/*
 * Gives a test a directory with a fresh GUID name under the system temp path, filled through
 * chained With calls and removed on Dispose.
 */
namespace CragRescue.Engine.Tests.Data;

/// <summary>A throwaway content folder for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "cr-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder() => Directory.CreateDirectory(Dir);

    public ContentFolder With(string relative, string text)
    {
        var full = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, is ignored; other exceptions reach the
        // test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
