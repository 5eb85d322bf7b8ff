using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>A bucket hanging from a rope: when the rope breaks it tips and its water starts to pour.</summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class waterBUcketHandler : Behaviour
{
    public Animator? BuckObj_anim;
    public SceneObject? SolverObj;
    public SceneObject? waterbucket;
    public WaterEmitter? WaterEmitter;
    public SceneObject? meshObj;
    public SceneObject? waterr;
    public bool enabledBucket;

    public void EnableBucket()
    {
        enabledBucket = true;
        if (BuckObj_anim is not null) BuckObj_anim.Enabled = true;
        SolverObj?.SetActive(true);
        if (WaterEmitter is not null) WaterEmitter.Reemit = true;
        Invoke(nameof(delayww), 1f);
    }

    public void delayww()
    {
        SolverObj?.SetActive(true);
        SolverObj?.Transform.SetParent(null, true);
        var mesh = waterbucket?.GetComponent<MeshCollider>();
        if (mesh is not null) mesh.Enabled = true;
    }
}
