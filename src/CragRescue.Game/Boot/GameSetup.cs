using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Scenes;

namespace CragRescue.Game.Boot;

/// <summary>Everything a launch of the game needs before its first scene: the build list of scenes.</summary>
public static class GameSetup
{
    public const string FirstScene = "0Splash";
    public const string MenuScene = "1Menu";
    public const string LevelScene = "Ingamenew-2db";
    public const string LoadingScene = "2loading";

    /// <summary>Registers the scenes of content/scenes.json and points store links at the game's own page.</summary>
    public static void Configure(GameRuntime runtime)
    {
        Engine.Device.DeviceSettings.StorePageBase = GameInfo.StorePageBase;
        var dir = runtime.Options.ContentDir;
        var list = DataReader.ReadFile(Path.Combine(dir, "scenes.json"), "scenes.json");
        var scenes = list["scenes"] ?? throw new DataException("scenes.json", list.Line, "", "needs \"scenes\"");
        foreach (var s in scenes.Items)
        {
            string name = s["name"]?.AsString ?? throw new DataException("scenes.json", s.Line, "", "a scene needs \"name\"");
            int index = (int)(s["index"]?.AsNumber ?? throw new DataException("scenes.json", s.Line, name, "a scene needs \"index\""));
            string file = s["file"]?.AsString ?? throw new DataException("scenes.json", s.Line, name, "a scene needs \"file\"");
            runtime.Scenes.Register(new SceneInfo(name, index, new DataSceneSource(dir, file)));
        }
    }
}
