/*
 * Tests the list of rectangles that records which texels of a square map were drawn on. One test
 * overfills a list of three and checks, texel by texel through Covered, that merging loses
 * nothing; the other checks exact bounds, joining, off-map squares and clearing. Rectangles are
 * half-open: x1 and y1 lie one past the last texel.
 */
using Nightstep.Desktop.Rendering;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// Where the moving shadow casters were drawn, kept for copying back: every texel added stays covered (a
/// missed one leaves a ghost shadow of a caster that has moved on), inside the map, in no more rectangles
/// than allowed; overlapping squares become one, apart ones stay apart.
/// </summary>
public class TouchedRectanglesTests
{
    const int MapSize = 256;

    /// <summary>
    /// Each square is a centre and a half-size. Every scene touches the map at least once, which
    /// the lower bound on Count relies on, and the second has seven squares for three places, which
    /// forces distant ones to merge.
    /// </summary>
    public static TheoryData<string, (float X, float Y, float R)[]> Scenes => new()
    {
        { "one figure's overlapping parts", [(100f, 100f, 6f), (104f, 110f, 4f), (98f, 120f, 5f), (103f, 95f, 3.5f)] },
        { "figures far apart, more than the list holds", [(10f, 10f, 3f), (200f, 20f, 4f), (30f, 220f, 2f), (128f, 128f, 5f), (240f, 240f, 3f), (60f, 150f, 2.5f), (180f, 90f, 6f)] },
        { "at and past the map's edges", [(0f, 0f, 5f), (255.5f, 128f, 4f), (128f, 260f, 8f), (-3f, 40f, 4f)] },
        { "a huge caster over everything", [(50f, 50f, 3f), (128f, 128f, 400f), (90f, 200f, 2f)] },
    };

    [Theory, MemberData(nameof(Scenes))]
    public void Every_added_texel_stays_covered_inside_the_map(string scene, (float X, float Y, float R)[] squares)
    {
        _ = scene;
        // Deliberately smaller than most scenes.
        var touched = new TouchedRectangles(MapSize, capacity: 3);
        foreach (var (x, y, r) in squares) touched.AddAround(x, y, r);

        Assert.InRange(touched.Count, 1, 3);
        for (var i = 0; i < touched.Count; i++)
        {
            var (x0, y0, x1, y1) = touched[i];
            Assert.True(0 <= x0 && x0 < x1 && x1 <= MapSize && 0 <= y0 && y0 < y1 && y1 <= MapSize, $"rectangle {touched[i]} outside the map or empty");
        }
        foreach (var (x, y, r) in squares)
        {
            // Recomputes the texels a square touches, clamped to the map: x = 255.5 with r = 4
            // runs from 251 up to 260, cut to 256, so 251 to 255 must be covered.
            for (var tx = (int)MathF.Max(0, MathF.Floor(x - r)); tx < Math.Min(MapSize, (int)MathF.Floor(x + r + 1f)); tx++)
                for (var ty = (int)MathF.Max(0, MathF.Floor(y - r)); ty < Math.Min(MapSize, (int)MathF.Floor(y + r + 1f)); ty++)
                    Assert.True(Covered(touched, tx, ty), $"texel ({tx}, {ty}) of the square at ({x}, {y}) is not covered");
        }
    }

    [Fact]
    public void Overlapping_squares_join_apart_ones_stay_apart_and_off_map_ones_add_nothing()
    {
        var touched = new TouchedRectangles(MapSize);
        touched.AddAround(50f, 50f, 4f);
        touched.AddAround(55f, 52f, 4f);
        Assert.Equal(1, touched.Count);
        // The squares span x 46 to 55 and 51 to 60, y 46 to 55 and 48 to 57, ends exclusive
        // (centre + r + 1); their union is this rectangle.
        Assert.Equal((46, 46, 60, 57), touched[0]);

        touched.AddAround(150f, 150f, 2f);
        Assert.Equal(2, touched.Count);

        // The first square ends at x = -14 and the second starts at y = 295, so neither reaches a
        // texel of the map.
        touched.AddAround(-20f, 100f, 5f);
        touched.AddAround(100f, 300f, 5f);
        Assert.Equal(2, touched.Count);

        touched.Clear();
        Assert.Equal(0, touched.Count);
    }

    static bool Covered(TouchedRectangles touched, int x, int y)
    {
        for (var i = 0; i < touched.Count; i++)
        {
            var (x0, y0, x1, y1) = touched[i];
            if (x >= x0 && x < x1 && y >= y0 && y < y1) return true;
        }
        return false;
    }
}
