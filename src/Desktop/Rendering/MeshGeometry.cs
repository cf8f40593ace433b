/*
 * Turns formulas for simple solids into vertex and index lists that a mesh upload can copy. Each
 * static builder fills a fresh instance: Vertex appends a position with its normal and returns its
 * index, QuadFace splits four corners into two triangles, and Triangle settles the winding and
 * writes the indices. Builders can therefore list a face's corners in either direction around it,
 * as long as the normals point outward. Faces that meet at a hard edge get vertices of their own,
 * because a vertex holds a single normal.
 */
using System.Numerics;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// Builds the triangles of a primitive shape. Every triangle is wound the same way seen from outside
/// (checked against its outward normal), so one culling rule fits every shape.
/// </summary>
sealed class MeshGeometry
{
    /// <summary>
    /// Runs parallel to Normals: entry i of both lists describes vertex i, so add to them through
    /// Vertex only.
    /// </summary>
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    /// <summary>
    /// Three entries per triangle. They are 16-bit, so a shape must stay within 65,536 vertices for
    /// the casts in Triangle to keep its indices intact.
    /// </summary>
    public readonly List<ushort> Indices = [];

    int Vertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(Vector3.Normalize(n));
        return Positions.Count - 1;
    }

    void Triangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        // The cross product's length is twice the triangle's area, so this drops triangles whose
        // corners (nearly) coincide and whose direction would be rounding noise.
        if (face.LengthSquared() < 1e-14f) return; // degenerate at a pole
        var outward = Normals[a] + Normals[b] + Normals[c];
        // For Plane(2) the first triangle's edges are (2, 0, 0) and (2, 0, 2); their cross product
        // (0, -4, 0) opposes the +Y normals, so b and c trade places.
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners must go around the outline in order, since both triangles share the diagonal from a
    /// to c.
    /// </summary>
    void QuadFace(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public static MeshGeometry Box()
    {
        var g = new MeshGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Any axis not parallel to n will do; a parallel one would make the cross product zero
            // and collapse the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a = g.Vertex(c - u * 0.5f - v * 0.5f, n);
            var b = g.Vertex(c + u * 0.5f - v * 0.5f, n);
            var d = g.Vertex(c + u * 0.5f + v * 0.5f, n);
            var e = g.Vertex(c - u * 0.5f + v * 0.5f, n);
            g.QuadFace(a, b, d, e);
        }
        return g;
    }

    /// <summary>A sphere of radius 0.5; with <paramref name="stretch"/> its two halves move apart by that much (a capsule).</summary>
    public static MeshGeometry Sphere(int rings = 16, int segments = 28, float stretch = 0f)
    {
        var g = new MeshGeometry();
        var half = rings / 2;
        var rows = new List<int>();
        // Rings from the top pole down; the equator is doubled when stretched, one copy per half.
        for (var i = 0; i <= rings + (stretch > 0 ? 1 : 0); i++)
        {
            // With 16 rings and a stretch, i = 8 and i = 9 both give ring 8, the equator, lifted
            // up and then down; the band between them is the capsule's straight wall. Stretching
            // needs an even ring count, or the doubled ring misses the equator.
            var ring = stretch > 0 && i > half ? i - 1 : i;
            var phi = MathF.PI * ring / rings;
            var lift = stretch > 0 ? (i <= half ? stretch / 2f : -stretch / 2f) : 0f;
            rows.Add(g.Positions.Count);
            // The last column repeats the first one's place, so the quads below can use j + 1
            // without wrapping around.
            for (var j = 0; j <= segments; j++)
            {
                var theta = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                g.Vertex(n * 0.5f + new Vector3(0, lift, 0), n);
            }
        }
        for (var r = 0; r < rows.Count - 1; r++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = rows[r] + j, b = rows[r] + j + 1, c = rows[r + 1] + j + 1, d = rows[r + 1] + j;
                g.QuadFace(a, b, c, d);
            }
        }
        return g;
    }

    /// <summary>A cylinder of radius 0.5 and height 2 along Y, with caps.</summary>
    public static MeshGeometry Cylinder(int segments = 28)
    {
        var g = new MeshGeometry();
        for (var j = 0; j < segments; j++)
        {
            float t0 = MathF.Tau * j / segments, t1 = MathF.Tau * (j + 1) / segments;
            var n0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var n1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var a = g.Vertex(n0 * 0.5f + Vector3.UnitY, n0);
            var b = g.Vertex(n1 * 0.5f + Vector3.UnitY, n1);
            var c = g.Vertex(n1 * 0.5f - Vector3.UnitY, n1);
            var d = g.Vertex(n0 * 0.5f - Vector3.UnitY, n0);
            g.QuadFace(a, b, c, d);
        }
        // The caps repeat the rim's positions with vertical normals, which keeps the edge sharp
        // under lighting.
        foreach (var y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, y, 0);
            // At height 1 or -1 the centre of the cap equals its normal, so n serves as both.
            var centre = g.Vertex(n, n);
            var first = g.Positions.Count;
            for (var j = 0; j <= segments; j++)
            {
                var t = MathF.Tau * j / segments;
                g.Vertex(new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f), n);
            }
            for (var j = 0; j < segments; j++) g.Triangle(centre, first + j, first + j + 1);
        }
        return g;
    }

    /// <summary>A flat square in XZ facing +Y, <paramref name="size"/> wide.</summary>
    public static MeshGeometry Plane(float size)
    {
        var g = new MeshGeometry();
        var h = size / 2f;
        var n = Vector3.UnitY;
        g.QuadFace(g.Vertex(new(-h, 0, -h), n), g.Vertex(new(h, 0, -h), n), g.Vertex(new(h, 0, h), n), g.Vertex(new(-h, 0, h), n));
        return g;
    }

    /// <summary>A 1 × 1 square in XY facing -Z.</summary>
    public static MeshGeometry Quad()
    {
        var g = new MeshGeometry();
        var n = -Vector3.UnitZ;
        g.QuadFace(g.Vertex(new(-0.5f, -0.5f, 0), n), g.Vertex(new(0.5f, -0.5f, 0), n), g.Vertex(new(0.5f, 0.5f, 0), n), g.Vertex(new(-0.5f, 0.5f, 0), n));
        return g;
    }
}
