using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>
/// A world's own half, what <see cref="WorldCore{TWorld,TActor,TBody,TCollider,TJoint,TLib}"/> cannot do alone: reach
/// the fields each component keeps for its world, and make the library's bodies, shapes and joints. Each world
/// implements it with a small struct, so the core's calls into it are made directly, without a virtual call, even
/// in the loops that run over every body or pair each step.
/// </summary>
internal interface IWorldLibrary<TWorld, TActor, TBody, TCollider, TJoint>
    where TWorld : class
    where TActor : PhysicsActor<TBody, TCollider, TJoint>
    where TBody : Component where TCollider : Component where TJoint : Component
{
    // ---- what the components keep for the world ----

    static abstract ref WorldLink<TWorld, TActor> LinkOf(TBody body);
    static abstract ref WorldLink<TWorld, TActor> LinkOf(TCollider collider);
    static abstract ref WorldLink<TWorld, TActor> LinkOf(TJoint joint);
    static abstract bool IsTrigger(TCollider collider);
    static abstract bool IsBuilt(TJoint joint);
    static abstract TBody? ConnectedBodyOf(TJoint joint);
    static abstract float BreakForceOf(TJoint joint);

    // ---- bodies and shapes ----

    /// <summary>The library body of a rigid body, placed at its transform and set up from its settings.</summary>
    TActor CreateBody(TBody body);
    /// <summary>The static library body of a collider with no rigid body above it.</summary>
    TActor CreateStaticBody(TCollider collider);
    /// <summary>Takes the actor's body out of the library (the actor has already left the list).</summary>
    void RemoveBody(TActor actor);
    /// <summary>Takes the collider's shapes off the actor's body; <paramref name="bodyGoes"/> when the body itself
    /// is about to be removed.</summary>
    void DropShapes(TCollider collider, TActor actor, bool bodyGoes);
    /// <summary>Makes the actor's shapes again from its colliders (the core keeps the marks and the scale).</summary>
    void RebuildShapes(TActor actor);
    /// <summary>Wakes a rigid body's library body for a change it must react to.</summary>
    void Wake(TActor actor);

    // ---- the step ----

    /// <summary>A kinematic body whose transform jumped farther than this in one step is placed rather than swept.</summary>
    float KinematicTeleportDistance { get; }
    /// <summary>Called at the start of each step, before anything is pushed into the bodies.</summary>
    void BeginStep(float dt);
    /// <summary>Runs the library's own step.</summary>
    void Simulate(float dt);
    /// <summary>Reports the touching pairs the library found.</summary>
    void ScanContacts();
    /// <summary>Reports the trigger overlaps of a non-dynamic body's collider that the library never pairs, with
    /// the help of <see cref="WorldCore{TWorld,TActor,TBody,TCollider,TJoint,TLib}.MayOverlap"/>.</summary>
    void FindOverlaps(TActor actor, TCollider collider);
    /// <summary>True when the library looks at this body's pairs itself in the next step.</summary>
    static abstract bool PairsItself(TActor actor);
    static abstract bool IsDynamic(TBody body);
    /// <summary>A body the library keeps still whatever its transform does (placed, never swept).</summary>
    static abstract bool IsFixed(TBody body);

    /// <summary>Puts a body that does not move on its own where its transform now is.</summary>
    void Place(TActor actor);
    /// <summary>Moves a dynamic body whose transform was set by hand to where the transform now is.</summary>
    void FollowTransform(TActor actor);
    /// <summary>Gives a kinematic body the velocity that carries it to its transform in <paramref name="dt"/>;
    /// false when the transform is farther than <paramref name="teleport"/> (the core then places the body).</summary>
    bool SweepToTransform(TActor actor, float dt, float teleport);
    static abstract void ClearKinematicVelocity(TActor actor);
    /// <summary>Adds the forces given since the last step and remembers the velocity before the step.</summary>
    void TakeForces(TActor actor, TBody body, bool kinematic, float dt);
    /// <summary>Stops a kinematic body at the end of its sweep.</summary>
    static abstract void EndSweep(TActor actor);
    static abstract bool IsAwake(TActor actor);
    static abstract void WritePose(TActor actor);

    // ---- joints ----

    /// <summary>Makes the library's joint between the two bodies; false when the library rejected it.</summary>
    bool CreateJoint(TJoint joint, TActor own, TActor? other);
    /// <summary>Called once a new joint is in the books.</summary>
    void JointCreated(TJoint joint, TActor own, TActor? other);
    /// <summary>Removes the library's joint and wakes the bodies it held.</summary>
    void DestroyJoint(TJoint joint, TActor own, TActor? other);
    /// <summary>The force the joint held in the last step, to compare with its break force.</summary>
    float JointForce(TJoint joint, float dt);

    // ---- callbacks ----

    /// <summary>The moment a component hears that its collider entered another's trigger (or was entered).</summary>
    static abstract Action<Component, TCollider> TriggerEntered { get; }
    /// <summary>Tells the collider's object and its body's of a contact that began.</summary>
    void DeliverContact(TCollider self, TCollider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity);
}
