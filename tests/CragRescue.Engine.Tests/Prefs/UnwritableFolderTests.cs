using CragRescue.Engine.Prefs;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>A data folder that can be read but not written keeps the player's progress on screen and saves it as
/// soon as the folder can be written again.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnwritableFolderTests
{
    [Theory]
    [InlineData(true)]    // the game had closed cleanly: the file alone
    [InlineData(false)]   // the game was killed: its log and index still lie beside the file
    public void A_read_only_folder_plays_with_the_stored_progress_and_saves_once_it_can(bool closedCleanly)
    {
        using var tmp = new TempFolder();
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            Preferences.SetInt("levelUnlocked", 12);
            Preferences.SetInt("totalcoins", 720);
            Assert.True(((SqlitePreferenceStore)runtime.Preferences).Flush(TimeSpan.FromSeconds(10)));
            if (!closedCleanly)
            {
                // What a kill leaves: copy the log and index aside while the connection is open.
                File.Copy(tmp.PrefsFile + "-wal", tmp.File("wal.keep"));
                File.Copy(tmp.PrefsFile + "-shm", tmp.File("shm.keep"));
            }
        }
        if (!closedCleanly)
        {
            File.Move(tmp.File("wal.keep"), tmp.PrefsFile + "-wal");
            File.Move(tmp.File("shm.keep"), tmp.PrefsFile + "-shm");
        }

        var locked = new ReadOnlyFolder(tmp.Path);
        try
        {
            using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
            var store = Assert.IsType<SqlitePreferenceStore>(runtime.Preferences);
            Assert.Equal(12, Preferences.GetInt("levelUnlocked"));
            Assert.Equal(720, Preferences.GetInt("totalcoins"));
            Assert.NotNull(store.SaveProblem);
            Assert.True(Log.Contains("cannot be written", LogLevel.Error));

            // A win while nothing can be saved still counts in this launch...
            Preferences.SetInt("totalcoins", 840);
            Preferences.SetInt("levelUnlocked", 13);
            Assert.Equal(840, Preferences.GetInt("totalcoins"));
            Assert.False(store.Flush(TimeSpan.FromSeconds(0.5)));

            // ...and reaches the file once the folder can be written again, without a restart.
            locked.Dispose();
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Null(store.SaveProblem);
        }
        finally { locked.Dispose(); }

        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            Assert.Equal(840, Preferences.GetInt("totalcoins"));
            Assert.Equal(13, Preferences.GetInt("levelUnlocked"));
            Assert.Null(runtime.Preferences.SaveProblem);
            Assert.Empty(Directory.GetFileSystemEntries(tmp.Path, "prefs.db.broken-*"));
        }
    }

    [Fact]
    public void A_new_player_in_a_read_only_folder_plays_and_is_told_nothing_can_be_saved()
    {
        using var tmp = new TempFolder();
        using var locked = new ReadOnlyFolder(tmp.Path);
        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
        Assert.NotNull(runtime.Preferences.SaveProblem);
        Preferences.SetInt("levelUnlocked", 1);
        Assert.Equal(1, Preferences.GetInt("levelUnlocked"));
    }
}
