using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// Asks for a rating with five stars. Four or five stars lead to the store page (and a coin reward);
/// fewer only thank the player. Either way the game stops asking, and whoever waits for the popup
/// (the level end) goes on when it closes.
/// </summary>
public class RatePopHandler : Behaviour
{
    public delegate void RateSuccessCheck();

    [PerLaunch] public static RatePopHandler? instance;

    public SceneObject? PopUp;
    public SceneObject?[] FillStars = Array.Empty<SceneObject?>();
    public SceneObject? RateBtn;
    public SceneObject? ThankYouBtn;
    public Text? Desc;

    [PerLaunch] static RateSuccessCheck? _rateSuccess;

    /// <summary>Raised when the player has rated, with either button.</summary>
    public static event RateSuccessCheck? RateSuccessCallBack
    {
        add => _rateSuccess += value;
        remove => _rateSuccess -= value;
    }

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.SetActive(false);
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        foreach (var s in FillStars) s?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        var text = AdManager.instance?.RateDesc;
        if (Desc is not null && !string.IsNullOrEmpty(text)) Desc.Value = text;
        PopupMotion.SlideIn(PopUp);
    }

    public void StarClick(int StarCount)
    {
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        for (int i = 0; i < StarCount && i < FillStars.Length; i++) FillStars[i]?.SetActive(true);
        (StarCount < 4 ? ThankYouBtn : RateBtn)?.SetActive(true);
    }

    public void ThankYouClick()
    {
        if (!SceneObject.ActiveSelf) return;
        Preferences.SetString("IsRated", "true");
        _rateSuccess?.Invoke();
        Close();
    }

    public void RateClick()
    {
        if (!SceneObject.ActiveSelf) return;
        Preferences.SetString("IsRated", "true");
        Urls.Open("market://details?id=" + GameInfo.PackageId);
        var ad = AdManager.instance;
        if (ad is not null && ad.RateCoins > 0) ad.StartRoutine(ad.AddCoinsWithDelay(2f, ad.RateCoins, AdManager.RewardDescType.Rating));
        _rateSuccess?.Invoke();
        Close();
    }

    public void Close()
    {
        AdManager.instance?.RatePopupCheckDone();
        SceneObject.SetActive(false);
    }
}
