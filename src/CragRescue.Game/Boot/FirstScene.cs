using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Scenes;

namespace CragRescue.Game.Boot;

/// <summary>
/// The first scene's start: makes sure there is a level to play and opens the game after a short splash.
/// The menu is read behind the title card from the first frame on, so it opens the moment the card has
/// been up for <see cref="splashSeconds"/> (or as soon after as the reading is done).
/// </summary>
public class FirstScene : Behaviour
{
    public float splashSeconds = 0.55f;
    public string nextScene = GameSetup.MenuScene;

    SceneLoadOperation? _menu;

    protected override void OnStart()
    {
        if (!Preferences.HasKey(GameEnums.levelUnlocked)) Preferences.SetInt(GameEnums.levelUnlocked, 1);
        _menu = Scene.LoadAsync(nextScene);
        _menu.AllowSceneActivation = false;
        Invoke(nameof(OpenGame), splashSeconds);
    }

    public void OpenGame()
    {
        if (_menu is null) Scene.LoadAsync(nextScene);
        else _menu.AllowSceneActivation = true;
    }
}
