namespace CragRescue.Engine;

/// <summary>A set of physics layers. Content files write it as a list of layer names, or as the number.</summary>
public struct LayerMask
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public static LayerMask Of(params string[] names) => new(Layers.GetMask(names));

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public override readonly string ToString() => "0x" + Value.ToString("X8");
}
