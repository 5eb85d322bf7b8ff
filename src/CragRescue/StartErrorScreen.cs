using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue;

/// <summary>
/// What the window shows when the game cannot start (a content file that does not load): the reason and where
/// the log is, on a plain page built in code, so a player sees why instead of a window that opens and closes.
/// </summary>
public static class StartErrorScreen
{
    public const string ObjectName = "StartError";

    /// <summary>Shows the page over whatever is on screen whenever a scene asked for during play does not load
    /// (the splash would otherwise wait for a menu that never comes).</summary>
    public static void ShowLoadFailures(GameRuntime runtime)
        => runtime.Scenes.LoadFailed += (scene, why) => Show(runtime, why, $"The game cannot open {scene}");

    public static void Show(GameRuntime runtime, string message, string title = "The game cannot start")
    {
        string log = runtime.Options.DataDir is string dir ? Path.Combine(Path.GetFullPath(dir), Log.FileName) : "the console";
        var canvas = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(canvas);
        var layer = canvas.AddComponent<Canvas>();
        layer.SortingOrder = 1000;
        // Over the game, so nothing behind it takes the pointer either.
        var dim = Child(canvas, "Dim", Vector2.Zero, Vector2.Zero);
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<Image>().Color = Color.Hex("#15120F");
        var panel = Child(canvas, "Panel", Vector2.Zero, new Vector2(1500, 640));
        var image = panel.AddComponent<Image>();
        image.Color = Color.Hex("#FFF4DC");
        image.CornerRadius = 56;
        image.OutlineColor = Color.Hex("#F2C77A");
        image.OutlineWidth = 6;
        Line(panel, "Title", new Vector2(0, 220), 64, "#4A2C17", title);
        Line(panel, "Reason", new Vector2(0, 10), 36, "#8A6A4C", message);
        Line(panel, "Log", new Vector2(0, -230), 30, "#8A6A4C", "The details are in " + log);
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return o;
    }

    static void Line(SceneObject panel, string name, Vector2 at, float size, string color, string text)
    {
        var t = Child(panel, name, at, new Vector2(1360, name == "Reason" ? 300 : 90)).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = Color.Hex(color);
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = true;
    }
}
