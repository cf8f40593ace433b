/*
 * Drives CopiedArea the way a moving shadow region would and counts how often each texel is
 * copied. Each step passes the region to Grow, which fills a span with strips to copy and returns
 * how many it wrote. The counts add up over the whole walk, because an area keeps what it has
 * covered until Reset.
 */
using Nightstep.Desktop.Rendering;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// The part of the sampled shadow map copied from the still map as the region moves over it: every texel
/// the region needs has been copied since the last redraw (a missed one shows a stale shadow), and nothing
/// is copied twice.
/// </summary>
public class CopiedAreaTests
{
    /// <summary>
    /// A region's corner can run from 0 to 56, since 56 + 40 = 96 is the map's edge; the walks
    /// below stay in that range.
    /// </summary>
    const int MapSize = 96, Region = 40;

    public static TheoryData<string, (int X, int Y)[]> Walks => new()
    {
        { "standing", [(20, 20), (20, 20), (20, 20)] },
        { "panning right then back", [(10, 30), (11, 30), (13, 30), (20, 30), (12, 30), (5, 30)] },
        { "diagonal both ways", [(30, 30), (31, 29), (33, 26), (28, 35), (0, 0), (56, 56)] },
        { "jumping about", [(50, 10), (3, 44), (27, 2), (56, 0), (0, 56)] },
    };

    [Theory, MemberData(nameof(Walks))]
    public void Every_texel_the_region_needs_is_copied_once_since_the_redraw(string walk, (int X, int Y)[] regions)
    {
        _ = walk;
        var area = new CopiedArea();
        var copies = new int[MapSize, MapSize];
        Span<(int X0, int Y0, int X1, int Y1)> strips = stackalloc (int, int, int, int)[4];
        foreach (var (x, y) in regions)
        {
            var n = area.Grow((x, y, x + Region, y + Region), strips);
            for (var i = 0; i < n; i++)
            {
                // Strips are half-open: x1 and y1 lie just past the last texel. Moving from x = 10
                // to x = 11, the region covers 11 to 50, so only column 50 is new.
                var (x0, y0, x1, y1) = strips[i];
                Assert.True(0 <= x0 && x0 < x1 && x1 <= MapSize && 0 <= y0 && y0 < y1 && y1 <= MapSize, $"strip {strips[i]} empty or off the map");
                for (var tx = x0; tx < x1; tx++)
                    for (var ty = y0; ty < y1; ty++) copies[tx, ty]++;
            }
            // Exactly 1, whichever step copied it: 0 would be a stale texel, 2 a wasted copy.
            for (var tx = x; tx < x + Region; tx++)
                for (var ty = y; ty < y + Region; ty++) Assert.True(copies[tx, ty] == 1, $"texel ({tx}, {ty}) of the region at ({x}, {y}) copied {copies[tx, ty]} times");
        }
        // Covers texels outside the regions as well, which a strip may touch but not twice.
        foreach (var c in copies) Assert.InRange(c, 0, 1);
    }

    [Fact]
    public void After_a_reset_the_region_is_copied_again_whole()
    {
        var area = new CopiedArea();
        Span<(int X0, int Y0, int X1, int Y1)> strips = stackalloc (int, int, int, int)[4];
        Assert.Equal(1, area.Grow((10, 10, 50, 50), strips));
        // This region lies wholly inside the first one, so nothing is left to copy until the
        // reset.
        Assert.Equal(0, area.Grow((12, 11, 48, 50), strips));
        area.Reset();
        Assert.Equal(1, area.Grow((12, 11, 48, 50), strips));
        Assert.Equal((12, 11, 48, 50), strips[0]);
    }
}
