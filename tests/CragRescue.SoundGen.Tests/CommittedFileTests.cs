/*
 * Compares the sound files in the repository with three things: the limits in ClipTable, the bytes
 * the generator produces now, and the generator's own list of recipes. The generated bytes come
 * from a fixture shared through the test collection. Changing a recipe therefore means
 * regenerating the files and the readme together, and adding or renaming a clip means changing
 * ClipTable too.
 */
namespace CragRescue.SoundGen.Tests;

/// <summary>The files in content/sounds are the ones the game's loader and mixer expect, and the ones the tool makes today.</summary>
[Collection(GeneratedCollection.Name)]
public sealed class CommittedFileTests(GeneratedClips generated)
{
    /// <summary>
    /// The null in MemberData is the filter argument of Names, which then lets every clip through.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipTable.Names), null, MemberType = typeof(ClipTable))]
    public void Clip_is_plain_16_bit_pcm_of_its_form_and_length(string name)
    {
        var clip = ClipTable.Get(name);
        var pcm = Pcm.Read(Repo.Committed(name));

        if (clip.Form == ClipTable.Form.Loop)
        {
            Assert.Equal(2, pcm.Channels.Length);
            Assert.Equal(22050, pcm.Rate);
        }
        else
        {
            // Effects and clicks share this branch: both are mono at 44100, and only loops are
            // stereo at 22050.
            Assert.Single(pcm.Channels);
            Assert.Equal(44100, pcm.Rate);
        }

        Assert.InRange(pcm.Seconds, clip.MinSeconds, clip.MaxSeconds);
    }

    [Theory]
    [MemberData(nameof(ClipTable.Names), null, MemberType = typeof(ClipTable))]
    public void Committed_clip_is_byte_for_byte_what_the_tool_makes(string name)
    {
        var committed = Repo.Committed(name);
        var made = generated.Files[name];
        Assert.True(committed.AsSpan().SequenceEqual(made),
            $"{name}.wav is stale: run `dotnet run --project tools/CragRescue.SoundGen -- content/sounds` and commit the result");
    }

    [Fact]
    public void Sounds_folder_holds_every_listed_clip_and_nothing_else()
    {
        // Both lists are sorted by ordinal value because the order of directory entries is not
        // guaranteed. The pattern leaves the readme out of the comparison.
        var onDisk = Directory.GetFiles(Repo.SoundsDir, "*.wav").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        var listed = ClipTable.All.Select(c => c.Name).Order(StringComparer.Ordinal);
        var recipes = Catalogue.All.Select(r => r.Name).ToList();

        Assert.Equal(listed, onDisk);
        Assert.Equal(listed, recipes.Order(StringComparer.Ordinal));
        Assert.Equal(recipes.Count, recipes.Distinct().Count());
    }

    [Fact]
    public void Readme_is_the_one_the_tool_writes()
    {
        string committed = File.ReadAllText(Path.Combine(Repo.SoundsDir, Readme.FileName));
        Assert.Equal(Readme.Text(Catalogue.All, generated.Files), committed);
    }

    [Fact]
    public void All_sounds_together_stay_under_twelve_megabytes()
    {
        long total = Directory.GetFiles(Repo.SoundsDir, "*.wav").Sum(f => new FileInfo(f).Length);
        // The lower bound catches a folder that has lost most of its sounds, which a plain maximum
        // would accept.
        Assert.InRange(total, 1_000_000, 12_000_000);
    }
}
