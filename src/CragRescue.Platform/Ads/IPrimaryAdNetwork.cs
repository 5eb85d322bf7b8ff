namespace CragRescue.Platform.Ads;

/// <summary>
/// The primary ad network as the game uses it: initialised once with the app's identifier, one interstitial
/// object per load, and one rewarded-video object shared by the whole launch. Every event reaches the game on
/// the main thread, never inside the call that caused it.
/// </summary>
public interface IPrimaryAdNetwork
{
    void Initialize(string appId);

    /// <summary>A new interstitial for an ad unit; it loads when asked and is thrown away with Destroy.</summary>
    IPrimaryInterstitial CreateInterstitial(string adUnitId);

    /// <summary>The launch's one rewarded-video object.</summary>
    IPrimaryRewardedVideo RewardedVideo { get; }
}

/// <summary>What a load asks for; the game asks for nothing in particular.</summary>
public sealed record AdRequest;

public interface IPrimaryInterstitial
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    event Action? LeftApplication;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IPrimaryRewardedVideo
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Started;
    /// <summary>The reward's type and amount, raised when the video has played to its end.</summary>
    event Action<string, double>? Rewarded;
    event Action? Closed;
    event Action? LeftApplication;

    void Load(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
