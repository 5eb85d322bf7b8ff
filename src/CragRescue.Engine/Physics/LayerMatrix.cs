/*
 * Holds one 32-bit mask per layer, where a set bit means the pair collides; Set writes both
 * layers' masks, so Collide needs to read just one.
 */
namespace CragRescue.Engine.Physics;

/// <summary>Which of the 32 layers collide with which; every pair does until told otherwise.</summary>
internal sealed class LayerMatrix
{
    readonly uint[] _masks = new uint[32];

    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    public void Set(int layer1, int layer2, bool ignore)
    {
        // The cast turns a negative layer into a huge number, so one comparison checks both ends.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        if (ignore)
        {
            _masks[layer1] &= ~(1u << layer2);
            _masks[layer2] &= ~(1u << layer1);
        }
        else
        {
            _masks[layer1] |= 1u << layer2;
            _masks[layer2] |= 1u << layer1;
        }
    }

    /// <summary>
    /// Wraps instead of throwing: layer 33 reads as layer 1.
    /// </summary>
    public bool Collide(int layer1, int layer2) => (_masks[layer1 & 31] & (1u << (layer2 & 31))) != 0;
}
