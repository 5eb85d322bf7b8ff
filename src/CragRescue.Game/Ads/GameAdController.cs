using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The in-house interstitial's panel: the video over the whole screen and a close button that fills over
/// five seconds before it can be pressed. Tapping the video, or closing it, opens the promoted game's page.
/// </summary>
public class GameAdController : Behaviour
{
    /// <summary>How long the close button stays locked.</summary>
    public const float CloseSeconds = 5f;

    [PerLaunch] public static GameAdController? Instance;
    public Image? CloseFillImg;
    public Button? CloseBtn;
    public int CurrentGameAdIndex;
    public bool IsGameAdClicked;

    // The game below stands still while the panel covers it, and goes on as it was.
    float? _timeScaleBelow;

    protected override void OnCreate()
    {
        Instance = this;
        SceneObject.SetActive(false);
    }

    bool? _audioPausedBelow;

    public void Open()
    {
        IsGameAdClicked = false;
        _timeScaleBelow ??= Time.TimeScale;
        _audioPausedBelow ??= CragRescue.Engine.Audio.AudioListener.Pause;
        Time.TimeScale = 0f;
        // Like every full-screen ad page, the panel holds the game below paused and silent.
        CragRescue.Engine.Audio.AudioListener.Pause = true;
        SceneObject.SetActive(true);
        if (CloseBtn is not null) CloseBtn.Interactable = false;
        Tween.Stop(SceneObject);
        FillCloseButton(0);
        // Counted on the real clock, like the video itself, so a paused game does not hold the panel shut.
        Tween.ValueTo(SceneObject, 0f, 1f, FillCloseButton, CloseSeconds, ease: Ease.Linear, ignoreTimeScale: true);
    }

    void Hide()
    {
        SceneObject.SetActive(false);
        if (_timeScaleBelow is float below) Time.TimeScale = below;
        _timeScaleBelow = null;
        if (_audioPausedBelow is bool paused) CragRescue.Engine.Audio.AudioListener.Pause = paused;
        _audioPausedBelow = null;
    }

    public void FillCloseButton(float currentVal)
    {
        if (CloseFillImg is not null) CloseFillImg.FillAmount = currentVal;
        if (currentVal >= 1f && CloseBtn is not null) CloseBtn.Interactable = true;
    }

    public void GameAdClick()
    {
        VideoController._instance?.StopVideo();
        Hide();
        IsGameAdClicked = true;
        var links = AdManager.instance?.GameAdsLinkToList;
        if (links is not null && CurrentGameAdIndex >= 0 && CurrentGameAdIndex < links.Count) Application.OpenURL(links[CurrentGameAdIndex]);
    }

    public void Close()
    {
        VideoController._instance?.StopVideo();
        Hide();
        if (!IsGameAdClicked) GameAdClick();
    }
}
