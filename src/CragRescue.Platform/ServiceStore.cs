using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace CragRescue.Platform;

/// <summary>
/// The services' own tables in the game's preference file (each named "service_…", so the store knows
/// them for neighbours). Every table carries a version in "service_versions"; a table whose version or
/// columns are not what the service expects, or that fails to read, is logged and rebuilt empty. Only
/// that table is touched: the player's progress lives in the store's own table and never moves.
/// A launch whose preferences are kept in memory keeps these tables in memory too.
/// Nothing here throws at the game: a failing statement is logged and the caller gets nothing back.
/// </summary>
public sealed class ServiceStore
{
    const string Versions = SqlitePreferenceStore.ServiceTablePrefix + "versions";

    [PerLaunch] static ServiceStore? _current;

    readonly SqliteConnection? _connection;
    readonly HashSet<string> _checked = new();

    public static ServiceStore Current => _current ??= new ServiceStore(Preferences.StoreFile);

    /// <summary>Where the tables live (null: memory).</summary>
    public string? FilePath { get; }

    ServiceStore(string? file)
    {
        FilePath = file;
        try
        {
            var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = file ?? ":memory:",
                Mode = file is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWrite,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            c.Open();
            Run(c, SqlitePreferenceStore.WaitForLock);
            Run(c, "PRAGMA synchronous = NORMAL");
            Run(c, $"CREATE TABLE IF NOT EXISTS {Versions} (name TEXT PRIMARY KEY NOT NULL, version INTEGER NOT NULL) STRICT, WITHOUT ROWID");
            _connection = c;
            PlatformHost.AtLaunchEnd(() => c.Dispose());
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            Log.Error($"The services cannot keep their state in {file ?? "memory"} ({e.Message}); sign-in, scores and reminders are not kept this launch.");
            _connection = null;
        }
    }

    /// <summary>
    /// Makes sure <paramref name="table"/> exists in <paramref name="version"/> with exactly
    /// <paramref name="columns"/> ("name TYPE" pairs, the first the key). Returns false when the store is unusable.
    /// </summary>
    public bool Ensure(string table, int version, params string[] columns)
    {
        if (_connection is null) return false;
        if (_checked.Contains(table)) return true;
        string? damage = null;
        try
        {
            long? stored = Scalar($"SELECT version FROM {Versions} WHERE name = $n", ("$n", table)) as long?;
            var found = new List<string>();
            using (var cmd = _connection.CreateCommand())
            {
                cmd.CommandText = "SELECT name, type FROM pragma_table_info($t) ORDER BY cid";
                cmd.Parameters.AddWithValue("$t", table);
                using var r = cmd.ExecuteReader();
                while (r.Read()) found.Add($"{r.GetString(0)} {r.GetString(1)}");
            }
            if (found.Count == 0 && stored is null) damage = null; // new
            else if (stored != version) damage = $"version {stored?.ToString() ?? "missing"} instead of {version}";
            else if (!found.SequenceEqual(columns, StringComparer.OrdinalIgnoreCase)) damage = "columns " + string.Join(", ", found);
            else
            {
                Scalar($"SELECT count(*) FROM {table}");
                _checked.Add(table);
                return true;
            }
        }
        catch (SqliteException e) { damage = e.Message; }
        if (damage is not null) Log.Error($"The service table {table} is damaged ({damage}); it is rebuilt empty and nothing else stored is touched.");
        return Create(table, version, columns);
    }

    /// <summary>Drops and recreates a table whose rows a service found unreadable.</summary>
    public void Rebuild(string table, int version, string why, params string[] columns)
    {
        Log.Error($"The service table {table} is damaged ({why}); it is rebuilt empty and nothing else stored is touched.");
        _checked.Remove(table);
        Create(table, version, columns);
    }

    bool Create(string table, int version, string[] columns)
    {
        try
        {
            // No transaction needed: a launch stopped half-way leaves a table the next check rebuilds.
            Run(_connection!, $"DROP TABLE IF EXISTS {table}");
            Run(_connection!, $"CREATE TABLE {table} ({string.Join(", ", columns)}, PRIMARY KEY ({columns[0].Split(' ')[0]})) STRICT, WITHOUT ROWID");
            Execute($"INSERT INTO {Versions} (name, version) VALUES ($n, $v) ON CONFLICT (name) DO UPDATE SET version = excluded.version",
                ("$n", table), ("$v", version));
            _checked.Add(table);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"The service table {table} cannot be made ({e.Message}); its service keeps nothing this launch.");
            return false;
        }
    }

    /// <summary>Runs a statement; false (logged) when it failed.</summary>
    public bool Execute(string sql, params (string Name, object? Value)[] args)
    {
        if (_connection is null) return false;
        try
        {
            using var cmd = Command(sql, args);
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"A service could not write its state ({e.Message}).");
            return false;
        }
    }

    /// <summary>Reads rows; null (logged) when the read failed, which the caller treats as a damaged table.</summary>
    public List<object?[]>? Query(string sql, params (string Name, object? Value)[] args)
    {
        if (_connection is null) return new List<object?[]>();
        try
        {
            using var cmd = Command(sql, args);
            using var r = cmd.ExecuteReader();
            var rows = new List<object?[]>();
            while (r.Read())
            {
                var row = new object?[r.FieldCount];
                for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
                rows.Add(row);
            }
            return rows;
        }
        catch (SqliteException e)
        {
            Log.Error($"A service could not read its state ({e.Message}).");
            return null;
        }
    }

    object? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteScalar();
    }

    SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    static void Run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
