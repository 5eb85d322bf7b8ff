/*
 * Builds SQLite preference files with hand-written schemas, launches the game on them and checks
 * what becomes of the file. Make and Objects work on the file through their own unpooled
 * connections, before and after the launches, while GameRuntime opens it in between; the static
 * Preferences calls reach the store of the running launch. A prefs table that offers key and value
 * must be used as it stands, with its neighbours left in place. One that doesn't is renamed to a
 * prefs.db.broken-* entry, and a file with no prefs at all gains the table. Each runtime has to be
 * disposed before the file is inspected or launched again.
 */
using CragRescue.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>A preference file made in another form than today's (by an older build, by another part of the game,
/// by hand) keeps its values: only a file whose preference table cannot be read is moved aside.</summary>
public sealed class PreferenceFileFormTests
{
    /// <summary>
    /// Each schema must create a prefs table with columns named key and value, and must end with a
    /// semicolon, because Make appends its INSERT straight after it.
    /// </summary>
    public static TheoryData<string, string> Forms() => new()
    {
        { "extra table", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID; CREATE TABLE achievements (id TEXT, done INTEGER); INSERT INTO achievements VALUES ('first', 1);" },
        { "extra index", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID; CREATE INDEX prefs_by_value ON prefs (value);" },
        { "ordinary table", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value ANY);" },
        { "strict with rowid", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT;" },
        { "no key index", "CREATE TABLE prefs (key TEXT, value);" },
        { "extra column", "CREATE TABLE prefs (key TEXT PRIMARY KEY, value ANY, written INTEGER DEFAULT 0);" },
        { "columns the other way round", "CREATE TABLE prefs (value ANY, key TEXT PRIMARY KEY);" },
    };

    /// <summary>
    /// Creates the file with the given schema and three starting values: two integers and a text.
    /// </summary>
    static void Make(string path, string schema)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The column names are spelled out so that the same INSERT fits the swapped columns and
        // leaves the extra column to its default. 'on' stays text even where a non-strict ANY
        // column has numeric affinity, since it doesn't look like a number.
        command.CommandText = schema + "INSERT INTO prefs (key, value) VALUES ('totalcoins', 720), ('levelUnlocked', 12), ('vibrate', 'on');";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns entries such as "table prefs", sorted by name. The connection is read-only, so
    /// looking at the file can't alter its schema.
    /// </summary>
    static List<string> Objects(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The filter drops SQLite's own entries, such as the automatic index behind a TEXT primary
        // key; those differ from form to form.
        command.CommandText = "SELECT type || ' ' || name FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%' ORDER BY name";
        using var reader = command.ExecuteReader();
        var objects = new List<string>();
        while (reader.Read()) objects.Add(reader.GetString(0));
        return objects;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_file_whose_preference_table_reads_keeps_every_value_and_everything_else_in_it(string form, string schema)
    {
        using var tmp = new TempFolder();
        Make(tmp.PrefsFile, schema);
        // Noted before the first launch, so it shows what the file held at the start. For forms
        // without an extra table or index the list is empty and the last loop checks nothing.
        var others = Objects(tmp.PrefsFile).Where(o => o.StartsWith("table achievements") || o.StartsWith("index prefs_by_value")).ToList();

        // Two launches show that a write into the odd form also survives: the first reads 720 and
        // stores 840, the second must read 840.
        for (int launch = 0; launch < 2; launch++)
        {
            using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
            Assert.IsType<SqlitePreferenceStore>(runtime.Preferences);
            Assert.Equal(720 + 120 * launch, Preferences.GetInt("totalcoins"));
            Assert.Equal(12, Preferences.GetInt("levelUnlocked"));
            Assert.Equal("on", Preferences.GetString("vibrate"));
            // Reading a form other than today's is no error. If one was logged, the failure
            // message names the form and prints the captured log.
            Assert.False(Log.Contains("", LogLevel.Error), $"{form}: {string.Join(" | ", Log.Captured.Select(c => c.Text))}");
            Preferences.SetInt("totalcoins", Preferences.GetInt("totalcoins") + 120);
        }
        // Checked after the last runtime is disposed, so a file moved aside at any point of either
        // launch would show.
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path, "prefs.db.broken-*"));
        Assert.Contains("table prefs", Objects(tmp.PrefsFile));
        foreach (var other in others) Assert.Contains(other, Objects(tmp.PrefsFile));
    }

    /// <summary>
    /// The first table lacks both expected columns. The second schema has them, but prefs is a view
    /// there, so finding the right column names isn't enough.
    /// </summary>
    public static TheoryData<string> Unreadable() => new()
    {
        "CREATE TABLE prefs (name TEXT, data BLOB);",
        "CREATE TABLE stuff (key TEXT, value ANY); CREATE VIEW prefs AS SELECT key, value FROM stuff;",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Only_a_preference_table_that_cannot_be_read_sends_the_file_aside(string schema)
    {
        using var tmp = new TempFolder();
        // The block closes the connection before the launch, and Pooling=False keeps the pool from
        // holding the file open; an open handle can stop a file from being renamed on Windows.
        using (var connection = new SqliteConnection($"Data Source={tmp.PrefsFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = schema;
            command.ExecuteNonQuery();
        }
        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
        // After moving the bad file the launch must still end up with the SQLite store rather than
        // the one in memory.
        Assert.IsType<SqlitePreferenceStore>(runtime.Preferences);
        Assert.Single(Directory.GetFileSystemEntries(tmp.Path, "prefs.db.broken-*"));
        Assert.True(Log.Contains("is damaged", LogLevel.Error));
    }

    [Fact]
    public void A_file_with_other_tables_and_no_preference_table_gets_one_beside_them()
    {
        using var tmp = new TempFolder();
        using (var connection = new SqliteConnection($"Data Source={tmp.PrefsFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('me', 5);";
            command.ExecuteNonQuery();
        }
        // No Flush is called: disposing the first runtime has to be enough for the second launch
        // to read 120.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path })) Preferences.SetInt("totalcoins", 120);
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path })) Assert.Equal(120, Preferences.GetInt("totalcoins"));
        // The whole list is compared, so this fails if scores is lost and also if the store
        // creates any further table or index of its own.
        Assert.Equal(new[] { "table prefs", "table scores" }, Objects(tmp.PrefsFile));
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path, "prefs.db.broken-*"));
    }
}
