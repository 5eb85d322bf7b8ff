/*
 * Swaps one fragment of the shipped level 5 text in a linked copy of the content folder and
 * expects validation to throw a DataException with an exact message. xUnit makes a new instance of
 * the class for each case, so each starts from an unchanged copy and Dispose deletes it
 * afterwards. The cases cover component fields, an object's position and scale, and a rope length
 * that follows from where two objects stand.
 */
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;

namespace CragRescue.Game.Tests.Content;

/// <summary>Every number a level gives is checked when it loads: one that would hang the game, swamp its memory or
/// turn into infinity refuses the level with its file, line, object and the allowed range.</summary>
public sealed class ContentRangeTests : IDisposable
{
    readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// This and LeftRope must match the level file character for character, spaces included,
    /// because the test finds them by plain text search.
    /// </summary>
    const string Holder = "{ \"prefab\": \"PlayerHolder\", \"position\": [-2, 6, 0] }";
    const string LeftRope = "{ \"type\": \"RopeScript\", \"target\": \"@../PlayerHolder\", \"isPlayerRope\": true }";

    // what is changed in level 5, to what, and what the refusal must say (its line is the changed one: 22 the holder, 24 the left rope)
    [Theory]
    [InlineData(LeftRope, "{ \"type\": \"RopeScript\", \"target\": \"@../PlayerHolder\", \"isPlayerRope\": true, \"resolution\": 200 }",
                "levels/level05.json:24: Level5/RopeLeft: RopeScript.resolution is 200, outside the allowed 0.1 to 10")]
    [InlineData(LeftRope, "{ \"type\": \"RopeScript\", \"target\": \"@../PlayerHolder\", \"isPlayerRope\": true, \"resolution\": 1e6 }",
                "levels/level05.json:24: Level5/RopeLeft: RopeScript.resolution is 1000000, outside the allowed 0.1 to 10")]
    [InlineData(LeftRope, "{ \"type\": \"RopeScript\", \"target\": \"@../PlayerHolder\", \"isPlayerRope\": true, \"swing1Limit\": 1e39 }",
                "levels/level05.json:24: Level5/RopeLeft: RopeScript.swing1Limit is 1E+39, outside the allowed -1000000 to 1000000")]
    [InlineData(LeftRope, "{ \"type\": \"RopeScript\", \"target\": \"@../PlayerHolder\", \"isPlayerRope\": true, \"masss\": -3 }",
                "levels/level05.json:24: Level5/RopeLeft: RopeScript.masss is -3, outside the allowed 0.001 to 10000")]
    [InlineData(Holder, "{ \"prefab\": \"PlayerHolder\", \"position\": [-2, 60000, 0] }",
                "levels/level05.json:22: Level5/PlayerHolder: position is 60000, outside the allowed -10000 to 10000")]
    [InlineData(Holder, "{ \"prefab\": \"PlayerHolder\", \"position\": [-2, 6, 0], \"scale\": 5000 }",
                "levels/level05.json:22: Level5/PlayerHolder: scale is 5000, outside the allowed -1000 to 1000")]
    [InlineData(Holder, "{ \"prefab\": \"PlayerHolder\", \"position\": [-2, 6, 0], \"components\": [ { \"type\": \"Rigidbody\", \"Mass\": 1e9 } ] }",
                "levels/level05.json:22: Level5/PlayerHolder: Rigidbody.Mass is 1000000000, outside the allowed 0.0001 to 100000")]
    [InlineData(Holder, "{ \"prefab\": \"PlayerHolder\", \"position\": [-2, -3000, 0] }",
                "levels/level05.json:24: Level5/RopeLeft: RopeScript: the rope to its target is 3009.6 m long and would have 6019 segments at resolution 2, outside the allowed 2 to 400")]
    public void A_number_out_of_range_refuses_the_level_naming_file_line_object_and_range(string from, string to, string message)
    {
        string level = ContentCopy.Original("levels/level05.json");
        // Stops here with a clear failure when the level file has been reworded; otherwise IndexOf
        // would give -1 and the slicing below would throw without saying why.
        Assert.Contains(from, level);
        // Only the first occurrence is replaced. The replacements hold no line breaks, so the
        // other lines keep their numbers and the expected messages stay right.
        int at = level.IndexOf(from, StringComparison.Ordinal);
        _content.Write("levels/level05.json", level[..at] + to + level[(at + from.Length)..]);

        using var host = new HeadlessHost(new Engine.RuntimeOptions { ContentDir = _content.Dir });
        var e = Assert.Throws<DataException>(() => Prefabs.Validate(_content.Dir, "levels/level05"));
        Assert.Equal(message, e.Message);
    }
}
