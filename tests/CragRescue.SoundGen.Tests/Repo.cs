/*
 * Finds the repository by climbing from the test binaries' folder until a folder holds
 * CragRescue.slnx, then reads sound files below it by bare name.
 */
namespace CragRescue.SoundGen.Tests;

/// <summary>Finds the committed sounds from wherever the test binaries run.</summary>
public static class Repo
{
    /// <summary>
    /// Searched once per run; a failure surfaces as a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string SoundsDir => Path.Combine(Root, "content", "sounds");

    public static byte[] Committed(string name) => File.ReadAllBytes(Path.Combine(SoundsDir, name + ".wav"));

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CragRescue.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no CragRescue.slnx above " + AppContext.BaseDirectory);
    }
}
