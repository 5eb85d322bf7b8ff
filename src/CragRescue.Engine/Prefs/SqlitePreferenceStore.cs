using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace CragRescue.Engine.Prefs;

/// <summary>
/// The preference store on disk: one SQLite file whose "prefs" table maps string keys to values.
///
/// The table is read into memory when the store opens, so a read never waits for the disk, and a write changes
/// the memory at once and is handed to the store's own writer thread: a frame never waits for a save. The writer
/// commits in a WAL journal with synchronous=NORMAL, so a committed write survives the game being killed the very
/// next instant (a power cut may still cost the last few: that is what NORMAL trades for speed); <see cref="Flush"/>
/// waits for the commit. A save that does not land (another program holds the file, the disk is full, the folder
/// cannot be written) stays queued and is tried again until it lands or the launch ends; meanwhile
/// <see cref="SaveProblem"/> says why, for the game to tell the player. A folder that can be read but not written
/// opens with the stored values, so the player keeps their progress while nothing can be saved.
///
/// Game code must never see an exception from here.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    // A value column of type ANY in a STRICT table keeps exactly the storage class it was given:
    // "42" stays text and 3.0 stays real, where an ordinary table's affinity would turn both into integers.
    // WITHOUT ROWID keeps the rows in the key's own b-tree, so an upsert touches one tree instead of two.
    const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID";

    // Only the writer thread and the opening wait for another holder of the lock, never a frame.
    const int BusyTimeoutSeconds = 1;

    /// <summary>Every connection to the preference file runs this once it is open. The services' tables share the
    /// file, so the preference writer and a service writing on the main thread meet at its lock; SQLite's own
    /// wait takes the lock within a millisecond or two of its release, where the connection's retry loop sleeps
    /// 150 ms at a time (one such sleep in a frame is nine frames lost).</summary>
    public const string WaitForLock = "PRAGMA busy_timeout = 1000";

    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(200);
    static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(3);
    /// <summary>How long the end of a launch keeps trying to save what is still queued.</summary>
    static readonly TimeSpan FinalSaveWait = TimeSpan.FromSeconds(2);

    /// <summary>The first 16 bytes of every SQLite database file.</summary>
    static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    /// <summary>A queued delete.</summary>
    static readonly object Deleted = new();

    // _gate guards the values, the queue and the state; _io guards the connection. The writer never holds
    // _gate while it talks to the disk, so a read or write of the game waits at most for a dictionary update.
    readonly object _gate = new();
    readonly object _io = new();
    readonly Dictionary<string, object> _values;
    readonly Dictionary<string, object> _queued = new(StringComparer.Ordinal);
    int _clears, _clearsSaved;
    SqliteConnection? _connection;
    string? _saveProblem;
    bool _disposed, _stopping;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    TimeSpan _stopBy;
    readonly Thread _writer;

    /// <summary>The database file this store reads and writes.</summary>
    public string FilePath { get; }

    SqlitePreferenceStore(string path, SqliteConnection? connection, Dictionary<string, object> values, string? problem)
    {
        FilePath = path;
        _connection = connection;
        _values = values;
        _saveProblem = problem;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "preference writer" };
        _writer.Start();
    }

    /// <summary>
    /// Opens the store in <paramref name="path"/>, creating the file when it is missing, or reading it as it stands
    /// when it cannot be written. Throws <see cref="DamagedPreferenceFileException"/> when the file is there but its
    /// preference table cannot be read, and <see cref="SqliteException"/> (or an IO exception) when the file cannot be
    /// read at all (another program holds it).
    /// </summary>
    internal static SqlitePreferenceStore Open(string path)
    {
        if (Directory.Exists(path)) throw new DamagedPreferenceFileException("a folder is in its place");
        if (File.Exists(path)) Inspect(path);
        SqliteConnection? writable = null;
        string? problem = null;
        try { writable = OpenForWriting(path); }
        catch (Exception e) when (IsStoreFailure(e) && e is not DamagedPreferenceFileException)
        {
            problem = e.Message;
        }
        if (writable is not null) return new SqlitePreferenceStore(path, writable, Load(writable), null);

        Dictionary<string, object> values = new(StringComparer.Ordinal);
        if (File.Exists(path) && new FileInfo(path).Length > 0)
            using (var reading = OpenForReading(path)) values = Load(reading);
        Log.Error($"The preference file {path} cannot be written ({problem}); this launch plays with the {values.Count} stored values and saves once it can.");
        return new SqlitePreferenceStore(path, null, values, $"the data folder cannot be written ({problem})");
    }

    static SqliteConnection Connect(string dataSource, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and a reopen in the same
        // process (tests, the damaged-file path) must really let go of it.
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString());

    static SqliteConnection OpenForWriting(string path)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            // SQLite quietly opens a file it may not write for reading only; the first save would find out.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new IOException("the file can only be read");
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"the journal stayed in {mode} mode instead of WAL");
            Execute(connection, WaitForLock);
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Migrate(connection, path);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A read-only connection. In a folder nobody may write to, SQLite cannot make the shared index a
    /// reader of a WAL file needs; nobody can be writing there either, so the file is then read as it stands.</summary>
    static SqliteConnection OpenForReading(string path)
    {
        var connection = Connect(path, SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            Scalar(connection, "SELECT count(*) FROM sqlite_schema");
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY
                                        or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_PERM)
        {
            connection.Dispose();
        }
        var frozen = Connect(new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
        try
        {
            frozen.Open();
            Scalar(frozen, "SELECT count(*) FROM sqlite_schema");
            return frozen;
        }
        catch
        {
            frozen.Dispose();
            throw;
        }
    }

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
            if (read == 0) return;
            if (read < Magic.Length || !head.SequenceEqual(Magic))
                throw new DamagedPreferenceFileException("it is not a database file");
        }
        using var connection = OpenForReading(path);
        using (var command = connection.CreateCommand())
        {
            // quick_check reads every page but skips the index cross-checks: a few milliseconds for a
            // preference file, and it finds a ruined page now rather than on the write that lands on it.
            command.CommandText = "PRAGMA quick_check(1)";
            using var reader = command.ExecuteReader();
            string result = reader.Read() ? reader.GetString(0) : "no answer";
            if (result != "ok") throw new DamagedPreferenceFileException("integrity check: " + result);
        }
        CheckReadable(connection);
    }

    /// <summary>Tables of the platform services (sign-in, scores, scheduled reminders) share the file under
    /// this prefix; they look after their own shape.</summary>
    public const string ServiceTablePrefix = "service_";

    /// <summary>
    /// The preference table can be read when it is a table with a "key" and a "value" column. Anything else in
    /// the file (the tables other parts of the game keep here, indexes, extra columns) is left alone, and a file
    /// without the table simply gets one.
    /// </summary>
    static void CheckReadable(SqliteConnection connection)
    {
        string? type = Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE") as string;
        if (type is null) return;
        if (type != "table") throw new DamagedPreferenceFileException($"its prefs is a {type}, not a table");
        var columns = Columns(connection).Select(c => c.Name).ToList();
        if (!columns.Contains("key", StringComparer.OrdinalIgnoreCase) || !columns.Contains("value", StringComparer.OrdinalIgnoreCase))
            throw new DamagedPreferenceFileException("its prefs table has the columns " + string.Join(", ", columns) + " instead of key and value");
    }

    static List<(string Name, string Type, long Key)> Columns(SqliteConnection connection)
    {
        var columns = new List<(string, string, long)>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
        using var reader = command.ExecuteReader();
        while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        return columns;
    }

    /// <summary>Creates the preference table, or brings one of another form (an ordinary table, extra columns, no
    /// key index) to today's, keeping every row. One transaction: a crash leaves the old table or the new one.</summary>
    static void Migrate(SqliteConnection connection, string path)
    {
        CheckReadable(connection);
        bool strict = false, withoutRowid = false, present = false;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT wr, strict FROM pragma_table_list WHERE schema = 'main' AND name = 'prefs' COLLATE NOCASE";
            using var reader = command.ExecuteReader();
            if (reader.Read()) (present, withoutRowid, strict) = (true, reader.GetInt64(0) == 1, reader.GetInt64(1) == 1);
        }
        if (!present)
        {
            Execute(connection, Schema);
            return;
        }
        var columns = Columns(connection).Select(c => $"{c.Name} {c.Type} {c.Key}");
        if (strict && withoutRowid && columns.SequenceEqual(new[] { "key TEXT 1", "value ANY 0" })) return;

        using var transaction = connection.BeginTransaction();
        Execute(connection, "DROP TABLE IF EXISTS prefs_migrating");
        Execute(connection, Schema.Replace("EXISTS prefs", "EXISTS prefs_migrating", StringComparison.Ordinal));
        Execute(connection, "INSERT OR REPLACE INTO prefs_migrating (key, value) SELECT CAST(key AS TEXT), value FROM prefs WHERE key IS NOT NULL");
        long rows = (long)(Scalar(connection, "SELECT count(*) FROM prefs_migrating") ?? 0L);
        Execute(connection, "DROP TABLE prefs");
        Execute(connection, "ALTER TABLE prefs_migrating RENAME TO prefs");
        transaction.Commit();
        Log.Info($"The preference table of {path} was brought to the current form ({rows} values kept).");
    }

    /// <summary>Every stored value as SQLite hands it back (long, double, string, byte[], DBNull).</summary>
    static Dictionary<string, object> Load(SqliteConnection connection)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE") is 0L) return values;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetValue(0) is string s ? s : Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            values[key] = reader.GetValue(1);
        }
        return values;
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

    /// <summary>Runs <paramref name="use"/> on the open connection while the writer keeps off it (tests squeeze the
    /// file with it: page limits, raw checks). Nothing happens while the file cannot be written.</summary>
    internal void WithConnection(Action<SqliteConnection> use)
    {
        lock (_io) if (_connection is not null) use(_connection);
    }

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0) =>
        Stored(key) is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Stored(key) switch
    {
        double d => (float)d,
        DBNull => float.NaN,
        _ => defaultValue,
    };

    public string GetString(string key, string defaultValue = "") => Stored(key) is string s ? s : defaultValue;

    public bool HasKey(string key) => Stored(key) is not null;

    /// <summary>The stored value as SQLite keeps it (long, double, string, byte[], DBNull), or null when the key is missing.</summary>
    public object? GetStored(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Usable("read", key)) return null;
            return _values.TryGetValue(key, out var v) ? v : null;
        }
    }

    object? Stored(string key) => GetStored(key);

    /// <summary>Why saving does not work at the moment, or null while every save lands.</summary>
    public string? SaveProblem
    {
        get { lock (_gate) return _saveProblem; }
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Put(key, (long)value);

    // SQLite has no real NaN (and the driver refuses to bind one), so a NaN is kept as NULL, which no other
    // write can leave behind.
    public void SetFloat(string key, float value) => Put(key, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Usable("delete", key)) return;
            _values.Remove(key);
            Queue(key, Deleted);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (!Usable("delete", "*")) return;
            _values.Clear();
            _queued.Clear();
            _clears++;
            Monitor.PulseAll(_gate);
        }
    }

    public void MoveAside(string key, string newKey)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(newKey);
        lock (_gate)
        {
            if (!Usable("move", key) || key == newKey || !_values.Remove(key, out var value)) return;
            _values[newKey] = value;
            Queue(newKey, value);
            Queue(key, Deleted);
        }
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Usable("save", key)) return;
            _values[key] = value;
            Queue(key, value);
        }
    }

    void Queue(string key, object value)
    {
        _queued[key] = value;
        Monitor.PulseAll(_gate);
    }

    bool Pending => _queued.Count > 0 || _clears != _clearsSaved;

    /// <summary>Waits until every write so far is committed to the file, or <paramref name="timeout"/> has passed;
    /// true when nothing is left to save.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = _clock.Elapsed + timeout;
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
            while (Pending && !_stopping)
            {
                var left = until - _clock.Elapsed;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_gate, left);
            }
            return !Pending;
        }
    }

    void WriterLoop()
    {
        var retry = FirstRetry;
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    while (!_stopping && !Pending) Monitor.Wait(_gate);
                    if (!Pending) return;
                }
                if (SaveQueued())
                {
                    retry = FirstRetry;
                    continue;
                }
                lock (_gate)
                {
                    var left = _stopping ? _stopBy - _clock.Elapsed : retry;
                    if (left <= TimeSpan.Zero) return;
                    // A new write, a flush or the end of the launch tries again sooner.
                    Monitor.Wait(_gate, left < retry ? left : retry);
                }
                retry = retry * 2 < LongestRetry ? retry * 2 : LongestRetry;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The preference writer for {FilePath} stopped: {e}");
        }
    }

    /// <summary>Commits what is queued in one transaction; false (with the reason kept) when it does not land.</summary>
    bool SaveQueued()
    {
        List<KeyValuePair<string, object>> batch;
        int clears;
        lock (_gate)
        {
            batch = _queued.ToList();
            clears = _clears;
        }
        try
        {
            lock (_io)
            {
                var connection = _connection ??= OpenForWriting(FilePath);
                using var transaction = connection.BeginTransaction();
                if (clears != _clearsSaved) Execute(connection, "DELETE FROM prefs");
                using var upsert = connection.CreateCommand();
                upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
                using var delete = connection.CreateCommand();
                delete.CommandText = "DELETE FROM prefs WHERE key = $key";
                foreach (var (key, value) in batch)
                {
                    var command = ReferenceEquals(value, Deleted) ? delete : upsert;
                    command.Parameters.Clear();
                    command.Parameters.Add("$key", SqliteType.Text).Value = key;
                    if (command == upsert) command.Parameters.Add(ValueParameter(value));
                    command.ExecuteNonQuery();
                }
                transaction.Commit();
            }
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            bool first;
            lock (_gate)
            {
                first = _saveProblem is null;
                _saveProblem = e.Message;
            }
            // Logged outside the gate: a frame's read or write never waits for the log file.
            if (first) Log.Error($"Could not save preferences to {FilePath} ({e.Message}); the game keeps them and tries again.");
            return false;
        }
        bool recovered;
        lock (_gate)
        {
            _clearsSaved = clears;
            foreach (var (key, value) in batch)
                if (_queued.TryGetValue(key, out var now) && ReferenceEquals(now, value)) _queued.Remove(key);
            recovered = _saveProblem is not null;
            _saveProblem = null;
            Monitor.PulseAll(_gate);
        }
        if (recovered) Log.Info($"Preferences are saved to {FilePath} again.");
        return true;
    }

    static SqliteParameter ValueParameter(object value) => value switch
    {
        long l => new SqliteParameter("$value", SqliteType.Integer) { Value = l },
        double d => new SqliteParameter("$value", SqliteType.Real) { Value = d },
        string s => new SqliteParameter("$value", SqliteType.Text) { Value = s },
        byte[] b => new SqliteParameter("$value", SqliteType.Blob) { Value = b },
        _ => new SqliteParameter("$value", SqliteType.Text) { Value = DBNull.Value },
    };

    bool Usable(string what, string key)
    {
        if (!_disposed) return true;
        Log.Error($"Could not {what} preference \"{key}\": the store of a finished launch was used");
        return false;
    }

    static bool IsStoreFailure(Exception e) => e is SqliteException or IOException or InvalidOperationException
        or UnauthorizedAccessException or DamagedPreferenceFileException;

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping = true;
            _stopBy = _clock.Elapsed + FinalSaveWait;
            Monitor.PulseAll(_gate);
        }
        _writer.Join(FinalSaveWait + TimeSpan.FromSeconds(2));
        lock (_gate)
        {
            if (Pending)
                Log.Error($"{_queued.Count} preference changes could not be saved to {FilePath} before the game closed ({_saveProblem}).");
        }
        lock (_io)
        {
            // Closing the last connection checkpoints the WAL back into the file and removes it.
            try { _connection?.Dispose(); }
            catch (SqliteException e) { Log.Error($"Could not close the preference file {FilePath}: {e.Message}"); }
            _connection = null;
        }
    }
}
