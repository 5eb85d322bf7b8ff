using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The offer after some levels: watch a video to go on with an upgrade. Shown in turn like the daily
/// reward, and whoever asked for it is told when it closes, whether the video was watched or not.
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class Watchvideoupgradescript : Behaviour
{
    public const string VariantKey = "Watchvideoupgradepopup";

    public enum Watchvideopopuptype { None = 0, Sessionbased = 1, Levelcompeltebased = 2 }

    [PerLaunch] public static Watchvideoupgradescript? Obj;

    public Sprite?[] Allweaponsimgs = Array.Empty<Sprite?>();
    public Image?[] Allgunimagesinpopup = Array.Empty<Image?>();
    public Watchvideopopuptype Currentpopuptype;
    public int Sessioncount;
    public int Popuptype;
    public SceneObject?[] Rewardpopuptypes = Array.Empty<SceneObject?>();
    public SceneObject?[] Allclaimsbuttons = Array.Empty<SceneObject?>();
    public int Upgradeindex;
    public bool Popupopened;
    public float timervalue;

    protected override void OnCreate()
    {
        Obj = this;
        Popuptype = OfferVariants.Stored(VariantKey, Rewardpopuptypes.Length);
        foreach (var v in Rewardpopuptypes) v?.SetActive(false);
        SceneObject.SetActive(false);
    }

    protected override void OnEnable() => Popupopened = true;
    protected override void OnDisable() => Popupopened = false;

    public bool Open(Watchvideopopuptype temp)
    {
        SceneObject.SetActive(true);
        OfferVariants.Show(Rewardpopuptypes, Popuptype);
        foreach (var b in Allclaimsbuttons)
        {
            if (b is null) continue;
            b.SetActive(false);
            b.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        Popuptype = OfferVariants.Advance(VariantKey, Popuptype, Rewardpopuptypes.Length);
        if (AdManager.instance is { } ad) ad.Sessionpopupopened = true;
        return true;
    }

    public void EnableWatchvideoupgradepopup() => Open(Watchvideopopuptype.Sessionbased);

    protected override void OnLateUpdate()
    {
        if (Popupopened) timervalue = OfferVariants.Tick(timervalue, Time.UnscaledDeltaTime, EnableAllcalimsbuttons);
    }

    public void EnableAllcalimsbuttons() => OfferVariants.PopInHidden(Allclaimsbuttons);

    public void Closebuttonfunction()
    {
        if (!Popupopened) return;
        SceneObject.SetActive(false);
        AdManager.instance?.UpgradeUnlockPopupCheckDone();
    }

    public void WatchvideoUpgradebuttonfunction()
    {
        var ad = AdManager.instance;
        if (ad is null) return;
        ad.ShowRewardVideoWithCallback(rewarded =>
        {
            if (rewarded) Closebuttonfunction();
        });
    }
}
