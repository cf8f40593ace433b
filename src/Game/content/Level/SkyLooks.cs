using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Level;

/// <summary>
/// The four skies and their mountain backdrops: a clear blue day with a high sun and white clouds, an orange
/// sunset with a low sun behind dark ranges, a pink dawn with mauve ranges, and a purple dusk with a moon and
/// stars. Backdrops are flat painted shapes (unlit), far behind the level: a hazy far range and a darker near one,
/// and the sky's lights behind them, all within the game camera's far clip (200 units).
/// </summary>
static class SkyLooks
{
    public static readonly SkyMaterial Day = new("Day sky", Color.FromHex("#2F7BD6"), Color.FromHex("#BFE4FF"))
        { SunColor = new Color(1f, 0.97f, 0.9f), SunIntensity = 1.05f, AmbientStrength = 1.15f };

    public static readonly SkyMaterial Orange = new("Orange sky", Color.FromHex("#E0633A"), Color.FromHex("#FFC46B"))
        { SunColor = new Color(1f, 0.72f, 0.45f), SunIntensity = 1f, AmbientStrength = 0.95f };

    public static readonly SkyMaterial Pink = new("Pink sky", Color.FromHex("#D978B4"), Color.FromHex("#FFD3E2"))
        { SunColor = new Color(1f, 0.84f, 0.9f), SunIntensity = 0.95f, AmbientStrength = 1.05f };

    public static readonly SkyMaterial Purple = new("Purple sky", Color.FromHex("#1E1650"), Color.FromHex("#7A4CA8"))
        { SunColor = new Color(0.72f, 0.7f, 1f), SunIntensity = 0.75f, AmbientStrength = 1.25f };

    /// <summary>The skies in <see cref="Skyboxes"/> order.</summary>
    public static IReadOnlyList<SkyMaterial> Materials { get; } = [Day, Orange, Pink, Purple];

    static Material Paint(string name, string hex) => new(name, Color.FromHex(hex)) { Unlit = true };

    // Far range, near range, their snow caps, and the sun or moon, per sky.
    static readonly Material[] Far = [Paint("Day far", "#8FB1D8"), Paint("Orange far", "#B8564A"), Paint("Pink far", "#C98DB8"), Paint("Purple far", "#3E2A78")];
    static readonly Material[] Near = [Paint("Day near", "#587FAE"), Paint("Orange near", "#6E2C3A"), Paint("Pink near", "#9A5B8E"), Paint("Purple near", "#251A4E")];
    static readonly Material?[] Caps = [Paint("Day caps", "#F4F8FF"), null, Paint("Pink caps", "#FFE9F1"), Paint("Purple caps", "#9C89D6")];
    static readonly Material[] Lights = [Paint("Sun", "#FFF6D2"), Paint("Low sun", "#FFE08A"), Paint("Pale sun", "#FFF3F6"), Paint("Moon", "#F4EBC8")];
    // A flat halo a shade between the disc and the sky, drawn just behind the disc.
    static readonly Material[] Glows = [Paint("Sun halo", "#E2F0FC"), Paint("Low sun halo", "#FFB457"), Paint("Pale sun halo", "#FFE6EE"), Paint("Moon halo", "#4A3A8C")];
    static readonly Material Cloud = new("Cloud", new Color(1f, 1f, 1f, 0.92f)) { Unlit = true };
    static readonly Material PinkCloud = new("Pink cloud", new Color(1f, 0.9f, 0.95f, 0.85f)) { Unlit = true };
    static readonly Material Star = Paint("Star", "#FFFFFF");

    // Peaks of the far and the near range: x, height, width.
    static readonly Vector3[] FarPeaks = [new(-92, 44, 70), new(-55, 58, 80), new(-18, 40, 66), new(14, 62, 84), new(50, 46, 72), new(88, 56, 80)];
    static readonly Vector3[] NearPeaks = [new(-80, 28, 56), new(-46, 22, 50), new(-20, 32, 58), new(10, 24, 48), new(36, 34, 60), new(66, 26, 52), new(95, 30, 56)];

    public const float FarZ = 150f, NearZ = 95f, BaseY = -8f;

    /// <summary>Builds the mountain backdrop of <paramref name="sky"/> under <paramref name="parent"/>, hidden.</summary>
    public static SceneObject BuildMountains(Transform parent, Skyboxes sky)
    {
        var i = (int)sky;
        var root = new SceneObject("Mountains " + sky, parent);
        for (var p = 0; p < FarPeaks.Length; p++)
            BackdropShapes.Peak(root.Transform, "Far Peak " + p, FarPeaks[p].X, BaseY, FarZ, FarPeaks[p].Y, FarPeaks[p].Z, Far[i], Caps[i], 0.16f);
        for (var p = 0; p < NearPeaks.Length; p++)
            BackdropShapes.Peak(root.Transform, "Near Peak " + p, NearPeaks[p].X, BaseY, NearZ, NearPeaks[p].Y, NearPeaks[p].Z, Near[i]);

        switch (sky)
        {
            case Skyboxes.day:
                Disc(root, "Sun", new Vector3(-22f, 38f, 172f), 10f, Lights[i], Glows[i]);
                Clouds(root, Cloud, new Vector3(-45f, 50f, 160f), new Vector3(20f, 58f, 160f), new Vector3(60f, 44f, 160f));
                break;
            case Skyboxes.orange:
                Disc(root, "Sun", new Vector3(-16f, 34f, 172f), 15f, Lights[i], Glows[i]);
                break;
            case Skyboxes.pink:
                Disc(root, "Sun", new Vector3(10f, 36f, 172f), 12f, Lights[i], Glows[i]);
                Clouds(root, PinkCloud, new Vector3(-40f, 40f, 160f), new Vector3(-5f, 56f, 160f), new Vector3(70f, 36f, 160f));
                break;
            default:
                Disc(root, "Moon", new Vector3(-16f, 36f, 172f), 10f, Lights[i], Glows[i]);
                Stars(root);
                break;
        }
        root.SetActive(false);
        return root;
    }

    static void Disc(SceneObject root, string name, Vector3 at, float size, Material face, Material glow)
    {
        LevelPalette.AddVisual(root, name, Mesh.Sphere, face, at, new Vector3(size, size, 1f));
        LevelPalette.AddVisual(root, name + " Halo", Mesh.Sphere, glow, at + new Vector3(0f, 0f, 1.5f), new Vector3(size * 1.4f, size * 1.45f, 1f));
    }

    static void Clouds(SceneObject root, Material material, params ReadOnlySpan<Vector3> places)
    {
        for (var c = 0; c < places.Length; c++)
        {
            var at = places[c];
            LevelPalette.AddVisual(root, $"Cloud {c}", Mesh.Sphere, material, at, new Vector3(26f, 7f, 1f));
            LevelPalette.AddVisual(root, $"Cloud {c} Puff", Mesh.Sphere, material, at + new Vector3(-4f, 3f, -0.5f), new Vector3(13f, 8f, 1f));
            LevelPalette.AddVisual(root, $"Cloud {c} Puff 2", Mesh.Sphere, material, at + new Vector3(5f, 2f, -0.5f), new Vector3(10f, 6f, 1f));
        }
    }

    static void Stars(SceneObject root)
    {
        var random = new Random(7);
        for (var s = 0; s < 40; s++)
        {
            var at = new Vector3(random.Next(-100, 100), random.Next(32, 100), 176f);
            var size = 0.5f + (float)random.NextDouble() * 0.9f;
            LevelPalette.AddVisual(root, $"Star {s}", Mesh.Sphere, Star, at, new Vector3(size, size, 1f));
        }
    }
}
