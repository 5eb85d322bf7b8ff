using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// The launch popup from the second launch on: one of a few daily offers, a different one each launch,
/// with a free claim and a bigger reward for watching a video. Its buttons come up after three seconds.
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class Dailyrewardscript : Behaviour
{
    public const string VariantKey = "Dailyrewardpopup";

    [PerLaunch] public static Dailyrewardscript? Obj;

    public int Sessioncount;
    public int Popuptype;
    public SceneObject?[] Rewardpopuptypes = Array.Empty<SceneObject?>();
    public SceneObject?[] Allclaimsbuttons = Array.Empty<SceneObject?>();
    public bool Popupopened;
    public float timervalue;

    /// <summary>What each variant's claim button pays, and what its video pays (0: the button only closes).</summary>
    public int[] ClaimCoins = Array.Empty<int>();
    public int[] VideoCoins = Array.Empty<int>();

    int _shown = -1;

    protected override void OnCreate()
    {
        Obj = this;
        Popuptype = OfferVariants.Stored(VariantKey, Rewardpopuptypes.Length);
        foreach (var v in Rewardpopuptypes) v?.SetActive(false);
        SceneObject.SetActive(false);
    }

    protected override void OnEnable() => Popupopened = true;
    protected override void OnDisable() => Popupopened = false;

    public void EnableDailyrewardpopup()
    {
        Sessioncount = Preferences.GetInt("SessionCount", 0);
        Open();
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Log.Info("DailyReward popuptype=" + Popuptype);
        _shown = OfferVariants.Show(Rewardpopuptypes, Popuptype) ? Popuptype : -1;
        OfferVariants.HideAll(Allclaimsbuttons);
        Popuptype = OfferVariants.Advance(VariantKey, Popuptype, Rewardpopuptypes.Length);
        if (AdManager.instance is { } ad) ad.Sessionpopupopened = true;
    }

    protected override void OnLateUpdate()
    {
        if (Popupopened) timervalue = OfferVariants.Tick(timervalue, Time.UnscaledDeltaTime, EnableAllcalimsbuttons);
    }

    public void EnableAllcalimsbuttons() => OfferVariants.PopInHidden(Allclaimsbuttons);

    public void ClaimRewardbuttonfunction()
    {
        if (!Popupopened) return;
        int coins = CoinsOf(ClaimCoins);
        SceneObject.SetActive(false);
        if (coins > 0) RewardCallbacksHandler.Give(coins, AdManager.RewardDescType.Other, AdManager.RewardType.Coins);
    }

    public void Watchvideorewardbuttonfunction()
    {
        var ad = AdManager.instance;
        if (ad is null) return;
        ad.ShowRewardVideoWithCallback(rewarded =>
        {
            if (!rewarded || !Popupopened) return;
            int coins = CoinsOf(VideoCoins);
            SceneObject.SetActive(false);
            if (coins > 0) RewardCallbacksHandler.Give(coins, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.Coins);
        });
    }

    int CoinsOf(int[] table) => _shown >= 0 && _shown < table.Length ? table[_shown] : 0;
}
