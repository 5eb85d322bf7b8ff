using CragRescue.Engine;
using CragRescue.Engine.Animation;

namespace CragRescue.Game;

/// <summary>The animated way to switch the menu pages: each page's animator plays "TweenIn" or "TweenOut".</summary>
public class PageHandler : Behaviour
{
    public Animator? menuSet, SettingsSet, upgradeSet, levelselectionSet;

    // The page object is the animator object's parent: it has to be shown before its animation can play.
    static void Show(Animator? a) => a?.SceneObject.Parent?.SetActive(true);

    public void OpenMenu()
    {
        Show(menuSet);
        menuSet?.SetTrigger("TweenIn");
        upgradeSet?.SetTrigger("TweenOut");
    }

    public void OpenSettings()
    {
        Show(SettingsSet);
        SettingsSet?.SetTrigger("TweenIn");
    }

    public void OpenUpgrade()
    {
        Show(upgradeSet);
        upgradeSet?.SetTrigger("TweenIn");
        menuSet?.SetTrigger("TweenOut");
        levelselectionSet?.SetTrigger("TweenOut");
    }

    public void OpenLevelselection()
    {
        Show(levelselectionSet);
        levelselectionSet?.SetTrigger("TweenIn");
        upgradeSet?.SetTrigger("TweenOut");
    }

    public void TweenOutPages()
    {
        menuSet?.SetTrigger("TweenOut");
        upgradeSet?.SetTrigger("TweenOut");
        levelselectionSet?.SetTrigger("TweenOut");
    }
}
