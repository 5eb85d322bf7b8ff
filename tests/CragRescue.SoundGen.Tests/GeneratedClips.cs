namespace CragRescue.SoundGen.Tests;

/// <summary>Every clip as the tool makes it now, built once for the whole test run (a few seconds).</summary>
public sealed class GeneratedClips
{
    public IReadOnlyDictionary<string, byte[]> Files { get; } = Generator.BuildAll();

    public Pcm this[string name] => _decoded.GetOrAdd(name, n => Pcm.Read(Files[n]));

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Pcm> _decoded = new();
}

[CollectionDefinition(Name)]
public sealed class GeneratedCollection : ICollectionFixture<GeneratedClips>
{
    public const string Name = "generated clips";
}
