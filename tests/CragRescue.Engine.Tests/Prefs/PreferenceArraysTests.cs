/*
 * Checks how integer arrays are kept as text under a preference key, by writing through
 * PreferenceArrays and reading back both the array and the raw string. Valid arrays must have one
 * exact text form and survive a new launch. Missing and unreadable values both read as an empty
 * array, but only the unreadable ones log an error.
 */
using CragRescue.Engine.Prefs;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>The integer-array form the character prices ("unlockedX") are kept in.</summary>
public sealed class PreferenceArraysTests
{
    const string Key = "unlockedX";

    /// <summary>
    /// The layout is one kind byte and then four bytes per element, so three values take 1 + 3 * 4
    /// = 13 bytes before base64. The exact text is pinned because stored files depend on it.
    /// </summary>
    public static TheoryData<int[], string> Encodings() => new()
    {
        { Array.Empty<int>(), "AQ==" },
        { new[] { 0 }, "AQAAAAA=" },
        { new[] { 1, 256, -1 }, "AQEAAAAAAQAA/////w==" },
        { new[] { int.MinValue, int.MaxValue }, "AQAAAID///9/" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void An_array_is_stored_as_base64_of_its_kind_byte_and_little_endian_elements(int[] values, string text)
    {
        using var tmp = new TempFolder();
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            PreferenceArrays.SetIntArray(Key, values);
            Assert.Equal(text, Preferences.GetString(Key));
        }
        // A second launch makes the read come from the file and not from anything the first one
        // held.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            Assert.Equal(values, PreferenceArrays.GetIntArray(Key));
            // Text written by anyone in this form reads the same.
            Preferences.SetString("copy", text);
            Assert.Equal(values, PreferenceArrays.GetIntArray("copy"));
            Assert.False(Log.Contains("", LogLevel.Error));
        }
    }

    [Fact]
    public void A_long_price_list_round_trips_and_every_write_replaces_the_whole_array()
    {
        using var runtime = new GameRuntime(new RuntimeOptions());
        // The values run from -3,000,000 to 999 * 7919 - 3,000,000 = 4,911,081, so both signs are
        // covered.
        var prices = Enumerable.Range(0, 1000).Select(i => i * 7919 - 3_000_000).ToArray();
        PreferenceArrays.SetIntArray(Key, prices);
        Assert.Equal(prices, PreferenceArrays.GetIntArray(Key));

        // A shorter array follows a longer one, so any leftover tail would show.
        PreferenceArrays.SetIntArray(Key, new[] { 0, 500 });
        Assert.Equal(new[] { 0, 500 }, PreferenceArrays.GetIntArray(Key));
        // Null is stored as an empty array and does not delete the key.
        PreferenceArrays.SetIntArray(Key, null!);
        Assert.Empty(PreferenceArrays.GetIntArray(Key));
        Assert.True(Preferences.HasKey(Key));
    }

    [Fact]
    public void A_missing_key_reads_as_an_empty_array_without_complaint()
    {
        using var runtime = new GameRuntime(new RuntimeOptions());
        Assert.Empty(PreferenceArrays.GetIntArray(Key));
        Assert.Empty(Log.Captured);
    }

    /// <summary>
    /// Both messages are compared in full, so a change to the wording or the key breaks these
    /// cases.
    /// </summary>
    const string Corrupt = "Corrupt preference file for unlockedX";
    const string WrongKind = "unlockedX is not a Int32 array";

    /// <summary>
    /// Corrupt covers values that are not text, not strict base64, or not a kind byte plus whole
    /// elements. WrongKind is for a well-formed length with another kind byte, even when no
    /// elements follow.
    /// </summary>
    public static TheoryData<string, object, string> Rejected() => new()
    {
        { "one byte short of an element", "AQIDBA==", Corrupt },
        { "a kind byte and two bytes", "AQI=", Corrupt },
        { "nothing at all", "", Corrupt },
        { "not base64", "not base64!", Corrupt },
        { "padding left off", "AQAAAAA", Corrupt },
        { "the url-safe alphabet", "Afv___8=", Corrupt },
        { "an integer under the key", 5, Corrupt },
        { "a float under the key", 0.5f, Corrupt },
        { "floats (kind 2)", "AgEAAAA=", WrongKind },
        { "kind 0 with no elements", "AA==", WrongKind },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_rejected_value_logs_its_reason_and_reads_as_an_empty_array(string what, object stored, string expectedLog)
    {
        _ = what;
        using var runtime = new GameRuntime(new RuntimeOptions());
        // The runtime type of the case value picks the setter, so the key can also hold a number
        // where text is expected.
        switch (stored)
        {
            case string s: Preferences.SetString(Key, s); break;
            case int i: Preferences.SetInt(Key, i); break;
            case float f: Preferences.SetFloat(Key, f); break;
        }

        var ex = Record.Exception(() => Assert.Empty(PreferenceArrays.GetIntArray(Key)));
        Assert.Null(ex);
        // Compares the whole log, so the read must report its reason once and add nothing else.
        Assert.Equal(new[] { (LogLevel.Error, expectedLog) }, Log.Captured);
        // Reading does not repair or drop what is there: it stays for whoever writes the key next.
        Assert.True(Preferences.HasKey(Key));
        if (stored is string text) Assert.Equal(text, Preferences.GetString(Key));
    }
}
