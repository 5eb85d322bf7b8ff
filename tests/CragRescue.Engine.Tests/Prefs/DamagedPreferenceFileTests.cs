/*
 * Puts a preference file or its folder into a bad state, starts a GameRuntime on it, and checks
 * which store the launch ends up with, what is logged and what is left on disk. Damaged files must
 * be moved aside and replaced by a fresh store, while harmless leftovers and a file locked by
 * another program must not be moved. Further tests make writes fail during a launch, or use a
 * store after its launch ended. Most checks need a second launch on the same TempFolder, so the
 * earlier runtime has to be disposed first: only then does a read show what reached the disk.
 */
using CragRescue.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>A launch must start whatever state its preference file is in, and must keep a damaged file for the user.</summary>
public sealed class DamagedPreferenceFileTests
{
    /// <summary>
    /// These strings are both the test case names and the switch labels in Damage, so a new entry
    /// needs a case there or it ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Damages() => new()
    {
        "garbage bytes",
        "zeroed",
        "plain text",
        "truncated",
        "header only",
        "overwritten page",
        "folder in its place",
        "foreign table",
    };

    /// <summary>A sound file with enough rows to span many pages, as a real install's would after a while.</summary>
    static void WriteRealStore(TempFolder tmp)
    {
        // The runtime is disposed when the method returns, so callers can read and rewrite the
        // file with no launch still using it. The keys run from key0 to key1999, which is why the
        // damage test can look for key1.
        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
        for (int i = 0; i < 2000; i++) Preferences.SetString("key" + i, "value number " + i);
        Preferences.SetInt("totalcoins", 120);
    }

