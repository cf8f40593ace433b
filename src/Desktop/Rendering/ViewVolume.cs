using System.Numerics;
using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The six planes of a view (a camera's perspective or the sun's box), taken from its view-projection
/// matrix, to skip primitives that cannot appear in it. A primitive is tested by the sphere that bounds its
/// unit shape under its pose, so a test never drops anything the view could show: culled or not, the
/// picture is the same, only cheaper.
/// </summary>
readonly struct ViewVolume
{
    readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>The view of <paramref name="viewProjection"/> (row vectors: clip = world × matrix), clip depth from -w to w or from 0 to w.</summary>
    public ViewVolume(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalised(c4 + c1);
        right = Normalised(c4 - c1);
        bottom = Normalised(c4 + c2);
        top = Normalised(c4 - c2);
        // The wider of the two depth conventions: z ≥ -w keeps everything a 0-to-w projection keeps too.
        near = Normalised(c4 + c3);
        far = Normalised(c4 - c3);
    }

    static Vector4 Normalised(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : new Vector4(0f, 0f, 0f, 1f);
    }

    /// <summary>True when the primitive <paramref name="shape"/> placed by <paramref name="model"/> (row vectors) may be seen.</summary>
    public bool MaySee(in Matrix4x4 model, PrimitiveShape shape)
    {
        var scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
        var radius = UnitRadius(shape) * MathF.Sqrt(scale);
        var centre = new Vector4(model.M41, model.M42, model.M43, 1f);
        return Vector4.Dot(left, centre) >= -radius && Vector4.Dot(right, centre) >= -radius
            && Vector4.Dot(bottom, centre) >= -radius && Vector4.Dot(top, centre) >= -radius
            && Vector4.Dot(near, centre) >= -radius && Vector4.Dot(far, centre) >= -radius;
    }

    /// <summary>Radius of the sphere around the primitive's unit mesh, centred on its origin.</summary>
    static float UnitRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8661f,      // the unit cube's half diagonal
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule => 1f,       // radius 0.5, one unit from the centre to each pole
        PrimitiveShape.Cylinder => 1.1181f, // radius 0.5, height 2
        PrimitiveShape.Plane => 7.0711f,    // 10 × 10
        PrimitiveShape.Quad => 0.7072f,
        _ => float.PositiveInfinity,
    };
}
