/*
 * Walks the real menu scene as a player would: from first launch to level one, through level
 * selection, back from a level, and through the settings toggles. MenuLaunch boots the game and
 * can store preferences before the first scene starts, which is how a returning player is set up.
 * The tests then click objects by path and step time so that animations and delayed scene changes
 * can happen. Results are read from the active scene, the shown pages, the stored preferences and
 * the static managers.
 */
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Menu;

public class MenuSceneTests
{
    const string Pages = "/Canvas/";

    [Fact]
    public void AFirstLaunchBootsIntoTheMenuAndPlayGoesThroughTheLoadingSceneIntoLevelOne()
    {
        using var m = new MenuLaunch();
        Assert.Equal(1, MenuLaunch.Unlocked);
        Assert.True(m.Shown(Pages + "MenuPage"));
        foreach (var p in new[] { "SettingsPage", "UpgradePage", "LevelSelectionPage", "LoadingOverlay" }) Assert.False(m.Shown(Pages + p), p);
        Assert.Same(SoundManger.mee!.Loading_snd, SoundManger.mee.MainSound_src!.Clip); // the menu tune plays

        m.Host.StepSeconds(2f); // the buttons have come in
        m.Click(Pages + "MenuPage/PlayButton");
        Assert.True(m.Shown(Pages + "LoadingOverlay"));
        // 2.8 s stays just inside the overlay's three seconds, so the scene must not have changed
        // yet.
        m.Host.StepSeconds(2.8f);
        Assert.Equal(GameSetup.MenuScene, Scene.ActiveName); // the overlay stands for three seconds
        Assert.True(m.Host.StepUntil(() => Scene.ActiveName == GameSetup.LoadingScene, 200_000));
        Assert.Equal(0f, AudioListener.Volume);

        Assert.True(m.Host.StepUntil(() => Scene.ActiveName == GameSetup.LevelScene, 200_000));
        // Two more frames let the level scene come up before its volume and GameManager are read.
        m.Host.Step(2);
        Assert.Equal(1f, AudioListener.Volume); // the level is heard
        Assert.NotNull(GameManager.instance);
        Assert.Equal(1, GameManager.currentLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(49)]
    [InlineData(60)]
    public void LevelSelectionLocksEveryLevelAboveTheHighestUnlockedAndALockedOneRefusesToOpen(int unlocked)
    {
        // With 60, more than the 49 levels there are, the rule n > unlocked holds for none of them
        // and no lock may show.
        using var m = new MenuLaunch(() => Preferences.SetInt(GameEnums.levelUnlocked, unlocked));
        m.Click(Pages + "MenuPage/LevelsButton");
        Assert.True(m.Shown(Pages + "LevelSelectionPage"));
        var sel = m.Find(Pages + "LevelSelectionPage").GetComponent<LevelSelection>()!;
        Assert.Equal(49, sel.levelImages.Length);
        // Level n sits at index n - 1, and the second child of its image is the lock.
        for (int n = 1; n <= 49; n++)
            Assert.Equal(n > unlocked, sel.levelImages[n - 1].Transform.GetChild(1).SceneObject.ActiveSelf);

        // With 49 or 60 unlocked there is no locked level left to click.
        if (unlocked < 49)
        {
            m.Host.StepSeconds(1f);
            // Rows hold seven levels, and the first locked one has zero-based index unlocked: 1
            // gives Row1/Level2, 7 gives Row2/Level8.
            m.Click($"{Pages}LevelSelectionPage/Grid/Row{unlocked / 7 + 1}/Level{unlocked + 1}");
            Assert.False(m.Shown(Pages + "LoadingOverlay"));
            // Four seconds outlasts the overlay's three, so a scene change that was only delayed
            // would show up here.
            m.Host.StepSeconds(4f);
            Assert.Equal(GameSetup.MenuScene, Scene.ActiveName);
            Assert.Equal(unlocked, MenuLaunch.Unlocked);
        }
        // Any unlocked level opens the loading scene (which then plays the highest unlocked level).
        m.Host.StepSeconds(1f);
        m.Click($"{Pages}LevelSelectionPage/Grid/Row1/Level1");
        Assert.True(m.Shown(Pages + "LoadingOverlay"));
        Assert.True(m.Host.StepUntil(() => Scene.ActiveName == GameSetup.LoadingScene, 200_000));
    }

    [Fact]
    public void LockIconsAreRefreshedEachTimeThePageOpens()
    {
        using var m = new MenuLaunch();
        var sel = m.Find(Pages + "LevelSelectionPage").GetComponent<LevelSelection>()!;
        m.Click(Pages + "MenuPage/LevelsButton");
        // A first launch unlocks only level 1, so index 1, which is level 2, starts out locked.
        Assert.True(sel.levelImages[1].Transform.GetChild(1).SceneObject.ActiveSelf);
        m.Host.StepSeconds(1f);
        m.Click(Pages + "LevelSelectionPage/CloseButton");
        Assert.False(m.Shown(Pages + "LevelSelectionPage"));
        // The value changes while the page is closed, so only a refresh on opening can show it:
        // with 3 unlocked, level 3 (index 2) loses its lock and level 4 (index 3) keeps it.
        Preferences.SetInt(GameEnums.levelUnlocked, 3);
        UIPagesHandler.instance!.Open_LS();
        Assert.False(sel.levelImages[2].Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.True(sel.levelImages[3].Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void ComingBackFromALevelOpensTheCharacterPageWithItsMusic()
    {
        using var m = new MenuLaunch(fromGame: true);
        // The menu clears the static flag once it has used it; otherwise the next visit would open
        // the character page too.
        Assert.False(UIPagesHandler.from_game);
        Assert.True(m.Shown(Pages + "UpgradePage"));
        Assert.Same(SoundManger.mee!.Loading_snd, SoundManger.mee.MainSound_src!.Clip);
        Assert.True(SoundManger.mee.MainSound_src.IsPlaying);
    }

    [Fact]
    public void TheSettingsTogglesWriteTheStoredValuesAndShowTheirState()
    {
        using var m = new MenuLaunch();
        m.Click(Pages + "MenuPage/SettingsButton");
        Assert.True(m.Shown(Pages + "SettingsPage"));
        m.Host.StepSeconds(1.5f); // the rows have slid in
        Assert.True(m.Shown(Pages + "SettingsPage/SoundRow/On"));

        m.Click(Pages + "SettingsPage/SoundRow");
        m.Click(Pages + "SettingsPage/VibrateRow");
        // The launch stored 0.8, 0.8 and "on"; the two clicks turn off sound and vibration, and
        // the music value must stay untouched.
        Assert.Equal((0f, 0.8f, "off"), (Preferences.GetFloat("Sndd"), Preferences.GetFloat("Music"), Preferences.GetString("vibrate")));
        Assert.Equal(0f, SoundManger.mee!.btn_src!.Volume);
        Assert.False(m.Shown(Pages + "SettingsPage/SoundRow/On"));
        Assert.True(m.Shown(Pages + "SettingsPage/SoundRow/Off"));
        Assert.True(m.Shown(Pages + "SettingsPage/MusicRow/On"));

        m.Click(Pages + "SettingsPage/MusicRow");
        Assert.Equal(0f, SoundManger.mee.MainSound_src!.Volume);
        m.Click(Pages + "SettingsPage/CloseButton");
        Assert.False(m.Shown(Pages + "SettingsPage"));
        Assert.True(m.Shown(Pages + "MenuPage"));
    }
}
