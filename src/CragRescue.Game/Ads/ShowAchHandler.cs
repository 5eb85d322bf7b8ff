/*
 * Hooks the button on its own object at start; with no ad manager, a click is only logged.
 */
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A button that shows the achievements.</summary>
public class ShowAchHandler : Behaviour
{
    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(Click);

    void Click()
    {
        Log.Info("ShowAchHandler click");
        AdManager.instance?.ShowAchievements();
    }
}
