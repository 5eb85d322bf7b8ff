namespace CragRescue.Engine.Device;

/// <summary>Headless stand-in for the browser: remembers what would have been opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string checkedUrl)
    {
        _opened.Add(checkedUrl);
        Log.Info("would open " + checkedUrl);
    }
}
