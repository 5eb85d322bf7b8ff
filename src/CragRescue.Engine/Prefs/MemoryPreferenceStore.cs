namespace CragRescue.Engine.Prefs;

/// <summary>A store that forgets everything when the launch ends: where no data folder is given (tests), or where
/// the data folder cannot hold a preference file at all (then <see cref="SaveProblem"/> says so).</summary>
public sealed class MemoryPreferenceStore(string? saveProblem = null) : IPreferenceStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    public object? GetStored(string key) => _values.TryGetValue(key, out var v) ? v switch
    {
        int i => (long)i,
        float f => float.IsNaN(f) ? DBNull.Value : (double)f,
        _ => v,
    } : null;

    public void MoveAside(string key, string newKey)
    {
        if (key != newKey && _values.Remove(key, out var v)) _values[newKey] = v;
    }

    public string? SaveProblem { get; } = saveProblem;

    public void Dispose() { }
}
