using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The first launch's welcome page, before the menu: a welcome gift, the terms and the privacy policy, an
/// accept button that lets the game go on, and a leave button. Until accept is pressed once, the page comes
/// back at every start (the claim button too closes it, and the start-up opens it again at once).
/// </summary>
public class WelcomePageHandler : Behaviour
{
    public const string AcceptedKey = "IsGotWelcomeGift";
    /// <summary>The gift is paid once: the page may come back, the coins never twice.</summary>
    public const string GiftPaidKey = "WelcomeGiftPaid";

    [PerLaunch] public static WelcomePageHandler? instance;
    public SceneObject? PopUp;
    public SceneObject? ClaimBtn;
    public Text? Desc;

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.SetActive(false);
    }

    public void Open()
    {
        Log.Error("----------- welcomegift open");
        SceneObject.SetActive(true);
        if (Preferences.HasKey(GiftPaidKey) && ClaimBtn?.GetComponent<Button>() is { } claim) claim.Interactable = false;
        if (PopUp is null) return;
        PopUp.Transform.LocalPosition = Vector3.Zero;
        Tween.MoveFrom(PopUp, new Vector3(Tween.Keep, 1000, Tween.Keep), time: 0.4f, ease: Ease.Spring, isLocal: true);
    }

    public void Close()
    {
        ButtonSound();
        SceneObject.SetActive(false);
        AdManager.instance?.LoadFirstScene();
    }

    public void claimBtnClick()
    {
        if (!Preferences.HasKey(GiftPaidKey))
        {
            int coins = Math.Max(0, AdManager.instance?.WelcomeGiftReward ?? 0);
            GameEnums.totalCoins += coins;
            Preferences.SetString(GiftPaidKey, "true");
            Log.Info($"welcome gift: {coins} coins");
        }
        if (ClaimBtn?.GetComponent<Button>() is { } claim) claim.Interactable = false;
        Close();
    }

    public void Acceptbuttonclicked()
    {
        MarkAccepted();
        Close();
    }

    /// <summary>Remembers that the player accepted the welcome page: later launches go straight on to the menu.</summary>
    public static void MarkAccepted() => Preferences.SetString(AcceptedKey, "true");

    public void Closeappclicked() => ExitSequence.Run();

    public void Termsbuttonclicked()
    {
        ButtonSound();
        AdManager.instance?.Termsofserviceuttonfunction();
    }

    public void Privacypolicyclicked()
    {
        ButtonSound();
        AdManager.instance?.Privacypolicybuttonfunction();
    }

    static void ButtonSound()
    {
        if (SoundManger.mee is { } s) s.BtnBgSound(s.btn_snd);
    }
}
