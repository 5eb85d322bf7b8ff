using CragRescue.Engine;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Boot;

/// <summary>verify-levels refuses a solution that wins only on its exact frames.</summary>
public class LevelVerifierTests
{
    [Theory]
    // Level 33 as it was once recorded: the slab cut at 7.0 s lands on the dragon only when no stroke is late.
    [InlineData("\"at\": 7.5, \"from\": [3.6, 8.6, 0]", "\"at\": 7.0, \"from\": [3.6, 8.6, 0]", "one frame later")]
    [InlineData("", "", null)]
    public void A_solution_must_win_with_its_strokes_one_frame_early_or_late(string recorded, string replacedBy, string? fault)
    {
        var content = ContentLocator.Find();
        var dir = Path.Combine(Path.GetTempPath(), "cr-margin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A copy of the content, since the level file is checked against its prefabs before it is played.
            foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(dir, Path.GetRelativePath(content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            var text = File.ReadAllText(Path.Combine(content, "levels", "level33.json"));
            if (recorded.Length > 0)
            {
                Assert.Contains(recorded, text);
                text = text.Replace(recorded, replacedBy);
            }
            File.WriteAllText(Path.Combine(dir, "levels", "level33.json"), text);

            var r = LevelVerifier.Verify(dir, 33);

            if (fault is null) Assert.True(r.Passed, r.Line);
            else
            {
                Assert.False(r.Passed, r.Line);
                Assert.Contains(fault, r.Line);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
