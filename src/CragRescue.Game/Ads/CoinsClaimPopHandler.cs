using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The popup that shows a reward as it is paid: a thank-you line for what the player did and the coins it
/// earned. The close button comes up only after the reward has been on screen for a while.
/// </summary>
public class CoinsClaimPopHandler : Behaviour
{
    [PerLaunch] public static CoinsClaimPopHandler? instance;

    public SceneObject? PopUp;
    public SceneObject? CloseBtn;
    public Text? Desc;
    public Text? RewardDesc;

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.SetActive(false);
    }

    public void Open(int Coins, AdManager.RewardDescType rewardType)
    {
        SceneObject.SetActive(true);
        if (Desc is not null && ThankYou(rewardType) is { } line) Desc.Value = line;
        if (RewardDesc is not null) RewardDesc.Value = "Your reward " + Coins.ToString(CultureInfo.InvariantCulture) + " Coins";
        PopupMotion.SlideIn(PopUp);
        PopupMotion.PopIn(CloseBtn, 0.5f, 2.5f);
    }

    /// <summary>The thank-you line; null leaves the line the scene gave (the welcome gift has its own).</summary>
    public static string? ThankYou(AdManager.RewardDescType rewardType) => rewardType switch
    {
        AdManager.RewardDescType.WatchVideo => "Thank you for Watching!",
        AdManager.RewardDescType.Sharing => "Thank you for Sharing!",
        AdManager.RewardDescType.Rating => "Thank you for Rating!",
        AdManager.RewardDescType.WelcomeGift => null,
        _ => "",
    };

    public void Close() => SceneObject.SetActive(false);

    /// <summary>Offers another video for a few more coins; the popup stays open unless the video paid.</summary>
    public void WatchVideoClick()
    {
        var ad = AdManager.instance;
        if (ad is null) return;
        ad.ShowRewardVideoWithCallback(rewarded =>
        {
            if (!rewarded) return;
            var coins = AdManager.instance?.RewardToWatchAnotherVideo ?? 0;
            var n = coins.ToString(CultureInfo.InvariantCulture);
            RewardCallbacksHandler.Give(coins, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.WatchVideoAgain);
            AdManager.instance?.ShowToast(n + " coins added successfully");
            Close();
            AdManager.instance?.ShowToast(n + " Coins added successfully");
        });
    }
}
