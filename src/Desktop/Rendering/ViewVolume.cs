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
    readonly Vector4 depth;
    readonly float depthSlope, pixelsPerUnit;

    /// <summary>
    /// The view of <paramref name="viewProjection"/> (row vectors: clip = world × matrix), clip depth from -w to w or
    /// from 0 to w, drawn into a picture <paramref name="widthPixels"/> × <paramref name="heightPixels"/> (without
    /// a size, every primitive is drawn at full detail).
    /// </summary>
    public ViewVolume(in Matrix4x4 viewProjection, float widthPixels = 0f, float heightPixels = 0f)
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
        // Clip w grows with distance under a perspective (its slope is 1 for a rigid view) and stays 1 under a box.
        depth = c4;
        depthSlope = new Vector3(c4.X, c4.Y, c4.Z).Length();
        var perUnit = MathF.Max(widthPixels / 2f * new Vector3(c1.X, c1.Y, c1.Z).Length(), heightPixels / 2f * new Vector3(c2.X, c2.Y, c2.Z).Length());
        pixelsPerUnit = perUnit > 0f ? perUnit : float.PositiveInfinity;
    }

    static Vector4 Normalised(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : new Vector4(0f, 0f, 0f, 1f);
    }

    /// <summary>
    /// True when the primitive <paramref name="shape"/> placed by <paramref name="model"/> (row vectors) may be
    /// seen, with the level of detail (<see cref="DetailLevels"/>) its size in the picture calls for, judged at its nearest point.
    /// </summary>
    public bool MaySee(in Matrix4x4 model, PrimitiveShape shape, out int detail)
    {
        var sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        var sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        var sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        var radius = Radius(shape, sx, sy, sz);
        var centre = new Vector4(model.M41, model.M42, model.M43, 1f);
        detail = 0;
        if (!(Vector4.Dot(left, centre) >= -radius && Vector4.Dot(right, centre) >= -radius
            && Vector4.Dot(bottom, centre) >= -radius && Vector4.Dot(top, centre) >= -radius
            && Vector4.Dot(near, centre) >= -radius && Vector4.Dot(far, centre) >= -radius))
            return false;
        if (DetailLevels.IsRound(shape))
        {
            // The round radius: a cylinder's circle lies across its axis; a sphere's or capsule's along its widest axis.
            var round = 0.5f * MathF.Sqrt(shape == PrimitiveShape.Cylinder ? MathF.Max(sx, sz) : MathF.Max(sx, MathF.Max(sy, sz)));
            var nearest = Vector4.Dot(depth, centre) - radius * depthSlope;
            detail = DetailLevels.For(shape, nearest > 1e-4f ? round * pixelsPerUnit / nearest : float.PositiveInfinity);
        }
        return true;
    }

    /// <summary>
    /// False only when no point within <paramref name="margin"/> of the primitive <paramref name="shape"/> placed
    /// by <paramref name="model"/> lies inside the volume.
    /// </summary>
    public bool MayReach(in Matrix4x4 model, PrimitiveShape shape, float margin)
    {
        var radius = BoundingRadius(model, shape) + margin;
        var centre = new Vector4(model.M41, model.M42, model.M43, 1f);
        return Vector4.Dot(left, centre) >= -radius && Vector4.Dot(right, centre) >= -radius
            && Vector4.Dot(bottom, centre) >= -radius && Vector4.Dot(top, centre) >= -radius
            && Vector4.Dot(near, centre) >= -radius && Vector4.Dot(far, centre) >= -radius;
    }

    /// <summary>Radius of the sphere around the primitive <paramref name="shape"/> placed by <paramref name="model"/>, centred on its origin.</summary>
    public static float BoundingRadius(in Matrix4x4 model, PrimitiveShape shape) => Radius(shape,
        new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
        new Vector3(model.M21, model.M22, model.M23).LengthSquared(),
        new Vector3(model.M31, model.M32, model.M33).LengthSquared());

    static float Radius(PrimitiveShape shape, float sx, float sy, float sz) => UnitRadius(shape) * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));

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
