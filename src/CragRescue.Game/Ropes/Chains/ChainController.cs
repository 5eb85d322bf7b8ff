using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// An iron chain laid out in the level: this object's children are its links, each a body hinged to the
/// one above. The chain holds <see cref="connectedBody"/> by that body's hinge on the bottom link; a link
/// the finger passes over breaks (see <see cref="ChainLink"/>) and the body comes loose.
/// </summary>
public class ChainController : Behaviour
{
    public List<Transform> childChain = new();
    public SceneObject? connectedBody;
    public SceneObject? lastChainObj;
    public bool mainChain;
    public MutualConnectionController? mutualconnectioncontroller;

    /// <summary>A link of this chain has snapped (the group counts each chain once).</summary>
    internal bool IsBroken { get; set; }

    protected override void OnStart()
    {
        mutualconnectioncontroller = GetComponentInParent<MutualConnectionController>(includeInactive: true);
        for (int i = 0; i < Transform.ChildCount; i++) childChain.Add(Transform.GetChild(i));
        Invoke(nameof(GetLastChain), 1f);
    }

    /// <summary>Picks the bottom link (the first one marked as last); keeps the level's choice when none is marked.</summary>
    public void GetLastChain()
    {
        foreach (var t in childChain)
        {
            if (t.SceneObject.IsDestroyed) continue; // broken in the first second
            var link = t.SceneObject.GetComponent<ChainLink>();
            if (link is null || !link.lastChain) continue;
            lastChainObj = t.SceneObject;
            return;
        }
    }
}
