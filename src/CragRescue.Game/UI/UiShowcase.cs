using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>
/// Shows the level scene's UI without playing a level, for screenshots and for tuning the look. Each
/// <see cref="framesPerPage"/> frames it opens the next of: the result page, the pause page, the fail page,
/// the all-levels-done page, the new-character offer, the chest, the boss banner, the closing clouds and
/// the loading overlay; each through the level controller where the game has an operation for it, so they
/// appear as in a game. It sets up a player twelve levels in (two keys, some coins, sound on, music on,
/// vibration off) before the controller wakes, so it must come first in its scene.
/// </summary>
public class UiShowcase : Behaviour
{
    public GameManager? gm;
    public int framesPerPage = 150;
    public int showLevel = 12;
    int _frame;
    int _page = -1;

    const int Pages = 9;

    protected override void OnCreate()
    {
        Preferences.SetInt(GameEnums.levelUnlocked, showLevel);
        Preferences.SetFloat(PrefKeys.Sound, 0.8f);
        Preferences.SetFloat(PrefKeys.Music, 0.8f);
        Preferences.SetString(PrefKeys.Vibrate, "off");
        GameEnums.keyCollected = 2;
        GameEnums.totalCoins = 1250;
        GameEnums.charUnlockHelpHandIndex = 1;
        GameManager.clearedlvlDots = 1;
        GameManager.levelPercentage = 0.25f;
    }

    protected override void OnUpdate()
    {
        if (gm is null) return;
        int page = _frame++ / Math.Max(1, framesPerPage) % Pages;
        if (page == _page) return;
        bool cloudsWereClosed = _page == 7;
        _page = page;
        StopAllRoutines();
        gm.ClosePause();
        foreach (var o in new[] { gm.levelCompletePage, gm.levelFailPage, gm.FinalPage, gm.charunlockpage, gm.chestPage, gm.bossFightObj, gm.load_pg })
            o?.SetActive(false);
        if (cloudsWereClosed) gm.StartScreenUp();
        switch (page)
        {
            case 0: StartRoutine(gm.ShowLevelCompletePage(0f)); break;
            case 1: gm.OpenPause(); break;
            case 2: StartRoutine(gm.ShowLevelFailPage(0f)); break;
            case 3: gm.FinalPage?.SetActive(true); break;
            case 4: gm.charunlockpage?.SetActive(true); break;
            case 5: gm.OpenChest(); break;
            case 6:
                gm.bossFightObj?.SetActive(true);
                if (gm.bossFightText is not null)
                    Tween.MoveFrom(gm.bossFightText, new Vector3(-1500, Tween.Keep, Tween.Keep), time: 1f, ease: Ease.OutBack, isLocal: true);
                break;
            case 7: gm.StartScreenDown2(); break;
            default: gm.Close_Load(); break;
        }
    }
}
