namespace CragRescue.Platform.Ads;

/// <summary>
/// The secondary ad network as the game uses it: every ad is an object of its own for a placement, registered
/// with the scene object that receives its callbacks, loaded on request and disposed when done.
/// </summary>
public interface ISecondaryAdNetwork
{
    void Initialize();
    ISecondaryInterstitial CreateInterstitial(string placementId);
    ISecondaryRewardedVideo CreateRewardedVideo(string placementId);
}

/// <summary>The callbacks every secondary ad has; the network calls them on the main thread, and only while the
/// registered scene object is alive.</summary>
public sealed class SecondaryAdCallbacks
{
    public Action? Loaded;
    public Action<string>? Failed;
    public Action? Impression;
    public Action? Clicked;
    public Action? Closed;
    /// <summary>Rewarded videos only: the network's server accepted the reward.</summary>
    public Action? RewardValidated;
    /// <summary>Rewarded videos only: the network's server turned the reward down.</summary>
    public Action? RewardNotValidated;
}

public interface ISecondaryAd : IDisposable
{
    /// <summary>The scene object whose behaviours hear this ad's callbacks; they stop once it is destroyed.</summary>
    void Register(CragRescue.Engine.SceneObject receiver);
    void SetCallbacks(SecondaryAdCallbacks callbacks);
    void Load();
    bool IsLoaded();
    bool Show();
}

public interface ISecondaryInterstitial : ISecondaryAd { }

public interface ISecondaryRewardedVideo : ISecondaryAd { }
