using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>The plain way into a level: straight to the level scene, which plays the highest unlocked level.</summary>
public class MneuManger : Behaviour
{
    public void OpenLvl(int numm) => Scene.Load(UIPagesHandler.IngameScene);
}
