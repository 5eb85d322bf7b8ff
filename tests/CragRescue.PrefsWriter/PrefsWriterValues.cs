using CragRescue.Engine.Prefs;

namespace CragRescue.PrefsWriter;

/// <summary>The keys and values the writer stores; the crash test uses the same table to check them.</summary>
public static class PrefsWriterValues
{
    public static string Key(string run, int i) => $"{run}/{i}";

    public static object For(string run, int i) => (i % 3) switch
    {
        0 => i * 7 - 1000,
        1 => i + 0.25f,
        _ => $"{run} value {i} 关卡",
    };

    public static bool Holds(IPreferenceStore store, string run, int i)
    {
        string key = Key(run, i);
        return For(run, i) switch
        {
            int n => store.GetInt(key, n + 1) == n,
            float f => store.GetFloat(key, f + 1f) == f,
            string s => store.GetString(key, "") == s,
            _ => false,
        };
    }
}
