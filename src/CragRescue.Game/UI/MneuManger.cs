using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>The plain way into a level: straight to the level scene, which plays the highest unlocked level.</summary>
/// <remarks>The name, odd spelling and all, is the one designers' scene files bind: it must not be corrected.</remarks>
public class MneuManger : Behaviour
{
    public void OpenLvl(int numm) => Scene.Load(UIPagesHandler.IngameScene);
}
