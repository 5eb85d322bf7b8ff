namespace CragRescue.Engine.Prefs;

/// <summary>The persistent map from string keys to 32-bit integers, floats and strings.</summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>The value under <paramref name="key"/> exactly as it is kept (long, double, string, byte[] or DBNull
    /// in the file), or null when the key is missing: for repairing a value written in the wrong form.</summary>
    object? GetStored(string key);

    /// <summary>Moves the value under <paramref name="key"/>, unchanged, to <paramref name="newKey"/>: a value that
    /// cannot be read is kept there instead of being written over.</summary>
    void MoveAside(string key, string newKey);

    /// <summary>Why saving does not work at the moment (a folder that cannot be written, a locked file), or null
    /// while every save lands.</summary>
    string? SaveProblem { get; }
}
