using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>The menu's rate button: opens the rate popup, and goes grey for good once the player has rated.</summary>
public class RateBtnHandler : Behaviour
{
    protected override void OnEnable() => RatePopHandler.RateSuccessCallBack += Rated;
    protected override void OnDisable() => RatePopHandler.RateSuccessCallBack -= Rated;

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        button.OnClick.AddListener(Click);
        if (Preferences.GetString("IsRated", "false") == "true") button.Interactable = false;
    }

    void Click()
    {
        Log.Info("RateBtnHandler click");
        AdManager.instance?.ShowRatePopUp();
    }

    void Rated()
    {
        if (GetComponent<Button>() is { } button) button.Interactable = false;
    }
}
