using CragRescue.Engine;

namespace CragRescue.Game.Tests.Content;

/// <summary>
/// The game's real content folder seen through links, with a few files of it replaced or removed: a player's
/// install with one damaged file. Only the folders on the way to a changed file are real; everything else
/// links to the shipped content, so a copy costs nothing.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    static readonly string Shipped = ContentLocator.Find();

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "cr-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy() => LinkChildren(Shipped, Dir);

    /// <summary>The shipped text of a content file.</summary>
    public static string Original(string relative) => File.ReadAllText(Path.Combine(Shipped, relative));

    public void Write(string relative, string text) => File.WriteAllText(Open(relative), text);

    public void WriteBytes(string relative, byte[] bytes) => File.WriteAllBytes(Open(relative), bytes);

    public void Remove(string relative) => File.Delete(Open(relative));

    /// <summary>Makes every folder on the way to <paramref name="relative"/> real and drops the file's link.</summary>
    string Open(string relative)
    {
        string here = Dir, from = Shipped;
        var parts = relative.Split('/');
        foreach (var folder in parts[..^1])
        {
            here = Path.Combine(here, folder);
            from = Path.Combine(from, folder);
            if (new DirectoryInfo(here).LinkTarget is not null)
            {
                Directory.Delete(here);
                LinkChildren(from, here);
            }
        }
        string file = Path.Combine(here, parts[^1]);
        if (File.Exists(file)) File.Delete(file);
        return file;
    }

    static void LinkChildren(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.GetFileSystemEntries(from))
        {
            string target = Path.Combine(to, Path.GetFileName(entry));
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }

    public void Dispose()
    {
        // Links are removed, never followed: the shipped files stay as they are.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
