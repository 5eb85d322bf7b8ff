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
    public static readonly string[] Pages = MenuPages.Concat(LevelPages).ToArray();

    /// <summary>Puts an opener into the scene just loaded.</summary>
    public static void Attach(string page)
    {
        if (Array.IndexOf(Pages, page) < 0) throw new FormatException($"unknown page '{page}' (there are: {string.Join(", ", Pages)})");
        new SceneObject("PageOpener").AddComponent<PageOpener>().page = page;
    }

    protected override void OnStart()
    {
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
