using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>A copy of the colliders a <see cref="FloorShortcut"/> held around one question: to see later that nothing there changed.</summary>
internal sealed class HeldColliders
{
    public JBoundingBox Region;
    public int Count;
    public RigidBodyShape[] Shapes = new RigidBodyShape[16];
    public JQuaternion[] Orientations = new JQuaternion[16];
    public JVector[] Positions = new JVector[16];
    public JBoundingBox[] Bounds = new JBoundingBox[16];

    public void Grow(int size)
    {
        Array.Resize(ref Shapes, size);
        Array.Resize(ref Orientations, size);
        Array.Resize(ref Positions, size);
        Array.Resize(ref Bounds, size);
    }

    /// <summary>
    /// Whether the region and the colliders are <paramref name="region"/> and the first <paramref name="count"/> of the
    /// arrays, bit for bit (a result computed again from inputs equal this way is the same result, which <c>==</c>
    /// does not promise: it takes 0 for −0).
    /// </summary>
    public bool Match(in JBoundingBox region, int count, RigidBodyShape[] shapes, JVector[] positions, JQuaternion[] orientations, JBoundingBox[] bounds)
    {
        if (Count != count || !Same(Region, region)) return false;
        for (var i = 0; i < count; i++)
        {
            if (!ReferenceEquals(Shapes[i], shapes[i]) || !BitwiseEquality.Same(Positions[i], positions[i])
                || !BitwiseEquality.Same(Orientations[i], orientations[i]) || !Same(Bounds[i], bounds[i])) return false;
        }
        return true;
    }

    static bool Same(in JBoundingBox a, in JBoundingBox b) => BitwiseEquality.Same(a.Min, b.Min) && BitwiseEquality.Same(a.Max, b.Max);

    /// <summary>Drops the references to the shapes, so a copy kept between moves holds no removed collider alive.</summary>
    public void Clear()
    {
        Array.Clear(Shapes, 0, Count);
        Count = 0;
    }
}
