using System.Buffers.Binary;

namespace CragRescue.Engine.Prefs;

/// <summary>
/// Integer arrays kept in one string preference: Base64 (standard alphabet, padded) of a kind byte
/// (1 for 32-bit integers) followed by each element as 4 bytes, least significant first.
/// </summary>
public static class PreferenceArrays
{
    const byte Int32Kind = 1;
    const string Int32KindName = "Int32";

    /// <summary>The array under <paramref name="key"/> in the current launch's store; empty when missing or unreadable.</summary>
    public static int[] GetIntArray(string key) => GetIntArray(GameRuntime.Current.Preferences, key);

    /// <summary>Replaces the whole array under <paramref name="key"/> in the current launch's store.</summary>
    public static void SetIntArray(string key, int[] values) => SetIntArray(GameRuntime.Current.Preferences, key, values);

    /// <summary>The array under <paramref name="key"/>; false (and an empty array) when a value is stored but cannot be
    /// read as one, so a caller can tell a damaged value, which it must not write over, from a missing one.</summary>
    public static bool TryGetIntArray(string key, out int[] values)
    {
        var store = GameRuntime.Current.Preferences;
        values = GetIntArray(store, key);
        return values.Length > 0 || !store.HasKey(key) || IsEmptyArray(store.GetString(key));
    }

    static bool IsEmptyArray(string text) => text == Convert.ToBase64String(new[] { Int32Kind });

    internal static int[] GetIntArray(IPreferenceStore store, string key)
    {
        if (!store.HasKey(key)) return Array.Empty<int>();
        // A key of another type reads as the empty string, which decodes to no bytes at all: corrupt, like any
        // other text that is not a whole array.
        string text = store.GetString(key);
        var bytes = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int length) || (length - 1) % 4 != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (bytes[0] != Int32Kind)
        {
            Log.Error(key + " is not a " + Int32KindName + " array");
            return Array.Empty<int>();
        }
        var values = new int[(length - 1) / 4];
        for (int i = 0; i < values.Length; i++)
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4));
        return values;
    }

    internal static void SetIntArray(IPreferenceStore store, string key, int[] values)
    {
        values ??= Array.Empty<int>();
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = Int32Kind;
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4), values[i]);
        store.SetString(key, Convert.ToBase64String(bytes));
    }
}
