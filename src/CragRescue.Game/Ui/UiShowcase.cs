using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// Shows the level scene's pages without playing a level, for screenshots and for tuning the look: the
/// result page, then the pause page, then the fail page, each for <see cref="framesPerPage"/> frames, opened
/// through the level controller itself so they appear exactly as in a game. It sets up a player twelve
/// levels in with two keys and some coins before the controller wakes, so it must come first in its scene.
/// </summary>
public class UiShowcase : Behaviour
{
    public GameManager? gm;
    public int framesPerPage = 150;
    public int showLevel = 12;
    int _frame;
    int _page = -1;

    protected override void OnCreate()
    {
        Preferences.SetInt(GameEnums.levelUnlocked, showLevel);
        GameEnums.keyCollected = 2;
        GameEnums.totalCoins = 1250;
        GameEnums.charUnlockHelpHandIndex = 1;
        GameManager.clearedlvlDots = 1;
        GameManager.levelPercentage = 0.25f;
    }

    protected override void OnUpdate()
    {
        if (gm is null) return;
        int page = _frame++ / Math.Max(1, framesPerPage) % 3;
        if (page == _page) return;
        _page = page;
        StopAllRoutines();
        gm.ClosePause();
        gm.levelCompletePage?.SetActive(false);
        gm.levelFailPage?.SetActive(false);
        switch (page)
        {
            case 0: StartRoutine(gm.ShowLevelCompletePage(0f)); break;
            case 1: gm.OpenPause(); break;
            default: StartRoutine(gm.ShowLevelFailPage(0f)); break;
        }
    }
}
