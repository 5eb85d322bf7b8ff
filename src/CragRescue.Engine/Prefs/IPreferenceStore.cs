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
}
