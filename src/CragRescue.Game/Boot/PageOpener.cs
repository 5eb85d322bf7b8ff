using CragRescue.Engine;

namespace CragRescue.Game.Boot;

/// <summary>Opens one page of the menu scene as it starts, for a look at that page from the command line.</summary>
public class PageOpener : Behaviour
{
    public string page = "";

    public static readonly string[] Pages = { "menu", "settings", "characters", "levels", "loading" };

    /// <summary>Puts an opener into the scene just loaded.</summary>
    public static void Attach(string page)
    {
        if (Array.IndexOf(Pages, page) < 0) throw new FormatException($"unknown page '{page}' (there are: {string.Join(", ", Pages)})");
        new SceneObject("PageOpener").AddComponent<PageOpener>().page = page;
    }

    protected override void OnStart()
    {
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
}
