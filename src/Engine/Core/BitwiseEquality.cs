using System.Numerics;
using System.Runtime.Intrinsics;

namespace Nightstep.Engine;

/// <summary>
/// Equality bit for bit, for skipping a write or a recomputation that would change nothing: unlike <c>==</c>, a
/// write of -0 over 0 still counts as a change, and a NaN written again as none.
/// </summary>
internal static class BitwiseEquality
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(Quaternion a, Quaternion b) => a.AsVector4().AsVector128().AsInt32() == b.AsVector4().AsVector128().AsInt32();
}
