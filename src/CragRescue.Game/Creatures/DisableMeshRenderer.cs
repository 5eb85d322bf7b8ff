using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>Markers and triggers are visible while a level is built, never in play.</summary>
public class DisableMeshRenderer : Behaviour
{
    protected override void OnStart()
    {
        var r = SceneObject.GetComponent<MeshRenderer>();
        if (r is not null) r.Enabled = false;
    }
}
