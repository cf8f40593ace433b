using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// A night sky for full-screen UI backgrounds: a violet gradient, a moon with its glow, a few stars and a
/// skyline of rooftops along the bottom. Every part is anchored by share of the screen, so it fills a tall
/// phone and a wide window alike.
/// </summary>
public static class NightBackdrop
{
    public static void Build(Transform parent)
    {
        var sky = UiKit.Stretch("Sky", parent);
        UiKit.Fill(sky, Palette.NightTop, bottom: Palette.NightBottom);

        var glow = UiKit.Rect("Moon Glow", parent, new Vector2(0.76f, 0.16f), Vector2.Zero, new Vector2(300f, 300f));
        glow.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Fill(glow, Color.FromHex("#FFF1C91F"), ImageShape.Circle);
        var moon = UiKit.Rect("Moon", parent, new Vector2(0.76f, 0.16f), Vector2.Zero, new Vector2(170f, 170f));
        moon.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Fill(moon, Palette.Moon, ImageShape.Circle, bottom: Color.FromHex("#F3D99A"));

        ReadOnlySpan<Vector3> stars = [new(0.12f, 0.08f, 10f), new(0.3f, 0.2f, 7f), new(0.48f, 0.06f, 9f), new(0.9f, 0.34f, 8f), new(0.2f, 0.36f, 6f), new(0.62f, 0.3f, 6f), new(0.05f, 0.24f, 7f)];
        for (var i = 0; i < stars.Length; i++)
        {
            var s = UiKit.Rect("Star " + (i + 1), parent, new Vector2(stars[i].X, stars[i].Y), Vector2.Zero, new Vector2(stars[i].Z, stars[i].Z));
            s.Pivot = new Vector2(0.5f, 0.5f);
            UiKit.Fill(s, Color.FromHex("#FFFFFFCC"), ImageShape.Circle);
        }

        // Rooftops: x share of the width, height and width in units, and whether it has a pointed roof.
        var skyline = UiKit.Rect("Skyline", parent, UiKit.Bottom, Vector2.Zero, new Vector2(0f, 420f));
        skyline.AnchorMin = new Vector2(0f, 1f);
        skyline.AnchorMax = new Vector2(1f, 1f);
        skyline.SizeDelta = new Vector2(0f, 420f);
        var far = Color.FromHex("#241845");
        var near = Color.FromHex("#0D0A22");
        ReadOnlySpan<Vector4> far_ = [new(0.06f, 250f, 150f, 1f), new(0.3f, 320f, 120f, 0f), new(0.55f, 280f, 170f, 1f), new(0.8f, 340f, 130f, 1f), new(0.97f, 260f, 160f, 0f)];
        ReadOnlySpan<Vector4> near_ = [new(0.0f, 180f, 200f, 0f), new(0.18f, 230f, 150f, 1f), new(0.42f, 170f, 220f, 0f), new(0.66f, 210f, 160f, 1f), new(0.9f, 190f, 230f, 0f)];
        Roofs(skyline.Transform, far_, far, "Far");
        Roofs(skyline.Transform, near_, near, "Near");
    }

    static void Roofs(Transform parent, ReadOnlySpan<Vector4> roofs, Color color, string row)
    {
        for (var i = 0; i < roofs.Length; i++)
        {
            var (x, height, width, pointed) = (roofs[i].X, roofs[i].Y, roofs[i].Z, roofs[i].W > 0f);
            var house = UiKit.Rect($"{row} House {i + 1}", parent, new Vector2(x, 1f), Vector2.Zero, new Vector2(width, height));
            house.Pivot = new Vector2(0.5f, 1f);
            UiKit.Fill(house, color);
            if (!pointed) continue;
            var roof = UiKit.Rect("Roof", house.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(width * 1.3f, width * 0.45f));
            roof.Pivot = new Vector2(0.5f, 1f);
            UiKit.Fill(roof, color, ImageShape.Triangle);
        }
    }
}
