using CragRescue.Engine;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Boot;

/// <summary>verify-levels refuses a solution that wins only on its exact frames.</summary>
public class LevelVerifierTests
{
    [Theory]
    // Level 33 with the slab cut at 6.25 s, at the end of the window where it lands on the dragon: it wins only
    // when no stroke is late.
    [InlineData("\"at\": 4.4, \"from\": [3.6, 8.6, 0]", "\"at\": 6.25, \"from\": [3.6, 8.6, 0]", "one frame later")]
    [InlineData("", "", null)]
    public void A_solution_must_win_with_its_strokes_one_frame_early_or_late(string recorded, string replacedBy, string? fault)
    {
        var content = ContentLocator.Find();
        var dir = Path.Combine(Path.GetTempPath(), "cr-margin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The level is checked whole, prefabs and all: the copy holds the game's content beside the edited level.
            CopyTree(content, dir);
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

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
