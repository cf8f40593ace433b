using System.Numerics;

namespace Nightstep.Engine.Rendering;

/// <summary>
/// The built-in shapes, all centred on the origin: a 1 × 1 × 1 box, a sphere of diameter 1, a capsule and a
/// cylinder along Y of height 2 and radius 0.5, a 10 × 10 plane in XZ facing +Y, and a 1 × 1 quad in XY
/// facing -Z (toward a camera looking along +Z).
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

/// <summary>One primitive of a mesh, placed by a local pose, with an optional tint over the material colour.</summary>
public readonly record struct MeshPart(PrimitiveShape Shape, Vector3 Position, Quaternion Rotation, Vector3 Scale, Color Tint)
{
    public MeshPart(PrimitiveShape shape) : this(shape, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.White) { }

    public MeshPart(PrimitiveShape shape, Vector3 position, Vector3 scale) : this(shape, position, Quaternion.Identity, scale, Color.White) { }

    /// <summary>The part's pose relative to its mesh (row vectors).</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// Geometry to draw: one primitive, or several composed into one shape (an arrow: a box shaft and a
/// rotated box head). Meshes are immutable and shared.
/// </summary>
public sealed class Mesh
{
    readonly MeshPart[] parts;

    public Mesh(string name, params MeshPart[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0) throw new ArgumentException("A mesh needs at least one part.", nameof(parts));
        Name = name;
        this.parts = (MeshPart[])parts.Clone();
    }

    public string Name { get; }
    public ReadOnlySpan<MeshPart> Parts => parts;
    public int PartCount => parts.Length;
    public MeshPart GetPart(int index) => parts[index];

    public static readonly Mesh Box = new("Box", new MeshPart(PrimitiveShape.Box));
    public static readonly Mesh Sphere = new("Sphere", new MeshPart(PrimitiveShape.Sphere));
    public static readonly Mesh Capsule = new("Capsule", new MeshPart(PrimitiveShape.Capsule));
    public static readonly Mesh Cylinder = new("Cylinder", new MeshPart(PrimitiveShape.Cylinder));
    public static readonly Mesh Plane = new("Plane", new MeshPart(PrimitiveShape.Plane));
    public static readonly Mesh Quad = new("Quad", new MeshPart(PrimitiveShape.Quad));

    public static Mesh For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    public override string ToString() => Name;
}
