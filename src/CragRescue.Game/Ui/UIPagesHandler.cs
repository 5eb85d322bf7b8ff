using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>The menu scene's page switch, and the two statics the level scene shares with the menu.</summary>
public class UIPagesHandler : Behaviour
{
    /// <summary>The player is coming back from a level (the menu then opens the character page).</summary>
    [PerLaunch] public static bool from_game;

    /// <summary>The level scene's name.</summary>
    [PerLaunch] public static string IngameScene = "Ingamenew-2db";

    [PerLaunch]
    static void FirstValues() => IngameScene = "Ingamenew-2db";

    [PerLaunch] public static UIPagesHandler? instance;

    protected override void OnCreate() => instance = this;
}
