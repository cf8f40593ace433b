namespace Nightstep.Engine.Physics;

/// <summary>
/// Which pairs of layers touch: solid contacts, triggers and the character mover all consult it. Every pair
/// touches until told otherwise. The matrix is symmetric.
/// </summary>
public sealed class LayerCollisionMatrix
{
    readonly int[] collidesWith = new int[32];

    public LayerCollisionMatrix()
    {
        Array.Fill(collidesWith, LayerMask.EverythingValue);
    }

    /// <summary>Incremented on every change, so the world can drop contacts between layers that no longer touch.</summary>
    public int Version { get; private set; }

    public bool Collide(int layerA, int layerB) => (collidesWith[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>The layers that <paramref name="layer"/> touches, as a mask.</summary>
    public LayerMask MaskFor(int layer) => new(collidesWith[Check(layer)]);

    public void Ignore(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            collidesWith[layerA] &= ~(1 << layerB);
            collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            collidesWith[layerA] |= 1 << layerB;
            collidesWith[layerB] |= 1 << layerA;
        }
        Version++;
    }

    public bool IsIgnored(int layerA, int layerB) => !Collide(Check(layerA), Check(layerB));

    /// <summary>Every pair touches again.</summary>
    public void Reset()
    {
        Array.Fill(collidesWith, LayerMask.EverythingValue);
        Version++;
    }

    static int Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        return layer;
    }
}
