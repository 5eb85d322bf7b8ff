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

    const string BuildList = "scenes.json";

    [PerLaunch] static bool _registered;

    /// <summary>Repairs the stored progress, points store links at the game's own page, registers the scenes of
    /// content/scenes.json (unless <see cref="ReadFirstScene"/> did) and puts the save notice above every scene.
    /// A build list that is missing, cut short or not in its shape throws <see cref="DataException"/> naming the
    /// file and the line.</summary>
    public static void Configure(GameRuntime runtime)
    {
        if (!_registered) Register(runtime);
        SaveNotice.Attach();
    }

    /// <summary>The part of <see cref="Configure"/> that makes no scene object, and then the reading of the scene the
    /// launch opens first (<paramref name="scene"/>, or build index 0): it may run on a worker while the window
    /// opens. Never throws; a failure is met again by <see cref="Configure"/> or by the scene's load.</summary>
    public static void ReadFirstScene(GameRuntime runtime, string? scene)
    {
        try
        {
            Register(runtime);
            if ((scene is null ? runtime.Scenes.Get(0) : runtime.Scenes.Get(scene)) is { } first) runtime.Scenes.ReadAhead(first.Name);
        }
        catch (Exception)
        {
            // Whatever it was, the same step runs again on the main thread, which says what is wrong.
        }
    }

    /// <summary>Starts reading, on worker threads, what the first scene names by the dozen and would otherwise read one
    /// by one: every sound (its sound manager names them all).</summary>
    public static void ReadFirstSceneMedia(string contentDir)
    {
        var sounds = Path.Combine(contentDir, "sounds");
        if (Directory.Exists(sounds))
            Engine.Audio.AudioClips.ReadAhead(contentDir, Directory.EnumerateFiles(sounds, "*.wav").Select(f => "sounds/" + Path.GetFileName(f)));
    }

    static void Register(GameRuntime runtime)
    {
        ProgressRepair.Run(runtime.Preferences);
        Engine.Device.DeviceSettings.StorePageBase = GameInfo.StorePageBase;
        var dir = runtime.Options.ContentDir;
        string path = Path.Combine(dir, BuildList);
        if (!File.Exists(path)) throw new DataException(path, 0, "", "the list of scenes is missing");
        var list = DataReader.ReadFile(path, path);
        var scenes = list["scenes"] is { Kind: DataKind.Array } s ? s : throw new DataException(path, list.Line, "", "needs \"scenes\": [ ... ]");
        foreach (var scene in scenes.Items)
        {
            string name = Text(scene, "name", path, "");
            int index = scene["index"] is { Kind: DataKind.Number } n && n.AsNumber == Math.Floor(n.AsNumber) && n.AsNumber is >= 0 and <= 1000
                ? (int)n.AsNumber
                : throw new DataException(path, scene.Line, name, "a scene needs \"index\", a whole number from 0 to 1000");
            runtime.Scenes.Register(new SceneInfo(name, index, new DataSceneSource(dir, Text(scene, "file", path, name))));
        }
        _registered = true;
    }

    static string Text(DataNode scene, string key, string path, string name)
        => scene[key] is { Kind: DataKind.String } v && v.AsString.Length > 0
            ? v.AsString
            : throw new DataException(path, scene.Line, name, $"a scene needs \"{key}\", a text");
}
