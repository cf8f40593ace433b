namespace Nightstep.Engine.Physics;

/// <summary>
/// A set of physics layers (0 to 31) as a bit mask: bit <c>n</c> set means layer <c>n</c> is included.
/// Converts to and from <see cref="int"/>, so masks can be stored and passed as plain numbers.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int EverythingValue = ~0;

    public static LayerMask Everything => new(EverythingValue);
    public static LayerMask Nothing => new(0);

    /// <summary>The mask of the given layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var value = 0;
        foreach (var layer in layers) value |= Bit(layer);
        return new LayerMask(value);
    }

    /// <summary>The single bit of <paramref name="layer"/>.</summary>
    public static int Bit(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        return 1 << layer;
    }

    public bool Contains(int layer) => (uint)layer <= 31 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | Bit(layer));
    public LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
