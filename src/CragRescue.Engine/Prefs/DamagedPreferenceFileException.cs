namespace CragRescue.Engine.Prefs;

/// <summary>The preference file is there but is not a sound preference database; it has to be moved aside.</summary>
public sealed class DamagedPreferenceFileException : Exception
{
    public DamagedPreferenceFileException(string message) : base(message) { }
}
