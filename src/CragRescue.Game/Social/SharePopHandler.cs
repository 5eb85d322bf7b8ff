/*
 * Runs a popup that hides itself on creation, is shown by Open, and on a share click records the
 * share, hands sharing and reward to the ad manager and hides again.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>Asks the player to share the game for a coin reward; the close button comes up after a moment.</summary>
public class SharePopHandler : Behaviour
{
    [PerLaunch] public static SharePopHandler? instance;

    public SceneObject? PopUp;
    public SceneObject? CloseBtn;
    public Text? Desc;

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.SetActive(false);
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        var text = AdManager.instance?.ShareDesc;
        if (Desc is not null && !string.IsNullOrEmpty(text)) Desc.Value = text;
        PopupMotion.SlideIn(PopUp);
        PopupMotion.PopIn(CloseBtn, 0.5f, 2.5f);
    }

    public void ShareClick()
    {
        // A press that arrives after the popup has closed is ignored, so it cannot start a second
        // reward.
        if (!SceneObject.ActiveSelf) return;
        Preferences.SetString("IsFBShared", "true");
        var ad = AdManager.instance;
        if (ad is not null)
        {
            ad.gameoptsShare(0);
            // The delayed payout is started on the ad manager, because Close deactivates this
            // object right away.
            if (ad.ShareCoins > 0) ad.StartRoutine(ad.AddCoinsWithDelay(2f, ad.ShareCoins, AdManager.RewardDescType.Sharing));
        }
        Close();
    }

    public void Close() => SceneObject.SetActive(false);
}
