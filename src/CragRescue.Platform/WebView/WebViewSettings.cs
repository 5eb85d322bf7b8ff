namespace CragRescue.Platform.WebView;

/// <summary>How the desktop web view behaves; tests and the command line may change it for a launch.</summary>
public sealed record WebViewSettings
{
    /// <summary>The scene object that receives the answers.</summary>
    public string Receiver { get; init; } = "Services";
    /// <summary>Seconds a page may take to arrive before it counts as unreachable.</summary>
    public double TimeoutSeconds { get; init; } = 6;
    /// <summary>Largest page that is read at all.</summary>
    public long MaxPageBytes { get; init; } = 256 * 1024;
    /// <summary>What "shareIt" puts on the clipboard when no link has been shared yet.</summary>
    public string ShareText { get; init; } = "Crag Rescue: cut the ropes, save the climber!";
}
