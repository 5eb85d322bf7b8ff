using CragRescue.Engine;
using CragRescue.Engine.Scenes;

namespace CragRescue.Game.Boot;

/// <summary>Everything a launch of the game needs before its first scene: the build list of scenes.</summary>
public static class GameSetup
{
    public const string FirstScene = "0Splash";
    public const string MenuScene = "1Menu";
    public const string LevelScene = "Ingamenew-2db";
    public const string LoadingScene = "2loading";

    public static void Configure(GameRuntime runtime)
    {
        runtime.Scenes.Register(new SceneInfo(FirstScene, 0, new CodeSceneSource(_ => { })));
    }
}
