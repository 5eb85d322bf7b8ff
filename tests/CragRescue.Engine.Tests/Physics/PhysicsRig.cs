using System.Numerics;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Physics;

// The physics tests live in ...Tests.Simulation, not ...Tests.Physics: inside a namespace ending in Physics the
// name Physics would mean that namespace and hide the engine's Physics class (Physics.Raycast and the rest).
namespace CragRescue.Engine.Tests.Simulation;

/// <summary>A headless launch stepping one physics step per frame, with helpers to build bodies.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public HeadlessHost Host { get; }
    public PhysicsWorld World => Host.Runtime.GetModule<PhysicsWorld>()!;

    public PhysicsRig()
    {
        Host = new HeadlessHost();
        Host.FrameDelta = Time.FixedDeltaTime;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds / Host.FrameDelta));

    public static SceneObject Ground(float top = 0f, string tag = "Ground", int layer = Layers.Ground)
    {
        var o = new SceneObject("Ground") { Tag = tag, Layer = layer };
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return o;
    }

    public static SceneObject Ball(Vector3 at, float radius = 0.5f, bool kinematic = false, bool trigger = false, string name = "Ball", float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Box(Vector3 at, Vector3 size, bool kinematic = false, bool trigger = false, bool body = true, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (body) o.AddComponent<Rigidbody>().IsKinematic = kinematic;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every contact and trigger callback its object gets.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<Collision> Contacts = new();
    public readonly List<Collider> Triggers = new();
    public Action<Collision>? OnContact { get; set; }
    public Action<Collider>? OnTrigger { get; set; }

    protected internal override void OnContactBegin(Collision collision)
    {
        Contacts.Add(collision);
        OnContact?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }

    public int TriggersWith(SceneObject o) => Triggers.Count(c => ReferenceEquals(c.SceneObject, o));
    public int ContactsWith(SceneObject o) => Contacts.Count(c => ReferenceEquals(c.Other, o));
}
