using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>The cut controller: holds what the swipe collected and does the work of each cut.</summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class SwipeControlQel : Behaviour
{
    public List<SceneObject> SliceNewObjects = new();
    public List<SceneObject> RopeHolderObj = new();
    [PerLaunch] public static SwipeControlQel? mee;
    public LineRenderer? Linrendrref;
    public List<SceneObject> SliceNew2DObjects = new();
    public bool isBreak;
    public RopeScript? M_ropeScript;
    /// <summary>The climber hanging on the latest cut rope's end, when that end is its handle.</summary>
    public CharacterController? ropChar;

    protected override void OnCreate() => mee = this;

    /// <summary>Cuts the rope that <paramref name="obj"/> is a segment of.</summary>
    public void SliceObject(SceneObject obj)
    {
        var rope = obj.Transform.Parent?.SceneObject.GetComponent<RopeScript>();
        if (rope is null) return;
        M_ropeScript = rope;

        int remaining = 0;
        var target = rope.target;
        var connections = target?.SceneObject.GetComponent<MyConnections>();
        if (connections is not null)
        {
            connections.M_joints--;
            remaining = connections.M_joints;
        }
        Log.Info($"{target?.SceneObject.Name} brake {remaining}");
        // Only a rope that still reaches the handle can let the climber go: once broken, its stub above the
        // cut holds nothing, and cutting it again must not drop a climber that other ropes still hold.
        ropChar = target is not null && target.ChildCount > 0 ? target.GetChild(0).SceneObject.GetComponent<CharacterController>() : null;

        rope.onBreak(obj);
        if (LineDrawScript.mee is not null) LineDrawScript.mee.cutIndex++;
        LevelData.instance?.CheckHandHelp();
        if (SoundManger.mee is not null) SoundManger.mee.BtnBgSound(SoundManger.mee.swipe_snd);

        if (rope.isPlayerRope && ropChar is not null && remaining == 0)
        {
            Log.Info("------------------------------");
            if (ropChar.myRgb is not null)
            {
                ropChar.myRgb.IsKinematic = false;
                ropChar.myRgb.UseGravity = true;
            }
            ropChar = null;
        }
    }

    /// <summary>Lets the level controller's camera orbit start (bound to an animation event or a button).</summary>
    public void cammov()
    {
        if (GameManager.instance?.Camobj is not null) GameManager.instance.Camobj.Enabled = true;
    }
}
