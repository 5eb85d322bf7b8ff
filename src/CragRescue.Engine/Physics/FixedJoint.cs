using Jitter2.Dynamics.Constraints;

namespace CragRescue.Engine.Physics;

/// <summary>Holds the two bodies in the pose they had when the joint was made.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(in JointFrame f, List<Constraint> into)
    {
        var weld = new WeldJoint(f.World, f.Body1, f.Body2, f.WorldAnchor.ToJ());
        foreach (var c in weld.Constraints) into.Add(c);
    }
}
