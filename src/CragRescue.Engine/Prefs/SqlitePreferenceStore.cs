using Microsoft.Data.Sqlite;

namespace CragRescue.Engine.Prefs;

/// <summary>
/// The preference store on disk: one SQLite file with a single STRICT table keyed by string.
///
/// Every Set is its own committed statement in a WAL journal with synchronous=NORMAL, so a write that
/// returned is in the log file and survives the game being killed the very next instant (a power cut may
/// still cost the last few writes: that is what NORMAL trades for tens of thousands of writes a second).
/// Nothing is cached: each read asks the file, so no read can ever disagree with what is stored.
///
/// Game code must never see an exception from here: a write that fails (disk full, locked file) is
/// logged and dropped, a read that fails is logged and gives the caller's default.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    // A value column of type ANY in a STRICT table keeps exactly the storage class it was given:
    // "42" stays text and 3.0 stays real, where an ordinary table's affinity would turn both into integers.
    // WITHOUT ROWID keeps the rows in the key's own b-tree, so an upsert touches one tree instead of two.
    const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID";

    // A second launch holding the write lock gets a second to finish before we give up on a write:
    // a frame would rather drop one save (logged) than hang for the library's default half minute.
    const int BusyTimeoutSeconds = 1;

    /// <summary>The first 16 bytes of every SQLite database file.</summary>
    static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    readonly object _gate = new();
    readonly SqliteConnection _connection;
    readonly Statement _read;
    readonly Statement _exists;
    readonly Statement _writeInt;
    readonly Statement _writeFloat;
    readonly Statement _writeString;
    readonly Statement _delete;
    readonly SqliteCommand _deleteAll;
    bool _disposed;

    /// <summary>The database file this store reads and writes.</summary>
    public string FilePath { get; }

    SqlitePreferenceStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        _connection = connection;
        _read = new Statement(connection, "SELECT value FROM prefs WHERE key = $key");
        _exists = new Statement(connection, "SELECT 1 FROM prefs WHERE key = $key");
        const string upsert = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _writeInt = new Statement(connection, upsert, SqliteType.Integer);
        _writeFloat = new Statement(connection, upsert, SqliteType.Real);
        _writeString = new Statement(connection, upsert, SqliteType.Text);
        _delete = new Statement(connection, "DELETE FROM prefs WHERE key = $key");
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
    }

    /// <summary>
    /// Opens the store in <paramref name="path"/>, creating the file when it is missing.
    /// Throws <see cref="DamagedPreferenceFileException"/> when the file is there but is not a sound
    /// preference database, and <see cref="SqliteException"/> (or an IO exception) when it cannot be opened at all.
    /// </summary>
    internal static SqlitePreferenceStore Open(string path)
    {
        if (Directory.Exists(path)) throw new DamagedPreferenceFileException("a folder is in its place");
        if (File.Exists(path)) Inspect(path);
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"the journal stayed in {mode} mode instead of WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, Schema);
            CheckShape(connection, allowMissing: false);
            return new SqlitePreferenceStore(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and a reopen in the same
        // process (tests, the damaged-file path) must really let go of it.
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString());

    /// <summary>
    /// Checks an existing file through a read-only connection before anything may write to it. A writable
    /// connection would change a damaged file on its way out (closing one deletes the log and index files
    /// next to it), and the user's copy has to be kept exactly as it was found.
    /// </summary>
    static void Inspect(string path)
    {
        // A file that does not even start like a database is refused before SQLite sees it: opening it
        // would already rebuild the index file next to it.
        using (var file = File.OpenRead(path))
        {
            Span<byte> head = stackalloc byte[Magic.Length];
            int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (read > 0 && (read < Magic.Length || !head.SequenceEqual(Magic)))
                throw new DamagedPreferenceFileException("it is not a database file");
        }
        using var connection = Connect(path, SqliteOpenMode.ReadOnly);
        connection.Open();
        using (var command = connection.CreateCommand())
        {
            // quick_check reads every page but skips the index cross-checks: a few milliseconds for a
            // preference file, and it finds a ruined page now rather than on the write that lands on it.
            command.CommandText = "PRAGMA quick_check(1)";
            using var reader = command.ExecuteReader();
            string result = reader.Read() ? reader.GetString(0) : "no answer";
            if (result != "ok") throw new DamagedPreferenceFileException("integrity check: " + result);
        }
        CheckShape(connection, allowMissing: true);
    }

    /// <summary>Tables of the platform services (sign-in, scores, scheduled reminders) share the file under
    /// this prefix; they look after their own shape.</summary>
    public const string ServiceTablePrefix = "service_";

    /// <summary>A file of ours holds exactly our table (and the services' tables beside it); anything else
    /// under our name is not ours to write into.</summary>
    static void CheckShape(SqliteConnection connection, bool allowMissing)
    {
        var objects = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type || ' ' || name FROM sqlite_schema WHERE NOT (name GLOB $service OR tbl_name GLOB $service) ORDER BY name";
            command.Parameters.AddWithValue("$service", ServiceTablePrefix + "*");
            using var reader = command.ExecuteReader();
            while (reader.Read()) objects.Add(reader.GetString(0));
        }
        if (objects.Count == 0 && allowMissing) return;
        if (objects.Count != 1 || objects[0] != "table prefs")
            throw new DamagedPreferenceFileException("it holds " + string.Join(", ", objects) + " instead of the preference table");
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT wr, strict FROM pragma_table_list WHERE schema = 'main' AND name = 'prefs'";
            using var reader = command.ExecuteReader();
            if (!reader.Read() || reader.GetInt64(0) != 1 || reader.GetInt64(1) != 1)
                throw new DamagedPreferenceFileException("its prefs table is not a strict table keyed by name");
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            var columns = new List<string>();
            while (reader.Read()) columns.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)}");
            if (!columns.SequenceEqual(new[] { "key TEXT 1", "value ANY 0" }))
                throw new DamagedPreferenceFileException("its prefs table has the columns " + string.Join(", ", columns));
        }
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The open connection, for tests that need to squeeze the file (page limits, raw checks).</summary>
    internal SqliteConnection Connection => _connection;

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Read(key) switch
    {
        double d => (float)d,
        DBNull => float.NaN,
        _ => defaultValue,
    };

    public string GetString(string key, string defaultValue = "") => Read(key) is string s ? s : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Usable("read", key)) return false;
            try { return _exists.Run(key, null, scalar: true) is not null; }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Log.Error($"Could not read preference \"{key}\" from {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The stored value as SQLite hands it back (long, double, string, DBNull), or null when the key is missing.</summary>
    object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Usable("read", key)) return null;
            try { return _read.Run(key, null, scalar: true); }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Log.Error($"Could not read preference \"{key}\" from {FilePath}: {e.Message}");
                return null;
            }
        }
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Write("save", _writeInt, key, (long)value);

    // SQLite has no real NaN (and the driver refuses to bind one), so a NaN is kept as NULL, which no other
    // write can leave behind.
    public void SetFloat(string key, float value) => Write("save", _writeFloat, key, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value) => Write("save", _writeString, key, value ?? "");

    public void DeleteKey(string key) => Write("delete", _delete, key, null);

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (!Usable("delete", "*")) return;
            try { _deleteAll.ExecuteNonQuery(); }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Log.Error($"Could not delete the preferences in {FilePath}: {e.Message}");
            }
        }
    }

    void Write(string what, Statement statement, string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Usable(what, key)) return;
            try { statement.Run(key, value, scalar: false); }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Log.Error($"Could not {what} preference \"{key}\" in {FilePath}: {e.Message}");
            }
        }
    }

    bool Usable(string what, string key)
    {
        if (!_disposed) return true;
        Log.Error($"Could not {what} preference \"{key}\": the store of a finished launch was used");
        return false;
    }

    static bool IsStoreFailure(Exception e) => e is SqliteException or IOException or InvalidOperationException;

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _read.Dispose();
            _exists.Dispose();
            _writeInt.Dispose();
            _writeFloat.Dispose();
            _writeString.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            // Closing the last connection checkpoints the WAL back into the file and removes it.
            try { _connection.Dispose(); }
            catch (SqliteException e) { Log.Error($"Could not close the preference file {FilePath}: {e.Message}"); }
        }
    }

    /// <summary>A prepared command with its key (and optional value) parameter, kept for the store's lifetime.</summary>
    sealed class Statement : IDisposable
    {
        readonly SqliteCommand _command;
        readonly SqliteParameter _key;
        readonly SqliteParameter? _value;

        public Statement(SqliteConnection connection, string sql, SqliteType? valueType = null)
        {
            _command = connection.CreateCommand();
            _command.CommandText = sql;
            _key = _command.Parameters.Add("$key", SqliteType.Text);
            if (valueType is SqliteType type) _value = _command.Parameters.Add("$value", type);
            _command.Prepare();
        }

        public object? Run(string key, object? value, bool scalar)
        {
            _key.Value = key;
            if (_value is not null) _value.Value = value;
            if (scalar) return _command.ExecuteScalar();
            _command.ExecuteNonQuery();
            return null;
        }

        public void Dispose() => _command.Dispose();
    }
}
