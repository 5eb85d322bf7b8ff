using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Keeps its object (and so everything under it) alive through every scene load of the launch.</summary>
public class DontDestroyOnLoad : Behaviour
{
    protected override void OnCreate() => SceneObject.DontDestroyOnLoad(SceneObject);
}
