using CragRescue.Engine;

namespace CragRescue.Game.Boot;

/// <summary>
/// Opens one page as the scene starts, for a look at it from the command line: a page of the menu scene, or
/// a page of the level being played (the complete page is reached by finishing the level on the spot, the
/// chest room with three keys held, the new-character offer as a boss level leaves it).
/// </summary>
public class PageOpener : Behaviour
{
    public string page = "";

    public static readonly string[] MenuPages = { "menu", "settings", "characters", "levels", "loading" };
    public static readonly string[] LevelPages = { "complete", "fail", "chest", "pause", "offer" };
    /// <summary>The ad layer's popups, opened over whichever scene is showing.</summary>
    public static readonly string[] Popups = { "claim", "daily", "upgrade", "rate", "share" };
    public static readonly string[] Pages = MenuPages.Concat(LevelPages).Concat(Popups).ToArray();

    /// <summary>Puts an opener into the scene just loaded.</summary>
    public static void Attach(string page)
    {
        if (Array.IndexOf(Pages, page) < 0) throw new FormatException($"unknown page '{page}' (there are: {string.Join(", ", Pages)})");
        new SceneObject("PageOpener").AddComponent<PageOpener>().page = page;
    }

    protected override void OnStart()
    {
        if (Array.IndexOf(Popups, page) >= 0) { OpenPopup(); return; }
        if (Array.IndexOf(LevelPages, page) >= 0) { OpenLevelPage(); return; }
        var ui = UIPagesHandler.instance;
        if (ui is null) { Log.Error("no menu pages in this scene"); return; }
        switch (page)
        {
            case "settings": ui.Open_settings(); break;
            case "characters": ui.Open_Upgrade(); break;
            case "levels": ui.Open_LS(); break;
            case "loading": ui.loading_pg?.SetActive(true); break;
        }
    }

    /// <summary>A scene opened on its own has no ad manager and so none of its popups: they are built here.</summary>
    void OpenPopup()
    {
        SceneObject? canvas = null;
        T Need<T>(Func<T?> instance, string prefab) where T : class
        {
            if (instance() is { } found) return found;
            if (canvas is null)
            {
                canvas = new SceneObject("PopupCanvas");
                canvas.AddComponent<Engine.UI.Canvas>().SortingOrder = 100;
            }
            Engine.Data.Prefabs.Instantiate(prefab, canvas.Transform);
            return instance() ?? throw new InvalidOperationException($"the {prefab} prefab has no popup");
        }
        switch (page)
        {
            case "claim": Need(() => CoinsClaimPopHandler.instance, "CoinsClaimPop").Open(100, AdManager.RewardDescType.Rating); break;
            case "daily": Need(() => Dailyrewardscript.Obj, "DailyRewardPop").Open(); break;
            case "upgrade": Need(() => Watchvideoupgradescript.Obj, "UpgradeOfferPop").Open(Watchvideoupgradescript.Watchvideopopuptype.Sessionbased); break;
            case "rate": Need(() => RatePopHandler.instance, "RatePop").Open(); break;
            case "share": Need(() => SharePopHandler.instance, "SharePop").Open(); break;
        }
    }

    void OpenLevelPage()
    {
        var gm = GameManager.instance;
        if (gm is null) { Log.Error("no level controller in this scene"); return; }
        switch (page)
        {
            case "complete": gm.DummyLC(); break;
            case "fail": gm.StartRoutine(gm.ShowLevelFailPage(0f)); break;
            case "pause": gm.OpenPause(); break;
            case "offer": gm.charunlockpage?.SetActive(true); break;
            case "chest":
                GameEnums.keyCollected = GameInfo.KeysForChest;
                gm.OpenChest();
                break;
        }
    }
}
