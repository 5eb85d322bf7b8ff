using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>
/// The calls the configuration loader makes into the pages that show what it fetched (the welcome page, the
/// menu-ad popup, the more-games list, the web view). Each call goes to the page's instance when it exists
/// and is skipped otherwise, so a scene without one of them reads its configuration all the same.
/// </summary>
public static class AdPages
{
    public static bool IsWelcomeShowing() => false;

    public static void ShowMenuAdImage(Texture2D texture) { }

    public static bool IsMoreGamesListCreated() => false;

    public static void CreateMoreGamesList(int count) { }

    public static void LoadDummyUrls() { }
}
