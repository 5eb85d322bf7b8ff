using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The menu's follow strip: one social platform at a time, each for a coin reward, taking turns in a fixed
/// order across openings and skipping the pages the player has already visited. Once all four have been
/// visited the strip stays empty.
/// </summary>
public class SocialBtnsController : Behaviour
{
    public const string RotationKey = "ScocialBtnType";

    /// <summary>The visited flags of platforms 0 to 3, in rotation order.</summary>
    public static readonly string[] VisitedKeys = { "gameoptsUsed", "YoutubeUsed", "TwitterUsed", "InstagramUsed" };

    public SceneObject? gameoptsBtn;
    public SceneObject? YoutubeBtn;
    public SceneObject? TwitterBtn;
    public SceneObject? InstagramBtn;
    public Text? FBCoinsTxt;
    public Text? YoutubeCoinsTxt;
    public Text? TwitterCoinsTxt;
    public Text? InstagramCoinsTxt;
    public int FBRewardCoins;
    public int YoutubeRewardCoins;
    public int TwitterRewardCoins;
    public int InstagramRewardCoins;
    [PerLaunch] public static SocialBtnsController? instance;
    public int BtnType;
    public int currentBtn;
    public bool IsFoundPossibility;

    SceneObject?[] Buttons => new[] { gameoptsBtn, YoutubeBtn, TwitterBtn, InstagramBtn };

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => Open();

    public void Open()
    {
        if (!SceneObject.ActiveSelf) { SceneObject.SetActive(true); return; } // enabling runs this again
        Label(FBCoinsTxt, FBRewardCoins);
        Label(YoutubeCoinsTxt, YoutubeRewardCoins);
        Label(TwitterCoinsTxt, TwitterRewardCoins);
        Label(InstagramCoinsTxt, InstagramRewardCoins);
        BtnType = Preferences.GetInt(RotationKey, 0);
        HideAll();
        GetBtnDisplay();
    }

    public void Close() => SceneObject.SetActive(false);

    public void GetBtnDisplay()
    {
        // At least one platform is unvisited past the first check, so this ends within five passes.
        while (true)
        {
            HideAll();
            IsFoundPossibility = false;
            if (VisitedKeys.All(Visited)) return;
            BtnType = Preferences.GetInt(RotationKey, 0);
            if (BtnType >= 0 && BtnType <= 3 && !Visited(VisitedKeys[BtnType]))
            {
                Buttons[BtnType]?.SetActive(true);
                IsFoundPossibility = true;
                BtnType += 1;
                Preferences.SetInt(RotationKey, BtnType);
                return;
            }
            BtnType += 1;
            if (BtnType > 3 || BtnType < 0) BtnType = 0;
            Preferences.SetInt(RotationKey, BtnType);
        }
    }

    public void gameoptsBtnClick() { AdManager.instance?.FBLike(FBRewardCoins); GetBtnDisplay(); }
    public void YoutubeBtnClick() { AdManager.instance?.YoutubeSubscribe(YoutubeRewardCoins); GetBtnDisplay(); }
    public void TwitterBtnClick() { AdManager.instance?.TwitterFollow(TwitterRewardCoins); GetBtnDisplay(); }
    public void InstagramBtnClick() { AdManager.instance?.InstagramFollow(InstagramRewardCoins); GetBtnDisplay(); }

    /// <summary>Anything but "false" counts as visited; an absent flag is "false".</summary>
    static bool Visited(string key) => Preferences.GetString(key, "false") != "false";

    void HideAll()
    {
        foreach (var b in Buttons) b?.SetActive(false);
    }

    static void Label(Text? t, int coins)
    {
        if (t is not null) t.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
