using System.Numerics;
using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// Keeps a cliff block's small details at their own size however the block is scaled: the stones in its
/// face stay stone-sized (a wide block gets more of them, spread along it, instead of a few stretched into
/// slabs) and the strata lines keep a bounded thickness. Only the look changes; the block's collider is
/// the block's own.
/// </summary>
public class CliffDetails : Behaviour
{
    /// <summary>Up to this block size (metres, per axis) the details scale with the block, as drawn.</summary>
    public float referenceSize = 5f;
    /// <summary>Metres between stones along a wide face.</summary>
    public float stoneSpacing = 3.4f;
    public int maxStones = 12;
    /// <summary>How far a stone stands out of the face, in metres.</summary>
    public float stoneRelief = 0.25f;
    /// <summary>The thickest a stratum line gets, in metres.</summary>
    public float strataThickness = 0.24f;

    // Metres below the top edge for the stones of a wide face: high enough to be seen from the level's
    // camera, which looks at the upper part of a tall block.
    static readonly float[] Depths = { 1.35f, 2.1f, 1.6f, 2.4f, 1.45f };

    protected override void OnCreate()
    {
        var s = Transform.LossyScale;
        if (s.X <= 0 || s.Y <= 0 || s.Z <= 0) return;
        var stones = new List<Transform>();
        foreach (var c in Transform.Children)
        {
            if (c.SceneObject.Name.StartsWith("Strata", StringComparison.Ordinal))
            {
                var ls = c.LocalScale;
                c.LocalScale = new Vector3(ls.X, MathF.Min(ls.Y, strataThickness / s.Y), ls.Z);
            }
            else if (c.SceneObject.Name.StartsWith("Stone", StringComparison.Ordinal)) stones.Add(c);
        }
        if (stones.Count == 0) return;

        // Narrow blocks keep the stones where they were drawn; wide ones spread them evenly.
        int count = s.X <= stones.Count * stoneSpacing ? stones.Count : Math.Min(maxStones, (int)MathF.Round(s.X / stoneSpacing));
        var templates = stones.Select(t => (t.LocalPosition, t.LocalScale, t.LocalRotation)).ToArray();
        for (int i = 0; i < count; i++)
        {
            var (pos, scale, rot) = templates[i % templates.Length];
            var stone = i < stones.Count ? stones[i] : SceneObject.Clone(stones[i % stones.Count].SceneObject, Transform).Transform;
            if (count != stones.Count)
            {
                // Evenly along the face, nudged a little so the row does not look ruled.
                float nudge = ((i * 7 % 5) - 2) * 0.12f / count;
                pos.X = -0.5f + (i + 0.5f) / count + nudge;
                pos.Y = -MathF.Min(Depths[i % Depths.Length], 0.8f * s.Y) / s.Y;
            }
            var local = new Vector3(
                scale.X * MathF.Min(1f, referenceSize / s.X),
                scale.Y * MathF.Min(1f, referenceSize / s.Y),
                scale.Z * MathF.Min(1f, 8f / s.Z));
            // Set into the front face so that it stands out by the same relief at any depth.
            float depth = local.Z * s.Z;
            pos.Z = -0.5f + (depth / 2f - MathF.Min(stoneRelief, depth * 0.4f)) / s.Z;
            stone.LocalPosition = pos;
            stone.LocalScale = local;
            stone.LocalRotation = rot;
        }
    }
}
