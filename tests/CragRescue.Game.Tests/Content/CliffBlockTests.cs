/*
 * Scales an inactive parent to a block size used in the levels, puts a CliffBlock prefab under it,
 * steps a headless host once and reads back the collider and the detail children. The parent
 * carries the size, so the collider stays a unit box in local space while the stones must still
 * come out of that scaling within fixed world sizes.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Physics;

namespace CragRescue.Game.Tests.Content;

/// <summary>The cliff block at the sizes the levels use it: its details keep their own size, its collider the block's.</summary>
public class CliffBlockTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 3)]
    [InlineData(3f, 3.6f, 10f, 3)]
    [InlineData(12f, 6f, 10f, 4)]
    [InlineData(36f, 6f, 10f, 11)]
    [InlineData(80f, 1f, 40f, 12)]
    public void Stones_stay_stone_sized_and_spread_along_wide_blocks_while_the_collider_is_the_block(float w, float h, float d, int stones)
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("Holder");
        // Inactive while it is scaled and filled, so the block goes live with its final size
        // already in place.
        holder.SetActive(false);
        holder.Transform.LocalScale = new Vector3(w, h, d);
        var block = Prefabs.Instantiate("CliffBlock", holder.Transform);
        holder.SetActive(true);
        host.Step();

        var box = block.GetComponent<BoxCollider>()!;
        // These are local values: a unit cube centred half a unit down has its top at y = 0. Under
        // the 3 x 3.6 x 10 holder it spans y from -3.6 to 0.
        Assert.Equal((Vector3.One, new Vector3(0, -0.5f, 0)), (box.Size, box.Center));
        Assert.Equal(new Vector3(w, h, d), block.Transform.LossyScale);

        var found = block.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Stone", StringComparison.Ordinal) && c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(stones, found.Count);
        foreach (var s in found)
        {
            var size = s.LossyScale;
            Assert.InRange(size.X, 0.05f, 1.31f);
            Assert.InRange(size.Y, 0.05f, 0.91f);
            Assert.InRange(size.Z, 0.01f, 0.81f);
            // World position, with the block's origin in the middle of its top face and the front
            // face at z = -d / 2. On a block 10 deep, a stone 0.8 deep may have its centre from
            // -5.4 to -4.6.
            var p = s.Position;
            Assert.InRange(p.X, -w / 2, w / 2);
            Assert.InRange(p.Y, -h, 0f);
            // In the front face, standing out of it a little.
            Assert.InRange(p.Z + size.Z / 2, -d / 2, -d / 2 + size.Z);
        }
        // Spread: on a wide face no two stones crowd each other.
        var xs = found.Select(s => s.Position.X).Order().ToArray();
        // The positions are sorted, so checking neighbours covers all pairs. Blocks with three
        // stones skip this, since a 1 m face has no room for such gaps.
        for (int i = 1; i < xs.Length && stones > 3; i++) Assert.True(xs[i] - xs[i - 1] > 1.5f, $"stones {i} and {i + 1} are {xs[i] - xs[i - 1]} m apart");
        foreach (var strata in block.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Strata", StringComparison.Ordinal)))
            Assert.True(strata.LossyScale.Y <= 0.241f, $"{strata.SceneObject.Name} is {strata.LossyScale.Y} m thick");
    }
}
