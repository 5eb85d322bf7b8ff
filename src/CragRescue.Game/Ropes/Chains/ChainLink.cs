using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// One link of a chain. It snaps the moment the touching finger comes onto it (on the desktop: the pointer
/// with the button held), which lets go of whatever the chain holds.
/// </summary>
public class ChainLink : Behaviour
{
    public Rigidbody? myRgb;
    public ChainController? chaincontroller;
    public bool lastChain;
    public bool hasEntered;

    /// <summary>Mass the held body is given when a lone chain lets it go, so nothing left on it slows the drop.</summary>
    const float ReleasedMass = 1500f;

    protected override void OnStart()
    {
        myRgb = GetComponent<Rigidbody>();
        chaincontroller = GetComponentInParent<ChainController>(includeInactive: true);
    }

    public void GetRigidBody() { }

    /// <summary>Links are trigger volumes, so a piece that came loose falls through the ground; well out of
    /// sight it is taken away rather than falling for the rest of the level.</summary>
    const float LostBelow = -6f;

    protected override void OnUpdate()
    {
        if (Transform.Position.Y < LostBelow) Destroy(SceneObject);
    }

    // A finger on a phone is only there while it touches; a mouse is always somewhere, so only a held
    // button counts. Over (not only enter) so a press that lands right on a link breaks it too.
    protected override void OnPointerEnter() { if (GameInput.GetMouseButton(0)) Break(); }

    protected override void OnPointerOver() { if (GameInput.GetMouseButton(0)) Break(); }

    public void Break()
    {
        if (hasEntered) return;
        Log.Info(SceneObject.Name);
        Destroy(myRgb is not null ? myRgb.SceneObject : SceneObject);

        var chain = chaincontroller;
        var held = chain?.connectedBody;
        var connections = held?.GetComponent<RopesConnections>();
        if (held is not null)
        {
            var body = held.GetComponent<Rigidbody>();
            if (body is not null) body.IsKinematic = false;
            if (connections is null || !connections.multipleRopes)
            {
                FreeFirstChild(held, gravity: true);
                var hinge = held.GetComponent<HingeJoint>();
                if (hinge is not null) Destroy(hinge);
                if (body is not null) body.Mass = ReleasedMass;
            }
        }

        var group = chain?.mutualconnectioncontroller;
        if (group is not null)
        {
            // The count is of chains, not links: a stroke that snaps two links of one chain breaks it once.
            bool firstOfChain = !chain!.IsBroken;
            chain.IsBroken = true;
            if (firstOfChain) group.connectedRopes--;
            if (firstOfChain && group.connectedRopes == 0)
            {
                Log.Info("remove all connected bodies");
                if (held is not null) FreeFirstChild(held, gravity: false);
                connections?.RemoveAllJoints();
            }
            if (group.mutualConnection is not null) Destroy(group.mutualConnection);
            if (chain.mainChain)
            {
                var hinge = group.hangingObj?.GetComponent<HingeJoint>();
                var bottom = chain.lastChainObj is { IsDestroyed: false } last ? last.GetComponent<Rigidbody>() : null;
                // The level always names a bottom link; without one there is nothing to hang it from.
                if (hinge is not null && bottom is not null) hinge.ConnectedBody = bottom;
            }
        }
        hasEntered = true;

        // To the player a snapped link is a cut like any other: the hint moves on and the cut is heard.
        if (LineDrawScript.mee is not null) LineDrawScript.mee.cutIndex++;
        LevelData.instance?.CheckHandHelp();
        if (SoundManger.mee is not null) SoundManger.mee.BtnBgSound(SoundManger.mee.swipe_snd);
    }

    static void FreeFirstChild(SceneObject held, bool gravity)
    {
        if (held.Transform.ChildCount == 0) return;
        var first = held.Transform.GetChild(0).SceneObject.GetComponent<Rigidbody>();
        if (first is null) return;
        first.IsKinematic = false;
        if (gravity) first.UseGravity = true;
    }
}
