using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// Coarser copies of the round primitives (sphere, capsule, cylinder) for when they are small in the picture.
/// A software rasteriser shades every vertex on the drawing thread, and a level's many small round parts (heads,
/// hands, drifts, lamps) at full detail were most of its vertices. Each copy is used only while the largest gap
/// between its flat facets and the true round surface stays under <see cref="MaxGapPixels"/> in the picture, so
/// the outline moves by less than a pixel. Flat primitives have one level.
/// </summary>
static class DetailLevels
{
    /// <summary>Rings (pole to pole) and segments (around) of each level, coarsest first; the last is full detail.</summary>
    static readonly (int Rings, int Segments)[] Round = [(4, 8), (6, 10), (8, 14), (12, 20), (16, 28)];

    /// <summary>How far, in pixels, a coarser copy's surface may lie inside the true one.</summary>
    public const float MaxGapPixels = 1f;

    /// <summary>The most levels any shape has.</summary>
    public static int MaxCount => Round.Length;

    public static bool IsRound(PrimitiveShape shape) => shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder;

    public static int Count(PrimitiveShape shape) => IsRound(shape) ? Round.Length : 1;

    /// <summary>The triangles of <paramref name="shape"/> at <paramref name="level"/> (0 is the coarsest).</summary>
    public static MeshGeometry Build(PrimitiveShape shape, int level) => shape switch
    {
        PrimitiveShape.Box => MeshGeometry.Box(),
        PrimitiveShape.Sphere => MeshGeometry.Sphere(Round[level].Rings, Round[level].Segments),
        PrimitiveShape.Capsule => MeshGeometry.Sphere(Round[level].Rings, Round[level].Segments, stretch: 1f),
        PrimitiveShape.Cylinder => MeshGeometry.Cylinder(Round[level].Segments),
        PrimitiveShape.Plane => MeshGeometry.Plane(10f),
        PrimitiveShape.Quad => MeshGeometry.Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    /// <summary>
    /// The largest gap between level <paramref name="level"/>'s facets and the round surface, as a share of the
    /// radius. A facet's corners lie on the surface, and a chord spanning an angle a lies 1 − cos(a / 2) inside
    /// it; the longest chords are the diagonals of the widest quads, at the equator, spanning about the root of
    /// the sum of the squares of a segment's and a ring's angle (a cylinder's side has flat quads, segments only).
    /// </summary>
    public static float Gap(PrimitiveShape shape, int level)
    {
        if (!IsRound(shape)) return 0f;
        var (rings, segments) = Round[level];
        var around = MathF.Tau / segments;
        var chord = shape == PrimitiveShape.Cylinder ? around : MathF.Sqrt(around * around + MathF.PI / rings * (MathF.PI / rings));
        return 1f - MathF.Cos(chord / 2f);
    }

    static readonly float[][] gaps = BuildGaps();

    static float[][] BuildGaps()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        var table = new float[shapes.Length][];
        foreach (var s in shapes)
        {
            table[(int)s] = new float[Count(s)];
            for (var l = 0; l < table[(int)s].Length; l++) table[(int)s][l] = Gap(s, l);
        }
        return table;
    }

    /// <summary>The coarsest level of <paramref name="shape"/> whose gap stays under a pixel at a radius of <paramref name="radiusPixels"/> in the picture.</summary>
    public static int For(PrimitiveShape shape, float radiusPixels)
    {
        var g = gaps[(int)shape];
        for (var l = 0; l < g.Length - 1; l++)
        {
            if (g[l] * radiusPixels <= MaxGapPixels) return l;
        }
        return g.Length - 1;
    }
}
