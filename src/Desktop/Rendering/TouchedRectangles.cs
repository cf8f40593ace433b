namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The texel rectangles of a square map that the moving shadow casters were drawn into, kept to a few so
/// that copying them back costs a few calls: a rectangle joins one it overlaps, and once the list is full
/// the one that grows least. Every texel ever added stays covered until <see cref="Clear"/>.
/// </summary>
sealed class TouchedRectangles(int mapSize, int capacity = 16)
{
    readonly (int X0, int Y0, int X1, int Y1)[] rects = new (int, int, int, int)[capacity];

    public int Count { get; private set; }

    /// <summary>Rectangle <paramref name="i"/>: texels from (X0, Y0) up to, not including, (X1, Y1).</summary>
    public (int X0, int Y0, int X1, int Y1) this[int i] => rects[i];

    public void Clear() => Count = 0;

    /// <summary>Adds the square of texels around (<paramref name="x"/>, <paramref name="y"/>) reaching <paramref name="radius"/> texels, cut to the map.</summary>
    public void AddAround(float x, float y, float radius)
    {
        var rect = (X0: Clamp(x - radius), Y0: Clamp(y - radius), X1: Clamp(x + radius + 1f), Y1: Clamp(y + radius + 1f));
        if (rect.X0 >= rect.X1 || rect.Y0 >= rect.Y1) return;
        var best = -1;
        var bestGrowth = long.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            var t = rects[i];
            var overlaps = rect.X0 <= t.X1 && t.X0 <= rect.X1 && rect.Y0 <= t.Y1 && t.Y0 <= rect.Y1;
            var growth = overlaps ? -1 : Area(Union(t, rect)) - Area(t);
            if (growth < bestGrowth)
            {
                best = i;
                bestGrowth = growth;
            }
        }
        if (bestGrowth < 0 || Count == rects.Length) rects[best] = Union(rects[best], rect);
        else rects[Count++] = rect;
    }

    int Clamp(float v) => (int)MathF.Max(0f, MathF.Min(mapSize, MathF.Floor(v)));

    static long Area((int X0, int Y0, int X1, int Y1) t) => (long)(t.X1 - t.X0) * (t.Y1 - t.Y0);

    static (int, int, int, int) Union((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
}
