using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The full-screen menu ad: the ad manager puts the current ad's picture in and opens it; it shows after
/// the ad manager's delay, fades in, and its close button pops in a little later. Closing it moves the
/// rotation on to the next loaded ad; a tap on the picture opens the link of the ad that is showing.
/// </summary>
public class MenuAdPageHandler : Behaviour
{
    public Image? MenuAdImg;
    public RawImage? MenuAdImgNew;
    public SceneObject? CloseBtn;
    [PerLaunch] public static MenuAdPageHandler? instance;
    public int OpenedMenuAdIndex;

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.SetActive(false);
    }

    public void Open()
    {
        var ad = AdManager.instance;
        if (ad is null) return;
        OpenedMenuAdIndex = ad.CurrentMenuAdIndex;
        Invoke(nameof(showMenuAd), ad.menuAdDelay);
        ad.IsMenuadloaded = true;
    }

    public void showMenuAd()
    {
        SceneObject.SetActive(true);
        if (MenuAdImg is not null)
        {
            MenuAdImg.CrossFadeAlpha(0f, 0f, true);
            MenuAdImg.CrossFadeAlpha(1f, 1f, true);
        }
        if (CloseBtn is not null)
        {
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, new Vector3(0, 0, Tween.Keep), time: 0.4f, delay: 2.5f, ease: Ease.Spring);
        }
    }

    public void MenuAdClick()
    {
        var ad = AdManager.instance;
        string link = ad is not null && OpenedMenuAdIndex >= 0 && OpenedMenuAdIndex < ad.MenuAdLinkTo.Count ? ad.MenuAdLinkTo[OpenedMenuAdIndex] : "";
        Log.Info("MenuAdLink=" + link);
        Application.OpenURL(link);
        Close();
    }

    public void Close()
    {
        CancelInvoke(nameof(showMenuAd));
        var ad = AdManager.instance;
        ad?.SetCurrentMenuAdIndex();
        SceneObject.SetActive(false);
        if (ad is not null) ad.IsMenuadloaded = false;
    }

    /// <summary>The popup already holds a picture (the start-up need not wait for one).</summary>
    public bool HasImage => MenuAdImgNew?.Texture is not null;
}
