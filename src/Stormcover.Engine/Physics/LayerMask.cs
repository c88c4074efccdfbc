namespace Stormcover.Engine;

/// <summary>A set of physics layers (bit n = layer n), the way query filters take them.</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
            if (l >= 0 && l < 32) mask |= 1 << l;
        return mask;
    }

    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    public override readonly string ToString() => $"0x{value:X8}";
}
