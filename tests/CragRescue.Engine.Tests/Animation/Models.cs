/*
 * Builds small rigs from bare scene objects and measures how far animation has turned their parts.
 * Both builders hang parts under a new root, record each transform by name, and add the animator
 * and its controller last, when the parts already exist. EventReceiver is a separate helper that
 * notes the game time of each Ping.
 */
using System.Numerics;
using CragRescue.Engine.Animation;

namespace CragRescue.Engine.Tests.Animation;

/// <summary>Bare rigs laid out as <see cref="Rig"/> says, with an animator on the root.</summary>
internal static class Models
{
    /// <summary>
    /// Positions are relative to the parent, so the head rests at 0.9 + 0.7 = 1.6 above the root.
    /// The legs hang from the body, not the torso, so turning the torso leaves them alone.
    /// </summary>
    public static (Animator Animator, Dictionary<string, Transform> Parts) Humanoid(string controller = "humanoid")
    {
        var root = new SceneObject("model");
        var parts = new Dictionary<string, Transform>();
        var body = Part(root.Transform, Rig.Body, Vector3.Zero, parts);
        var torso = Part(body, Rig.Torso, new Vector3(0, 0.9f, 0), parts);
        Part(torso, Rig.Head, new Vector3(0, 0.7f, 0), parts);
        Part(torso, Rig.ArmL, new Vector3(-0.3f, 0.6f, 0), parts);
        Part(torso, Rig.ArmR, new Vector3(0.3f, 0.6f, 0), parts);
        Part(body, Rig.LegL, new Vector3(-0.15f, 0.9f, 0), parts);
        Part(body, Rig.LegR, new Vector3(0.15f, 0.9f, 0), parts);
        var a = root.AddComponent<Animator>();
        a.Controller = AnimatorPresets.Get(controller);
        return (a, parts);
    }

    public static (Animator Animator, Dictionary<string, Transform> Parts) WithParts(string controller, params string[] names)
    {
        var root = new SceneObject("model");
        var parts = new Dictionary<string, Transform>();
        // The count of parts so far spaces them out: x is 0, 0.1, 0.2 and so on. A repeated name
        // would replace its dictionary entry and leave the count as it was.
        foreach (var n in names) Part(root.Transform, n, new Vector3(0.1f * parts.Count, 0.5f, 0), parts);
        var a = root.AddComponent<Animator>();
        a.Controller = AnimatorPresets.Get(controller);
        return (a, parts);
    }

    static Transform Part(Transform parent, string name, Vector3 at, Dictionary<string, Transform> parts)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        parts[name] = o.Transform;
        return o.Transform;
    }

    /// <summary>Degrees the part is turned away from its rest rotation (identity here).</summary>
    public static float Turned(Transform t) => Mathf.Angle(t.LocalRotation, Quaternion.Identity);
}

/// <summary>Receives clip events by operation name, as page behaviours do.</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<float> Calls = new();
    public void Ping() => Calls.Add(Time.GameTime);
}
