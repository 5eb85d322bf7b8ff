/*
 * Runs the same reads and writes against the in-memory store, the SQLite store, and the SQLite
 * store after a restart. The theories hand WriteThenRead a write step and a check step; it starts
 * the launch or launches, makes sure the expected store type is in use and fails if an error was
 * logged. Every WriteThenRead call has its own temporary folder, so cases share no stored values.
 * The last test goes round the store and reads the table with plain SQL, to pin down how values
 * lie in the file.
 */
using CragRescue.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>What the game reads back from the store: each kind of value, the defaults, keys, and survival across launches.</summary>
public sealed class PreferenceValueTests
{
    // Defaults that no case stores, so "gave the default" cannot be mistaken for "gave a stored zero".
    const int IntDefault = -777;
    const float FloatDefault = -7.5f;
    const string StringDefault = "<missing>";

    /// <summary>
    /// Memory and File are checked in the launch that wrote the values. FileReopened is checked in
    /// a second launch, so its values must have come from disk.
    /// </summary>
    public enum StoreKind { Memory, File, FileReopened }

    /// <summary>
    /// Chosen where kinds are easily confused or storage loses something: 3.0f must not turn into
    /// an int, and "42", "3.0" and "true" must stay strings. 0.8f has to survive widening to
    /// SQLite's 8-byte REAL and back, and NaN is a case of its own because SQLite can't keep it as
    /// a REAL. The last strings try a NUL character, quotes with SQL in them, and length. The tag
    /// must match the boxed type, see Set.
    /// </summary>
    static readonly (string Kind, object Value)[] Values =
    {
        ("int", 0),
        ("int", 42),
        ("int", -1),
        ("int", int.MinValue),
        ("int", int.MaxValue),
        ("float", 3.0f),
        ("float", 0.8f),
        ("float", -0.0001f),
        ("float", float.MaxValue),
        ("float", float.Epsilon),
        ("float", float.PositiveInfinity),
        ("float", float.NaN),
        ("string", "42"),
        ("string", "3.0"),
        ("string", ""),
        ("string", "true"),
        ("string", "关卡 杀怪物"),
        ("string", "nul\0inside"),
        ("string", "'); DROP TABLE prefs; --"),
        ("string", new string('x', 100_000)),
    };

    /// <summary>
    /// Crosses every store kind with every value: 3 kinds by 20 values gives 60 cases.
    /// </summary>
    public static TheoryData<StoreKind, string, object> ValueCases()
    {
        var data = new TheoryData<StoreKind, string, object>();
        foreach (var store in Enum.GetValues<StoreKind>())
            foreach (var (kind, value) in Values) data.Add(store, kind, value);
        return data;
    }

    public static TheoryData<StoreKind> Stores() => new(Enum.GetValues<StoreKind>());

