using System.Numerics;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Tests.Support;

/// <summary>What the window tests look for in a screenshot's pixels (<c>using static</c> it).</summary>
public static class Pixels
{
    /// <summary>The pixel nearest a point.</summary>
    public static (byte R, byte G, byte B, byte A) Pixel(PngImage image, Vector2 at) => image[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];

    public static float Luma((byte R, byte G, byte B, byte A) p) => 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;

    public static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225;
    public static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 130 && p.B < 110;
    public static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 60 && p.G > p.B + 30;

    /// <summary>How many pixels of the rectangle (the part inside the image) pass each test, and how many it holds.</summary>
    public static (int First, int Second, int Total) Count(PngImage image, Rect r, Func<(byte R, byte G, byte B, byte A), bool> first, Func<(byte R, byte G, byte B, byte A), bool> second)
    {
        int a = 0, b = 0, total = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(image.Height, (int)(r.Y + r.Height)); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(image.Width, (int)(r.X + r.Width)); x++)
            {
                var p = image[x, y];
                if (first(p)) a++;
                if (second(p)) b++;
                total++;
            }
        }
        return (a, b, total);
    }

    /// <summary>How many white pixels (text, icons) the rectangle holds.</summary>
    public static int CountWhite(PngImage image, Rect r) => Count(image, r, IsWhite, static _ => false).First;
}
