using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Boot;

/// <summary>
/// The first scene's own piece of the start: makes sure there is a level to play. The ad manager beside it
/// plays the splash and opens the menu.
/// </summary>
public class FirstScene : Behaviour
{
    protected override void OnCreate()
    {
        if (!Preferences.HasKey(GameEnums.levelUnlocked)) Preferences.SetInt(GameEnums.levelUnlocked, 1);
    }
}
