using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// Tells the ad manager that a page is on screen, each time the page shows, so that the page gets its
/// menu ad and the launch popup. Put it on the page object.
/// </summary>
public class PageAnnouncer : Behaviour
{
    public AdManager.PageType page = AdManager.PageType.Menu;
    public int level;

    protected override void OnEnable() => AdManager.instance?.RunActions(page, level, 0);
}
