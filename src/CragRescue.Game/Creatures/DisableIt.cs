using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Switches its parent off when an animation event calls <see cref="DisableMe"/>.</summary>
public class DisableIt : Behaviour
{
    public void DisableMe()
    {
        var parent = Transform.Parent;
        if (parent is null) return; // a root has nothing above it to switch off
        parent.SceneObject.SetActive(false);
        Log.Info("Parent false " + parent.SceneObject.Name);
    }
}
