/*
 * Keeps a set of layers as the bits of one int, layer n at 1 << n, so Contains needs a single AND.
 */
namespace Flimble.Platform;

/// <summary>A set of collider layers.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask All = new(~0);

    public static LayerMask AllBut(params int[] layers)
    {
        var bits = ~0;
        // The shift count wraps at 32, so layers must be 0 to 31: 32 would clear layer 0.
        foreach (var l in layers) bits &= ~(1 << l);
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
}