    /// <summary>Sets values through <paramref name="write"/> in a launch of the given kind, then hands the reading store to <paramref name="check"/>.</summary>
    static void WriteThenRead(StoreKind kind, Action<IPreferenceStore> write, Action<IPreferenceStore> check)
    {
        using var tmp = new TempFolder();
        // A null data folder is what makes the runtime choose the in-memory store.
        string? dir = kind == StoreKind.Memory ? null : tmp.Path;
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = dir }))
        {
            // Without this check a launch that fell back to memory would pass the File cases
            // without touching a file.
            Assert.IsType(kind == StoreKind.Memory ? typeof(MemoryPreferenceStore) : typeof(SqlitePreferenceStore), runtime.Preferences);
            write(runtime.Preferences);
            // Memory and File stop here. The return still disposes the runtime first and the
            // folder after it, in the reverse order of their declaration.
            if (kind != StoreKind.FileReopened)
            {
                check(runtime.Preferences);
                Assert.False(Log.Contains("", LogLevel.Error), "the store logged an error");
                return;
            }
        }
        // Only FileReopened gets this far. The first runtime has been disposed, so whatever the
        // check sees was saved by then.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = dir }))
        {
            check(runtime.Preferences);
            Assert.False(Log.Contains("", LogLevel.Error), "the store logged an error");
        }
    }

    /// <summary>
    /// Picks the setter from the tag. The casts unbox, so they need the exact type: a boxed int
    /// tagged "float" would throw InvalidCastException rather than convert.
    /// </summary>
    static void Set(IPreferenceStore store, string key, string kind, object value)
    {
        switch (kind)
        {
            case "int": store.SetInt(key, (int)value); break;
            case "float": store.SetFloat(key, (float)value); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void A_value_reads_back_as_its_own_kind_and_as_the_default_for_the_others(StoreKind store, string kind, object value)
    {
        WriteThenRead(store, s => Set(s, "k", kind, value), s =>
        {
            Assert.True(s.HasKey("k"));
            // Only the getter of the stored kind gives the value; the other two must give the
            // caller's default without converting. For ("string", "42") GetInt gives -777,
            // GetFloat gives -7.5 and GetString gives "42". The value is unboxed only in the
            // matching branch, so the cast can't fail for the other kinds.
            Assert.Equal(kind == "int" ? (int)value : IntDefault, s.GetInt("k", IntDefault));
            Assert.Equal(kind == "float" ? (float)value : FloatDefault, s.GetFloat("k", FloatDefault));
            Assert.Equal(kind == "string" ? (string)value : StringDefault, s.GetString("k", StringDefault));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_missing_key_gives_the_callers_default_or_zero_and_empty(StoreKind store)
    {
        // An unrelated key is stored first, so the lookups miss in a store that has content.
        WriteThenRead(store, s => s.SetInt("other", 5), s =>
        {
            Assert.False(s.HasKey("absent"));
            Assert.Equal(IntDefault, s.GetInt("absent", IntDefault));
            Assert.Equal(FloatDefault, s.GetFloat("absent", FloatDefault));
            Assert.Equal(StringDefault, s.GetString("absent", StringDefault));
            Assert.Equal(0, s.GetInt("absent"));
            Assert.Equal(0f, s.GetFloat("absent"));
            Assert.Equal("", s.GetString("absent"));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_exact_and_the_last_write_wins_even_across_kinds(StoreKind store)
    {
        // Each group of writes sets up one rule for the check below: the same key twice, keys
        // differing only in case, unusual keys, a change of kind, and a null string.
        WriteThenRead(store, s =>
        {
            s.SetInt("totalcoins", 120);
            s.SetInt("totalcoins", 240);
            s.SetInt("TotalCoins", 1);
            s.SetString("", "empty key");
            s.SetString("关卡", "unicode key");
            s.SetString("a' OR '1'='1", "quoted key");
            // Writing another kind replaces the entry instead of adding one beside it: afterwards
            // GetFloat gives 0.8 and GetInt falls back to -777.
            s.SetInt("Sndd", 1);
            s.SetFloat("Sndd", 0.8f);
            s.SetFloat("vibrate", 1f);
            s.SetString("vibrate", "on");
            s.SetString("null value", null!);
        }, s =>
        {
            Assert.Equal(240, s.GetInt("totalcoins"));
            Assert.Equal(1, s.GetInt("TotalCoins"));
            // A third spelling that was never written; a lookup that ignored case would find it.
            Assert.False(s.HasKey("totalCoins"));
            Assert.Equal("empty key", s.GetString(""));
            Assert.Equal("unicode key", s.GetString("关卡"));
            Assert.Equal("quoted key", s.GetString("a' OR '1'='1"));
            // The quoted key is one literal key. If its quotes could end an SQL string early, a
            // key such as "a" might seem to exist.
            Assert.False(s.HasKey("a"));
            Assert.Equal(0.8f, s.GetFloat("Sndd"));
            Assert.Equal(IntDefault, s.GetInt("Sndd", IntDefault));
            Assert.Equal("on", s.GetString("vibrate"));
            // A null string is stored as an empty one: the key exists, and reading it gives ""
            // instead of the caller's default.
            Assert.True(s.HasKey("null value"));
            Assert.Equal("", s.GetString("null value", StringDefault));
            Assert.Equal(FloatDefault, s.GetFloat("vibrate", FloatDefault));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Deleting_a_key_or_everything_forgets_it(StoreKind store)
    {
        WriteThenRead(store, s =>
        {
            s.SetInt("levelUnlocked", 7);
            s.SetFloat("Music", 0.8f);
            s.SetString("IsRated", "true");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            // Deleting a key that was never set must do nothing: no exception, and no logged
            // error, which WriteThenRead would catch.
            s.DeleteKey("never there");
        }, s =>
        {
            Assert.False(s.HasKey("gone"));
            Assert.Equal(IntDefault, s.GetInt("gone", IntDefault));
            Assert.True(s.HasKey("levelUnlocked") && s.HasKey("Music") && s.HasKey("IsRated"));
            Assert.Equal(7, s.GetInt("levelUnlocked"));
        });

        // A second call gets a fresh folder and runtime, so nothing from the first half can leak
        // into it.
        WriteThenRead(store, s =>
        {
            s.SetInt("levelUnlocked", 7);
            s.SetString("IsRated", "true");
            s.DeleteAll();
            // Written after DeleteAll, so it must survive. A store that applied the two out of
            // order would lose it.
            s.SetInt("after", 3);
        }, s =>
        {
            Assert.False(s.HasKey("levelUnlocked"));
            Assert.False(s.HasKey("IsRated"));
            Assert.Equal(3, s.GetInt("after"));
        });
    }

    [Fact]
    public void Values_keep_their_storage_class_in_the_file_and_live_through_many_launches()
    {
        using var tmp = new TempFolder();
        // The first launch finds no SessionCount and reads 0, the second reads 1 and the third 2,
        // which leaves 3 in the file.
        for (int launch = 1; launch <= 3; launch++)
        {
            using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
            // Each launch sees what the one before it wrote, then adds its own.
            Assert.Equal(launch - 1, Preferences.GetInt("SessionCount"));
            Preferences.SetInt("SessionCount", launch);
            Preferences.SetString("answer", "42");
            Preferences.SetFloat("three", 3.0f);
            Preferences.SetInt("int", 3);
        }

        // Opened once the last runtime is disposed, read-only and without the store, so the rows
        // show what is really in the file.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = tmp.PrefsFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // typeof gives SQLite's storage class for each value. Keys sort by their bytes, which puts
        // the capital S of SessionCount before the lower-case names.
        command.CommandText = "SELECT key, typeof(value), value FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add($"{reader.GetString(0)}={reader.GetString(1)}:{reader.GetValue(2)}");
        // 3.0f comes back as a double that prints as "3", just like the int, so only the storage
        // class tells them apart. "42" must be text; a column with numeric affinity would have
        // made it an integer.
        Assert.Equal(new[] { "SessionCount=integer:3", "answer=text:42", "int=integer:3", "three=real:3" }, rows);
    }
}
