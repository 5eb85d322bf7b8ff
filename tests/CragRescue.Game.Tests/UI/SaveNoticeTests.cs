/*
 * Holds the preference database's write lock from a second connection and checks that the banner
 * appears while a save is stuck, survives a scene change and disappears after the lock is
 * released. The order matters: the host must have created its store before the lock is taken, and
 * the coins must change while it is held.
 */
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using Microsoft.Data.Sqlite;

namespace CragRescue.Game.Tests.UI;

/// <summary>The player is told, on whatever page is open, while their progress cannot be saved.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleanup is best effort: a folder that is missing or still has a file in use must not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up afresh on each call, so the result stays valid after a scene change.
    /// </summary>
    static SceneObject Banner() => SceneObject.Find("SaveNotice")!.Transform.GetChild(0).SceneObject;

    [Fact]
    public void The_notice_shows_while_saves_do_not_land_and_goes_once_they_do_across_scenes()
    {
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
        GameSetup.Configure(host.Runtime);
        host.Runtime.Scenes.LoadNow(GameSetup.MenuScene);
        host.Step(40);
        Assert.False(Banner().ActiveSelf);
        var store = (SqlitePreferenceStore)host.Runtime.Preferences;

        // With pooling off, leaving this block really closes the connection, which ends its open
        // transaction and frees the lock.
        using (var holder = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            // Another program takes the write lock; the next save cannot land.
            holder.Open();
            using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
            GameEnums.totalCoins = 1000;
            Assert.False(store.Flush(TimeSpan.FromSeconds(1.5)));
            host.StepSeconds(1f);
            Assert.True(Banner().ActiveInHierarchy);

            // It stays on through a scene change.
            host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
            host.StepSeconds(1f);
            Assert.True(Banner().ActiveInHierarchy);
        }
        // The coins set during the lock are still waiting, so this flush has to write them before
        // the banner can go.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        host.StepSeconds(1f);
        Assert.False(Banner().ActiveSelf);
        Assert.Equal(1000, GameEnums.totalCoins);
    }
}
