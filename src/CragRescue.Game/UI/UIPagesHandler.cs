using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// The menu scene's page switch: shows the main menu, or the character page when the player came from a
/// level, and opens the level through the loading scene. It also holds the two statics the level scene
/// shares with the menu.
/// </summary>
public class UIPagesHandler : Behaviour
{
    [PerLaunch] public static UIPagesHandler? instance;
    public SceneObject? Menu_pg, settings_pg, upgrade_pg, levelselection_pg, loading_pg;

    /// <summary>The level scene's name; every load of it goes through this.</summary>
    [PerLaunch] public static string IngameScene = "Ingamenew-2db";

    /// <summary>The player is coming back from a level (the menu then opens the character page).</summary>
    [PerLaunch] public static bool from_game;

    /// <summary>The loading scene that stands between the menu and a level.</summary>
    public const string LoadingScene = "2loading";

    [PerLaunch]
    static void FirstValues() => IngameScene = "Ingamenew-2db";

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (!Preferences.HasKey(GameEnums.levelUnlocked)) Preferences.SetInt(GameEnums.levelUnlocked, 1);
        // The menu's climber is the one that plays, after a relaunch too.
        upgrade_pg?.GetComponent<UpgradePage>()?.ShowInUse();
        Log.Info("from game " + from_game);
        if (from_game)
        {
            from_game = false;
            Open_Upgrade();
        }
        else
        {
            Open_Menu();
            // The menu has its own tune; a player arriving from a level already hears it from the character page.
            PlayMenuMusic();
        }
        WindowSettings.TargetFrameRate = 120;
    }

    static void PlayMenuMusic()
    {
        var snd = SoundManger.mee;
        if (snd?.MainSound_src is { } src && ReferenceEquals(src.Clip, snd.Loading_snd) && src.IsPlaying) return;
        snd?.PlayBgSound(snd.Loading_snd);
    }

    public void Open_Upgrade()
    {
        var snd = SoundManger.mee;
        snd?.PlayBgSound(snd.Loading_snd);
        upgrade_pg?.SetActive(true);
        HideMenu();
        if (AdManager.instance is { IsDestroyed: false } ads) ads.RunActions(AdManager.PageType.Upgrade, 1, 0);
    }

    /// <summary>A page opened from the menu stands alone; its close brings the menu back.</summary>
    void HideMenu() => Menu_pg?.SetActive(false);

    public void Open_Menu()
    {
        Menu_pg?.SetActive(true);
        upgrade_pg?.SetActive(false);
    }

    public void Open_settings()
    {
        settings_pg?.SetActive(true);
        HideMenu();
    }

    public void Close_settings() => Menu_pg?.SetActive(true);

    public void CLose_Upgrade()
    {
        Menu_pg?.SetActive(true);
        upgrade_pg?.SetActive(false);
    }

    /// <summary>The character page was showing when the level grid opened, so closing the grid goes back to it.</summary>
    bool _gridOverCharacters;

    public void Open_LS()
    {
        _gridOverCharacters = upgrade_pg is not null && upgrade_pg.ActiveSelf;
        // The grid stands alone: the page it was opened from would show round its edges.
        if (_gridOverCharacters) upgrade_pg!.SetActive(false);
        levelselection_pg?.SetActive(true);
        HideMenu();
    }

    /// <summary>Back to where the grid was opened: the character page, or the main menu.</summary>
    public void Close_LS()
    {
        levelselection_pg?.SetActive(true);
        if (_gridOverCharacters) upgrade_pg?.SetActive(true);
        else Menu_pg?.SetActive(true);
        _gridOverCharacters = false;
    }

    /// <summary>Plays level <paramref name="numm"/> when it is open; 0 plays the highest unlocked (the Play button).</summary>
    public void Open_game(int numm)
    {
        if (numm != 0 && !LevelChoice.IsOpen(numm))
        {
            Log.Info("level locked");
            return;
        }
        LevelChoice.Choose(numm);
        loading_pg?.SetActive(true);
        LoadingPage.SceneToLoad = IngameScene;
        Invoke(nameof(loadscn), 3f);
    }

    public void loadscn() => Scene.Load(LoadingScene);
}
