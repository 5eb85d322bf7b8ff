using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Boot;

/// <summary>A command line the game cannot follow stops it with a message and exit code 2, before any window
/// opens or any progress is touched; --level plays a level without ever costing stored progress.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (int Code, string Errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try { return (Program.Main(args.Select(a => a.Replace("{dir}", _dir)).ToArray()), errors.ToString()); }
        finally { Console.SetError(before); }
    }

    [Theory]
    [InlineData("--screenshot needs a value, not an empty text", "--screenshot", "")]
    [InlineData("--screenshot needs a value, not an empty text", "--screenshot", "  ")]
    [InlineData("cannot write into", "--screenshot", "{dir}/afile/shot.png")]
    [InlineData("that is a folder, not a file name", "--screenshot", "{dir}")]
    [InlineData("--data-dir needs a value, not an empty text", "--data-dir", "", "--headless", "--frames", "1")]
    [InlineData("--frames 0: the number of frames is 1 to", "--headless", "--frames", "0")]
    [InlineData("--frames -1: the number of frames is 1 to", "--headless", "--frames", "-1")]
    [InlineData("--level 0: the level is 1 to 49", "--level", "0")]
    [InlineData("--level -7: the level is 1 to 49", "--level", "-7")]
    [InlineData("--level 50: the level is 1 to 49", "--level", "50")]
    public void A_command_line_the_game_cannot_follow_gives_a_message_and_exit_code_2(string message, params string[] args)
    {
        File.WriteAllText(Path.Combine(_dir, "afile"), "not a folder");
        var (code, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message.Replace("{dir}", _dir), errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_dir, "afile")));
    }

    static (int Level, int Coins) Stored(string dir)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = dir });
        return (Preferences.GetInt(GameEnums.levelUnlocked), GameEnums.totalCoins);
    }

    [Theory]
    [InlineData(40, 3, 40)]   // an early level again: progress stays where it was, also after winning it
    [InlineData(0, 12, 13)]   // a new player asking for level 12 gets it unlocked, and wins it
    [InlineData(5, 5, 6)]     // the highest unlocked level, won: the next one opens as usual
    public void Playing_a_level_by_number_never_lowers_stored_progress(int stored, int level, int after)
    {
        if (stored > 0)
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = _dir }))
                Preferences.SetInt(GameEnums.levelUnlocked, stored);

        var (code, errors) = Run("--headless", "--frames", "1500", "--data-dir", _dir, "--level", level.ToString(), "--play-solution");
        Assert.True(code == 0, errors);
        string log = File.ReadAllText(Path.Combine(_dir, "game.log"));
        Assert.Contains($"level {level} character", log);
        // The recorded solution won (the level paid its coins), so the level end had its say on the store too.
        Assert.Equal((after, GameInfo.CoinsPerLevel), Stored(_dir));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_the_first_keeps_its_progress()
    {
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = _dir })) GameEnums.totalCoins = 720;
        using (var first = Engine.Hosting.DataFolderLock.TryTake(_dir, out var none))
        {
            Assert.NotNull(first);
            var (code, errors) = Run("--headless", "--frames", "5", "--data-dir", _dir);
            Assert.Equal(2, code);
            Assert.Contains("Another copy of the game is already running with the data folder", errors);
        }
        // The first copy gone, the next one starts as usual.
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", _dir).Code);
        Assert.Equal(720, Stored(_dir).Coins);
    }

    [Fact]
    public void Designer_mode_works_on_the_levels_of_the_checkout_not_on_the_copy_beside_the_executable()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "CragRescue.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        Assert.Equal(0, Run("--designer", "--level", "3", "--headless", "--frames", "2", "--data-dir", _dir).Code);
        // Saving the level in the source tree is what reloads it, and what F7 records lands there.
        Assert.True(Log.Contains($"designer: saving {Path.Combine(root.FullName, "content", "levels", "level03.json")} reloads the level"));
    }
}
