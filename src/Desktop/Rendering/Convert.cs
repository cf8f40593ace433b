using System.Numerics;
using EngineColor = Nightstep.Engine.Color;

namespace Nightstep.Desktop.Rendering;

/// <summary>Between engine values and the drawing library's.</summary>
static class Convert
{
    public static Raylib_cs.Color ToRaylib(this EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(this EngineColor c) => new(c.R, c.G, c.B);
    public static Vector4 Rgba(this EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// The library stores matrices for column vectors; System.Numerics multiplies row vectors. The same
    /// transform is the transposed matrix there.
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
