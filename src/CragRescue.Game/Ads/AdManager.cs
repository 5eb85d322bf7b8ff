using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Net;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

// Stand-in until the ad manager lands on main: only what the configuration loader writes and calls.
public partial class AdManager : Behaviour
{
    public enum GameResolution { LandScape = 0, Portrait = 1 }
    public enum GameCategory { Driving = 0, Simulation = 1, Action = 2, Racing = 3, Casual = 4, Tapping = 5, Match3 = 6, Other = 7 }

    [PerLaunch] public static AdManager? instance;

    public GameCategory Game_Category;
    public GameResolution Game_Resolution;
    public string AllCommonUrl = "";
    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public List<int> Watchvideoupgradelevelcomplete = new();
    public string ShareUrl = "";
    public int SessionCount;
    public int GameAdIndex;
    public string RateDesc = "";
    public string ShareDesc = "";
    public int[] AdInPages = { 1, 0, 0, 4, 0, 6 };
    public int[] MenuAdInPages = { 1, 0, 0, 0, 0 };
    public int AdsStartFromSession;
    public int IsMoreGamesOn;
    public List<int> RotationAdsList = new() { 1, 2, 3 };
    public List<int> RotationVideoAdsList = new() { 1, 2, 3 };
    public int AdDelay = 90;
    public int AdStartdelay = 60;
    public int InternalAdStartdelay = 60;
    public float LcAdDelay;
    public float LfAdDelay;
    public float PreLfAdDelay;
    public float LsAdDelay;
    public float UpgradeAdDelay;
    public int RateCoins;
    public int ShareCoins;
    public float LastAdShownTime;
    public List<Texture2D?> MenuAdTextures = new();
    public List<string> MenuAdImgLink = new();
    public List<string> MenuAdLinkTo = new();
    public int CurrentMenuAdIndex = -1;
    public string MgLink = "";
    public string ExitLink = "";
    public bool IsMenuLoaded;
    public string MenuAdUrl = "";
    public List<Sprite?> MgImgList = new();
    public List<string> MgImgLinkList = new();
    public List<string> MgLinkToList = new();
    public int IsMenuAdOnlyOnce = 1;
    public List<string> GameAdsVidoLinkList = new();
    public List<string> GameAdsLinkToList = new();
    public List<string> MiniGameAdsVidoLinkList = new();
    public List<string> MiniGameAdsLinkToList = new();
    public List<int> MiniGameAdsDownloadedIndexList = new();

    protected override void OnCreate() => instance = this;

    public bool isWifi_OR_Data_Availble() => Network.Reachability != NetworkReachability.NotReachable;
    public void SetInitialAdIndex(bool IsGotXmlData) { }
    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml) { yield break; }
    public void SetCurrentMenuAdIndex() { }
    public void setNextGameAdIndex() { }
}
