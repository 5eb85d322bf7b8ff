namespace CragRescue.Engine.Physics;

/// <summary>What a world keeps on each of its bodies, colliders and joints: the world the component joined and
/// where it sits in that world's simulation.</summary>
internal struct WorldLink<TWorld, TActor> where TWorld : class where TActor : class
{
    public TWorld? World;
    /// <summary>The simulated body a rigid body or a collider is part of; for a joint, its own object's body.</summary>
    public TActor? Actor;
    /// <summary>A joint's connected body; null when it holds to the world.</summary>
    public TActor? Other;
    /// <summary>A collider's id in its world's pairs, 0 until it first joins: the older collider of a pair hears
    /// of a contact first.</summary>
    public int Id;
    /// <summary>A joint whose settings changed, to be made again at the next step.</summary>
    public bool Dirty;
}
