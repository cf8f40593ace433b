using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nightstep.Engine;

/// <summary>Up to four contact points of one collision, held inline so a contact never allocates.</summary>
public struct ContactPoints
{
    public const int Capacity = 4;

    Buffer points;

    public int Count { readonly get; private set; }

    public readonly Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Count} contact points.");
            return points[index];
        }
    }

    /// <summary>Appends a point; points beyond <see cref="Capacity"/> are dropped.</summary>
    public void Add(Vector3 point)
    {
        if (Count >= Capacity) return;
        points[Count] = point;
        Count++;
    }

    [InlineArray(Capacity)]
    struct Buffer
    {
        Vector3 element;
    }
}
