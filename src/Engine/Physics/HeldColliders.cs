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

    /// <summary>Drops the references to the shapes, so a copy kept between moves holds no removed collider alive.</summary>
    public void Clear()
    {
        Array.Clear(Shapes, 0, Count);
        Count = 0;
    }
}

/// <summary>
/// Equality of floats by their bits: a result computed again from inputs equal this way is the same result, which
/// <c>==</c> does not promise (it takes 0 for −0).
/// </summary>
internal static class Bits
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(in JVector a, in JVector b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(in JQuaternion a, in JQuaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    public static bool Same(in JBoundingBox a, in JBoundingBox b) => Same(a.Min, b.Min) && Same(a.Max, b.Max);
}
