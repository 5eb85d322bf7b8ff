/*
 * Writes raw values into a SQLite store in a temporary folder, starts the game's runtime on it and
 * checks what GameSetup.Configure makes of them. WriteRaw has to run before the runtime opens the
 * store. Results are read through Preferences and GameEnums, and RawOf looks into the file itself
 * to see the stored type. The last test sets no data folder and covers only the limits of the coin
 * balance.
 */
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using Microsoft.Data.Sqlite;

namespace CragRescue.Game.Tests.Level;

/// <summary>Progress stored in the wrong form or out of range is read for what it says, never bricks the game and
/// is never written over when it says nothing.</summary>
public sealed class StoredProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each row of a theory gets its own folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-stored-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that stored nothing here also ends quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A store file as another build or a hand edit could leave it: values written as SQL literals.</summary>
    internal static void WriteRaw(string dir, params (string Key, string Sql)[] values)
    {
        Directory.CreateDirectory(dir);
        // Without pooling, closing the connection lets go of the file, so the runtime can open it
        // and Dispose can delete it.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dir, SqlitePreferenceStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // In a STRICT table an ANY column keeps the type of the literal: '12' stays text and 12.0
        // stays real. The Sql part is inserted as it stands, so text has to bring its own quotes.
        command.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID;"
            + string.Concat(values.Select(v => $"INSERT OR REPLACE INTO prefs VALUES ('{v.Key}', {v.Sql});"));
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the storage type and the value as an SQL literal, so the number 12 and the text '12'
    /// differ in both parts. A key without a row gives "missing".
    /// </summary>
    static (string Type, string Value) RawOf(string dir, string key)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dir, SqlitePreferenceStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT typeof(value), quote(value) FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetString(1)) : ("missing", "");
    }

    // key, the value as stored (SQL), what the game reads afterwards (null: moved aside, reads as absent)
    [Theory]
    [InlineData("levelUnlocked", "'12'", 12)]
    [InlineData("levelUnlocked", "' 12 '", 12)]
    [InlineData("levelUnlocked", "12.0", 12)]
    [InlineData("levelUnlocked", "'12.0'", 12)]
    [InlineData("levelUnlocked", "0", 1)]
    [InlineData("levelUnlocked", "-7", 1)]
    [InlineData("levelUnlocked", "4294967308", 49)]
    [InlineData("levelUnlocked", "50", 49)]
    [InlineData("levelUnlocked", "1e300", 49)]
    [InlineData("levelUnlocked", "x'0C'", null)]
    [InlineData("levelUnlocked", "NULL", null)]
    [InlineData("levelUnlocked", "'twelve'", null)]
    [InlineData("totalcoins", "'720'", 720)]
    [InlineData("totalcoins", "720.4", 720)]
    [InlineData("totalcoins", "-50", 0)]
    [InlineData("totalcoins", "3000000000", int.MaxValue)]
    [InlineData("totalcoins", "'lots'", null)]
    [InlineData("runOnce", "'1'", 1)]
    [InlineData("runOnce", "7", 1)]
    [InlineData("keyCollected", "'2'", 2)]
    [InlineData("keyCollected", "9", 3)]
    [InlineData("currentPlayer", "'4'", 4)]
    [InlineData("charUnlockHelpHandIndex", "-1", 0)]
    public void A_counter_in_the_wrong_form_is_read_for_what_it_says_and_saved_in_its_own(string key, string stored, int? reads)
    {
        // Values out of range go to the nearest limit: -7 becomes 1 and 50 becomes 49. 4294967308
        // is 2^32 + 12, so cutting it to 32 bits would give a believable 12; the expected 49 rules
        // that out.
        WriteRaw(_dir, (key, stored), ("Sndd", "0.8"));
        var before = RawOf(_dir, key);
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = _dir }))
        {
            Log.EchoToConsole = false;
            GameSetup.Configure(runtime);
            // Exactly one log entry may name the key, so a repair that is reported twice fails as
            // well.
            var repair = Assert.Single(Log.Captured, c => c.Text.Contains($"\"{key}\""));
            Assert.Equal(LogLevel.Error, repair.Level);
            Assert.Equal(reads ?? 0, Preferences.GetInt(key));
            Assert.Equal(reads is not null, Preferences.HasKey(key));
            // Waits up to ten seconds for pending writes to reach the file, which RawOf reads
            // directly below.
            Assert.True(((SqlitePreferenceStore)runtime.Preferences).Flush(TimeSpan.FromSeconds(10)));
        }
        // A readable value is rewritten as an integer. An unreadable one such as 'twelve' must
        // turn up under the longer key with the same type and literal as before.
        if (reads is int value) Assert.Equal(("integer", value.ToString()), RawOf(_dir, key));
        else Assert.Equal(before, RawOf(_dir, key + ".unreadable")); // kept exactly as it was, never written over

        // Repaired once: the next launch finds nothing to say.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = _dir }))
        {
            GameSetup.Configure(runtime);
            // The first launch logged this very text, so the check relies on a new runtime
            // starting with an empty capture.
            Assert.DoesNotContain(Log.Captured, c => c.Text.Contains($"\"{key}\""));
            Assert.Equal(reads ?? 0, Preferences.GetInt(key));
        }
    }

    [Fact]
    public void A_store_with_the_level_as_text_opens_that_level_and_a_win_adds_to_coins_kept_as_text()
    {
        WriteRaw(_dir, ("levelUnlocked", "'12'"), ("totalcoins", "'720'"), ("runOnce", "'1'"));
        Log.EchoToConsole = false;
        using (var host = new HeadlessHost(new RuntimeOptions { DataDir = _dir }))
        {
            GameSetup.Configure(host.Runtime);
            host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
            host.Step();
            var game = GameManager.instance!;
            Assert.Equal(12, game.currentLevelNumber);
            // Level n sits at index n - 1, so level 12 is entry 11.
            Assert.True(game.allLevels[11].ActiveInHierarchy);
            game.DummyLC();
            Assert.True(host.StepUntil(() => game.levelCompletePage!.ActiveSelf, 600));
            host.StepSeconds(5f);
            Assert.Equal(720 + GameInfo.CoinsPerLevel, GameEnums.totalCoins);
            Assert.Equal(13, Preferences.GetInt(GameEnums.levelUnlocked));
            Assert.Equal(1, GameEnums.runOnce);
        }
    }

    [Theory]
    [InlineData("'yes'")]   // unreadable: kept aside, and the marker comes back from the prices beside it
    [InlineData("'1'")]     // text: read for what it says
    public void Bought_climbers_survive_a_damaged_run_once_marker(string runOnce)
    {
        // Prices 0 (bought) and 500: the array's stored form, a kind byte and little-endian integers.
        string prices = Convert.ToBase64String(new byte[] { 1, 0, 0, 0, 0, 0xF4, 1, 0, 0 });
        // F4 01 00 00 is 244 + 256 = 500 in little-endian order. Base64 contains no quote
        // character, so the text fits inside an SQL literal.
        WriteRaw(_dir, ("runOnce", runOnce), ("unlockedX", $"'{prices}'"));
        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = _dir });
        GameSetup.Configure(runtime);
        // The marker has to be 1 again, because a first opening of the character page stores the
        // starting prices, and the bought climber's 0 would be lost.
        Assert.Equal(1, GameEnums.runOnce);
        Assert.Equal(new[] { 0, 500 }, PreferenceArrays.GetIntArray("unlockedX"));
    }

    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_wrapping_round()
    {
        using var runtime = new GameRuntime();
        // Only 50 coins fit below the limit and a level pays more, so a plain int sum would turn
        // negative.
        GameEnums.totalCoins = int.MaxValue - 50;
        GameEnums.AddCoins(GameInfo.CoinsPerLevel);
        Assert.Equal(int.MaxValue, GameEnums.totalCoins);
        GameEnums.totalCoins = 30;
        // 30 - 100 would be -70; the balance stops at 0.
        GameEnums.AddCoins(-100);
        Assert.Equal(0, GameEnums.totalCoins);
    }
}
