using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>
/// The back key's last word, in every scene: when nothing of the game is left to close, online (or with a
/// web page showing) and with an exit page configured it hands the key to the web view, which shows or
/// hides the exit page; otherwise a small yes/no popup asks whether to leave. A scene that gives the key a
/// meaning of its own (a level pauses) keeps it.
/// </summary>
public class ExitPopHandler : Behaviour
{
    [PerLaunch] public static ExitPopHandler? instance;
    public SceneObject? ExitInNoNet;
    public SceneObject? PopUp;
    public SceneObject? YesBtn;
    public SceneObject? NoBtn;
    public bool isNativeExtiOpened;

    BackKey.Entry? _fallback, _popupOpen;

    protected override void OnCreate()
    {
        instance = this;
        ExitInNoNet?.SetActive(false);
    }

    protected override void OnEnable() => _fallback = BackKey.Fallback(SceneObject, BackKeyDown);

    protected override void OnDisable()
    {
        _fallback?.Dispose();
        _popupOpen?.Dispose();
    }

    /// <summary>The back key went down with nothing of the game's open (or on this popup, or on a web page).</summary>
    public void BackKeyDown()
    {
        var ad = AdManager.instance;
        var web = WebViewController.instance;
        bool online = ad?.isWifi_OR_Data_Availble() ?? false;
        if ((online || web is { showWebView: true } || web is { showExitView: true })
            && !isNativeExtiOpened && !string.IsNullOrEmpty(ad?.ExitLink) && web is not null)
        {
            web.BackPressedAction();
            return;
        }
        if (isNativeExtiOpened)
        {
            NoClick();
            return;
        }
        ShowNative();
    }

    void ShowNative()
    {
        if (ExitInNoNet is null) return;
        ExitInNoNet.SetActive(true);
        if (PopUp is not null)
        {
            Tween.Stop(PopUp);
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(PopUp, new Vector3(Tween.Keep, 1000, Tween.Keep), time: 0.4f, ease: Ease.Spring, isLocal: true);
        }
        PopIn(YesBtn, 0.4f);
        PopIn(NoBtn, 0.5f);
        isNativeExtiOpened = true;
        _popupOpen?.Dispose();
        _popupOpen = BackKey.Open(ExitInNoNet, BackKeyDown);
    }

    static void PopIn(SceneObject? button, float delay)
    {
        if (button is null) return;
        Tween.Stop(button);
        button.Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(button, new Vector3(0, 0, Tween.Keep), time: 0.5f, delay: delay, ease: Ease.Spring);
    }

    public void NoClick()
    {
        ExitInNoNet?.SetActive(false);
        isNativeExtiOpened = false;
        _popupOpen?.Dispose();
        _popupOpen = null;
    }

    public void YesClick() => ExitSequence.Run();
}