    /// <summary>
    /// Leaves the named damage at the preference path. Some cases write the path from nothing; the
    /// others first build a real store and then spoil its bytes.
    /// </summary>
    static void Damage(TempFolder tmp, string damage)
    {
        string path = tmp.PrefsFile;
        // The fixed seed gives the same garbage on each run, so a failing case can be repeated.
        var random = new Random(1234);
        switch (damage)
        {
            case "garbage bytes":
                var garbage = new byte[8192];
                random.NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;
            case "zeroed":
                File.WriteAllBytes(path, new byte[16384]);
                break;
            case "plain text":
                File.WriteAllText(path, "totalcoins=120\nlevelUnlocked=7\n");
                break;
            case "truncated":
                WriteRealStore(tmp);
                var whole = File.ReadAllBytes(path);
                // Keeps 60 percent of the file plus 123 bytes, so the header survives but the
                // pages it counts on are missing. A file of 40960 bytes would be cut to 24576 +
                // 123 = 24699.
                File.WriteAllBytes(path, whole[..(whole.Length * 6 / 10 + 123)]);
                break;
            case "header only":
                WriteRealStore(tmp);
                // An SQLite header is 100 bytes long, so this leaves a valid start with no table
                // content behind it.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
                break;
            case "overwritten page":
                // The schema page and the header are fine, so the file opens and even answers some reads:
                // only the integrity check finds the ruined leaf before a write lands on it.
                WriteRealStore(tmp);
                var bytes = File.ReadAllBytes(path);
                var page = new byte[4096];
                random.NextBytes(page);
                // Overwrites the last 4096 bytes in place. The length stays the same, so the
                // file's size gives nothing away.
                page.CopyTo(bytes, bytes.Length - 4096);
                File.WriteAllBytes(path, bytes);
                break;
            case "folder in its place":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "note.txt"), "mine");
                break;
            case "foreign table":
                // This is a sound SQLite database whose prefs table has the columns name and data,
                // where the store uses key and value. Only a look at the table's shape can reject
                // it. Pooling is off so that disposing the connection really closes the file
                // before the launch needs it.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00')";
                    command.ExecuteNonQuery();
                }
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    /// <summary>The file or folder's contents, to prove that what was kept is exactly what was found.</summary>
    static string Fingerprint(string path) => Directory.Exists(path)
        ? "folder:" + string.Join(",", Directory.GetFiles(path).Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)))
        : "file:" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>
    /// The pattern also matches the log and index moved along with a damaged file, so those are
    /// filtered out to count one entry per damage. File system entries are listed, not just files,
    /// because the kept item may be a folder.
    /// </summary>
    static string[] KeptCopies(TempFolder tmp) =>
        Directory.GetFileSystemEntries(tmp.Path, "prefs.db.broken-*").Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_logged_and_the_launch_starts_empty(string damage)
    {
        using var tmp = new TempFolder();
        Damage(tmp, damage);
        // Taken before the launch, because the launch moves the item away from this path.
        string before = Fingerprint(tmp.PrefsFile);

        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            // Being damaged must not push the launch into the in-memory store: it gets a working
            // SQLite store, only an empty one. The two keys exist in the stores built by
            // WriteRealStore, so a partly salvaged file would fail here.
            var store = Assert.IsType<SqlitePreferenceStore>(runtime.Preferences);
            Assert.False(store.HasKey("totalcoins"));
            Assert.False(store.HasKey("key1"));
            Assert.Equal(0, store.GetInt("totalcoins"));

            var kept = Assert.Single(KeptCopies(tmp));
            // The end anchor means that a first damage gets the bare UTC-style stamp, with nothing
            // added after it.
            Assert.Matches(@"prefs\.db\.broken-\d{8}-\d{6}Z$", kept);
            Assert.Equal(before, Fingerprint(kept));
            var error = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error);
            Assert.Contains(tmp.PrefsFile, error.Text);
            Assert.Contains("damaged", error.Text);
            Assert.Contains(kept, error.Text);

            // Written to the replacement file, so that the next launch can prove that file is
            // usable.
            store.SetInt("totalcoins", 240);
        }

        // The fresh file is sound: the next launch reads it without complaint and moves nothing.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            Assert.Equal(240, Preferences.GetInt("totalcoins"));
            Assert.False(Log.Contains("", LogLevel.Error));
            Assert.Single(KeptCopies(tmp));
        }
    }

    [Fact]
    public void The_damaged_files_log_and_index_go_with_it_and_a_second_damage_gets_its_own_name()
    {
        using var tmp = new TempFolder();
        // Each round ends its runtime before the next begins. Round 2 therefore overwrites the
        // fresh store that round 1 left, and both rounds can fall within the same second, where a
        // name made only from the time would collide.
        for (int round = 1; round <= 2; round++)
        {
            File.WriteAllText(tmp.PrefsFile, $"damaged main file {round}");
            File.WriteAllText(tmp.PrefsFile + "-wal", $"old log {round}");
            File.WriteAllText(tmp.PrefsFile + "-shm", $"old index {round}");
            using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
            Preferences.SetInt("round", round);
        }

        var kept = KeptCopies(tmp);
        Assert.Equal(2, kept.Length);
        for (int round = 1; round <= 2; round++)
        {
            // The copies are told apart by content, since the directory listing does not say which
            // round a name belongs to. The log and index must carry the same new name plus their
            // suffix, or SQLite could not pair them with their main file.
            string copy = kept.Single(k => File.ReadAllText(k) == $"damaged main file {round}");
            Assert.Equal($"old log {round}", File.ReadAllText(copy + "-wal"));
            Assert.Equal($"old index {round}", File.ReadAllText(copy + "-shm"));
        }
        using var last = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
        // The value comes from the store created in round 2; round 1's store was overwritten.
        Assert.Equal(2, Preferences.GetInt("round"));
    }

    /// <summary>
    /// SQLite takes a zero-length file as a new, empty database, and it ignores a write-ahead log
    /// that has no valid header. None of these states is therefore a reason to move the file aside.
    /// </summary>
    public static TheoryData<string> HarmlessLeftovers() => new() { "empty file", "garbage log and index", "stale empty log" };

    [Theory]
    [MemberData(nameof(HarmlessLeftovers))]
    public void Leftovers_that_are_not_damage_keep_every_value(string leftover)
    {
        using var tmp = new TempFolder();
        if (leftover == "empty file")
        {
            File.WriteAllBytes(tmp.PrefsFile, Array.Empty<byte>());
        }
        else
        {
            // The launch must be over before the junk is written, or it would land on a log and
            // index still in use.
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path })) Preferences.SetInt("levelUnlocked", 9);
            // The stale case gets zero bytes, and NextBytes leaves an empty array as it is; the
            // garbage case gets 40000 random bytes.
            var junk = new byte[leftover == "stale empty log" ? 0 : 40000];
            new Random(7).NextBytes(junk);
            File.WriteAllBytes(tmp.PrefsFile + "-wal", junk);
            File.WriteAllBytes(tmp.PrefsFile + "-shm", junk);
        }

        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            Assert.IsType<SqlitePreferenceStore>(runtime.Preferences);
            Assert.Equal(leftover == "empty file" ? 0 : 9, Preferences.GetInt("levelUnlocked"));
            Assert.False(Log.Contains("", LogLevel.Error));
            Assert.Empty(KeptCopies(tmp));
            // Reading 9 is not enough: a new write must also survive into the next launch despite
            // the leftovers.
            Preferences.SetInt("levelUnlocked", 10);
        }
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
            Assert.Equal(10, Preferences.GetInt("levelUnlocked"));
    }

    /// <summary>
    /// The data path is either an existing file or a folder beneath that file, which cannot be
    /// created.
    /// </summary>
    public static TheoryData<string> UnusableFolders() => new() { "a file", "inside a file" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_gives_a_launch_with_preferences_in_memory(string where)
    {
        using var tmp = new TempFolder();
        string blocker = tmp.File("not-a-folder");
        File.WriteAllText(blocker, "keep me");
        string dataDir = where == "a file" ? blocker : Path.Combine(blocker, "data");

        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = dataDir });
        Assert.IsType<MemoryPreferenceStore>(runtime.Preferences);
        Assert.True(Log.Contains("cannot hold preferences", LogLevel.Error));
        Preferences.SetString("IsGotWelcomeGift", "true");
        Assert.Equal("true", Preferences.GetString("IsGotWelcomeGift"));
        // The file that blocks the folder belongs to the user, so it must come through unchanged.
        Assert.Equal("keep me", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_sound_file_held_by_another_program_is_left_alone()
    {
        using var tmp = new TempFolder();
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path })) Preferences.SetInt("totalcoins", 500);

        using (var holder = new SqliteConnection($"Data Source={tmp.PrefsFile};Pooling=False"))
        {
            holder.Open();
            using var command = holder.CreateCommand();
            // In write-ahead mode BEGIN EXCLUSIVE alone still lets readers in; the exclusive
            // locking mode shuts them out too. The update sets the value to itself and is never
            // committed, so 500 stays in the file.
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value WHERE key = 'totalcoins';";
            command.ExecuteNonQuery();

            using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
            Assert.IsType<MemoryPreferenceStore>(runtime.Preferences);
            Assert.True(Log.Contains("cannot be opened", LogLevel.Error));
            // A lock is not damage: the launch falls back to memory and must leave the file where
            // it is.
            Assert.Empty(KeptCopies(tmp));
        }

        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            Assert.Equal(500, Preferences.GetInt("totalcoins"));
            Assert.False(Log.Contains("", LogLevel.Error));
        }
    }

    public static TheoryData<string> WriteFailures() => new() { "another program holds the write lock", "the disk is full" };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_write_that_fails_while_playing_is_kept_retried_and_lands_once_it_can(string failure)
    {
        using var tmp = new TempFolder();
        // At 4096 bytes a page, 200,000 characters need about 49 pages, so this value cannot fit
        // when the file may not grow.
        string big = new('x', 200_000);
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            var store = Assert.IsType<SqlitePreferenceStore>(runtime.Preferences);
            Preferences.SetInt("totalcoins", 120);
            Preferences.SetString("vibrate", "on");
            // Puts the first two values on disk before the squeeze starts, so that only the later
            // writes are caught by it.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

            using (Squeeze(store, failure))
            {
                var ex = Record.Exception(() =>
                {
                    Preferences.SetString("big", big);
                    Preferences.SetInt("levelUnlocked", 3);
                });
                Assert.Null(ex);
                // Flush reports whether the queue was written within the time given. The wait also
                // leaves time for an attempt to fail, which the log and SaveProblem checks below
                // depend on.
                Assert.False(store.Flush(TimeSpan.FromSeconds(1.5)));
                Assert.True(Log.Contains("Could not save preferences", LogLevel.Error));
                Assert.NotNull(store.SaveProblem);
                // The game plays on with what it wrote, and nothing of it is dropped.
                Assert.Equal(120, Preferences.GetInt("totalcoins"));
                Assert.Equal("on", Preferences.GetString("vibrate"));
                Assert.Equal(big, Preferences.GetString("big"));
                Assert.Equal(3, Preferences.GetInt("levelUnlocked"));
            }

            // Once the squeeze is over, the queued writes land by themselves.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Null(store.SaveProblem);
            Preferences.SetInt("levelUnlocked", 4);
        }
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            // Reading 4 shows that the retried write of 3 did not land after the newer one.
            Assert.Equal(4, Preferences.GetInt("levelUnlocked"));
            Assert.Equal(120, Preferences.GetInt("totalcoins"));
            Assert.Equal(big, Preferences.GetString("big"));
            Assert.Empty(KeptCopies(tmp));
        }
    }

    [Fact]
    public void A_store_used_after_its_launch_ended_logs_instead_of_throwing()
    {
        using var tmp = new TempFolder();
        IPreferenceStore store;
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            // Kept beyond its runtime on purpose: the calls below reach a store whose launch has
            // ended.
            store = runtime.Preferences;
            store.SetInt("totalcoins", 120);
        }
        // A failed assertion in here is recorded as an exception too, so the null check covers the
        // returned values as well as the store itself.
        var ex = Record.Exception(() =>
        {
            store.SetInt("totalcoins", 999);
            Assert.Equal(-1, store.GetInt("totalcoins", -1));
            Assert.False(store.HasKey("totalcoins"));
            store.DeleteAll();
        });
        Assert.Null(ex);
        Assert.True(Log.Contains("the store of a finished launch was used", LogLevel.Error));
        // The late 999 and DeleteAll must not have touched the file, which still holds 120.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
            Assert.Equal(120, Preferences.GetInt("totalcoins"));
    }

    /// <summary>
    /// Makes the store's writes fail until the returned object is disposed. Any name other than the
    /// disk-full one takes the write lock instead.
    /// </summary>
    static IDisposable Squeeze(SqlitePreferenceStore store, string failure)
    {
        if (failure == "the disk is full")
        {
            // The file may not grow by a single page: the same SQLITE_FULL a full disk gives.
            store.WithConnection(c => Pragma(c, "PRAGMA max_page_count = " + Pragma(c, "PRAGMA page_count")));
            // SQLite keeps this limit per connection, so it is lifted through the store, where it
            // was set, and not from a second connection.
            return new Release(() => store.WithConnection(c => Pragma(c, "PRAGMA max_page_count = 1073741823")));
        }
        var holder = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        holder.Open();
        // Takes the write lock at once, without waiting for a first write. The connection is not
        // in a using because it must outlive this method; the Release owns it and closes it after
        // the rollback.
        Pragma(holder, "BEGIN IMMEDIATE");
        return new Release(() => { Pragma(holder, "ROLLBACK"); holder.Dispose(); });
    }

    /// <summary>
    /// Runs one statement and returns the first column of its first row, or null when there are no
    /// rows, as with BEGIN and ROLLBACK. A page count of 12 comes back as 12 and is joined into the
    /// next statement.
    /// </summary>
    static object? Pragma(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    sealed class Release(Action release) : IDisposable
    {
        public void Dispose() => release();
    }
}
