namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The rectangle of texels of the sampled shadow map already copied from the still map since the still map
/// was last drawn. It grows as the region in use moves over the still map, so a redraw costs a copy of the
/// region and each later frame only the strips the region moves onto, not the whole still map at once.
/// </summary>
sealed class CopiedArea
{
    (int X0, int Y0, int X1, int Y1) area;

    /// <summary>Nothing is copied: the still map was drawn anew.</summary>
    public void Reset() => area = default;

    /// <summary>
    /// Grows the area to take in <paramref name="need"/> (texels from (X0, Y0) up to, not including, (X1, Y1));
    /// writes the rectangles to copy now into <paramref name="toCopy"/> (room for 4) and returns how many.
    /// </summary>
    public int Grow((int X0, int Y0, int X1, int Y1) need, Span<(int X0, int Y0, int X1, int Y1)> toCopy)
    {
        if (need.X0 >= need.X1 || need.Y0 >= need.Y1) return 0;
        var a = area;
        if (a.X0 >= a.X1 || a.Y0 >= a.Y1)
        {
            area = need;
            toCopy[0] = need;
            return 1;
        }
        if (need.X0 >= a.X0 && need.Y0 >= a.Y0 && need.X1 <= a.X1 && need.Y1 <= a.Y1) return 0;
        var g = (X0: Math.Min(a.X0, need.X0), Y0: Math.Min(a.Y0, need.Y0), X1: Math.Max(a.X1, need.X1), Y1: Math.Max(a.Y1, need.Y1));
        // The grown rectangle less the copied one: strips below and above it across the whole width, then left and right of it.
        var n = 0;
        if (g.Y0 < a.Y0) toCopy[n++] = (g.X0, g.Y0, g.X1, a.Y0);
        if (a.Y1 < g.Y1) toCopy[n++] = (g.X0, a.Y1, g.X1, g.Y1);
        if (g.X0 < a.X0) toCopy[n++] = (g.X0, a.Y0, a.X0, a.Y1);
        if (a.X1 < g.X1) toCopy[n++] = (a.X1, a.Y0, g.X1, a.Y1);
        area = g;
        return n;
    }
}
