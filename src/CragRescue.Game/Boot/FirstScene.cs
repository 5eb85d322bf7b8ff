using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Boot;

/// <summary>
/// The first scene's start: makes sure there is a level to play and opens the game after a short splash.
/// </summary>
public class FirstScene : Behaviour
{
    public float splashSeconds = 1.2f;
    public string nextScene = GameSetup.MenuScene;

    protected override void OnStart()
    {
        if (!Preferences.HasKey(GameEnums.levelUnlocked)) Preferences.SetInt(GameEnums.levelUnlocked, 1);
        Invoke(nameof(OpenGame), splashSeconds);
    }

    public void OpenGame() => Scene.LoadAsync(nextScene);
}
