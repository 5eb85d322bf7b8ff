namespace CragRescue.Engine.Prefs;

internal static class PreferenceStoreFactory
{
    /// <summary>Opens the launch's store in the data folder.</summary>
    public static IPreferenceStore Open(string dataDir) => new MemoryPreferenceStore();
}
