/*
 * Adds its click action to the object's button once, at start; the ad manager, if present, does
 * the showing.
 */
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A button that shows the leaderboard.</summary>
public class ShowLBHandler : Behaviour
{
    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(Click);

    void Click()
    {
        Log.Info("ShowLBHandler click");
        AdManager.instance?.ShowLeaderBoards();
    }
}
