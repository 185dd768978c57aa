/*
 * Wraps an int in which bit n stands for layer n, with implicit conversions so that masks and
 * plain ints mix freely. Lookups treat a layer outside 0 to 31 as absent, while FromLayers throws
 * on one.
 */
namespace Engine;

/// <summary>A set of the 32 object layers as bits; converts to and from a plain int mask.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LAYER_COUNT = 32;
    /// <summary>
    /// In two's complement -1 has all 32 bits set.
    /// </summary>
    public const int ALL = -1;
    public const int NONE = 0;

    public int Value { get; }

    public LayerMask(int value) => Value = value;

    /// <summary>
    /// The range check matters because C# shifts an int by the count modulo 32: without it layer 32
    /// would test the bit of layer 0.
    /// </summary>
    public bool Contains(int layer) => IsValidLayer(layer) && (Value & (1 << layer)) != 0;

    /// <summary>
    /// The cast turns negatives into huge values, so one comparison covers both ends.
    /// </summary>
    public static bool IsValidLayer(int layer) => (uint)layer < LAYER_COUNT;

    /// <summary>The bit of one layer; an out-of-range layer belongs to no mask.</summary>
    public static int BitOf(int layer) => IsValidLayer(layer) ? 1 << layer : 0;

    public static bool Includes(int mask, int layer) => (mask & BitOf(layer)) != 0;

    public static LayerMask FromLayers(params int[] layers)
    {
        int mask = 0;
        // Layers 0 and 3 give 1 | 8 = 9; repeats change nothing.
        foreach (var l in layers)
        {
            if (!IsValidLayer(l)) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers are 0 to 31.");
            mask |= 1 << l;
        }
        return new LayerMask(mask);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
