/*
 * Builds two interchangeable backdrops, summer and snow, from one shared layout of hill and tree
 * positions, so both seasons have the same skyline. Each build method makes a root, sets hills at
 * the back, trees before them and a bank in front that covers their feet, then returns the root.
 * The summer root is left active and the snow root inactive; EnvironmentPlaceables builds both and
 * passes them to the SkyboxChanger.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Level;

/// <summary>
/// The ground's backdrops between the level and the mountains: green hills with round trees in summer;
/// white hills with snowy firs and falling snow in winter.
/// </summary>
static class Landscapes
{
    static readonly Material Grass = new("Grass", Color.FromHex("#5E9E45"));
    static readonly Material Meadow = new("Meadow", Color.FromHex("#6FAE50"));
    static readonly Material GrassDark = new("Grass dark", Color.FromHex("#497F38"));
    static readonly Material Leaves = new("Leaves", Color.FromHex("#3F8A3A"));
    static readonly Material Bark = new("Bark", Color.FromHex("#6A4A30"));
    static readonly Material SnowField = new("Snow field", Color.FromHex("#EEF3FA"));
    static readonly Material SnowShade = new("Snow shade", Color.FromHex("#D3DEEC"));
    static readonly Material Needles = new("Needles", Color.FromHex("#2F5E4A"));

    /// <summary>Share of a snow decoration's white: falling flakes.</summary>
    static readonly Color Flake = new(1f, 1f, 1f, 0.9f);

    // Hills: x, top, width.
    static readonly Vector3[] Hills = [new(-70, 4, 60), new(-30, 6, 55), new(8, 3.5f, 60), new(45, 5.5f, 58), new(85, 4, 60)];
    /// <summary>
    /// Nine positions used by both seasons; the heights cycle through three sizes, so each size
    /// appears three times.
    /// </summary>
    static readonly float[] TreeXs = [-58, -44, -21, -9, 18, 29, 52, 63, 78];

    /// <summary>
    /// Larger z is farther away. The bank sits 2 in front of the trees and is 3 deep, so it ends at
    /// 39.5, just before the trees at 40.
    /// </summary>
    public const float HillZ = 48f, TreeZ = 40f, BankTop = 0.5f;

    public static SceneObject BuildSummer(Transform parent)
    {
        var root = new SceneObject("Summer Backdrop", parent);
        // Odd hills stand 4 farther back in the other shade, which separates neighbours whose
        // widths overlap. Hill 1, for example, stands at z 52 with its top at 6 and its centre at
        // -9, leaving only the crown above the bank.
        for (var h = 0; h < Hills.Length; h++)
            BackdropShapes.Hill(root.Transform, "Hill " + h, Hills[h].X, Hills[h].Y, HillZ + h % 2 * 4f, Hills[h].Z, 30f, h % 2 == 0 ? Grass : GrassDark);
        // Feet are sunk 0.6 below the bank's top, to -0.1, so no trunk shows its lower end.
        // Heights run 4.5, 5.7, 6.9 and repeat.
        for (var t = 0; t < TreeXs.Length; t++)
            BackdropShapes.Tree(root.Transform, "Tree " + t, new Vector3(TreeXs[t], BankTop - 0.6f, TreeZ), 4.5f + t % 3 * 1.2f, Bark, Leaves);
        BackdropShapes.Bank(root.Transform, BankTop, TreeZ - 2f, Meadow);
        return root;
    }

    public static SceneObject BuildSnow(Transform parent)
    {
        var root = new SceneObject("Snow Backdrop", parent);
        for (var h = 0; h < Hills.Length; h++)
            BackdropShapes.Hill(root.Transform, "Hill " + h, Hills[h].X, Hills[h].Y, HillZ + h % 2 * 4f, Hills[h].Z, 30f, h % 2 == 0 ? SnowField : SnowShade);
        // Firs stand level with the bank's top because their tiers already reach below the foot.
        // The null snow material leaves both tiers without caps.
        for (var t = 0; t < TreeXs.Length; t++)
            BackdropShapes.Fir(root.Transform, "Fir " + t, new Vector3(TreeXs[t], BankTop, TreeZ), 4.2f + t % 3 * 1.2f, Needles, null);
        BackdropShapes.Bank(root.Transform, BankTop, TreeZ - 2f, SnowField);
        Snowfall(root.Transform);
        // Hidden until something activates it, so the two grounds don't show together by default.
        root.SetActive(false);
        return root;
    }

    /// <summary>Flakes drifting down over the part of the level in view, in front of and behind the characters.</summary>
    static void Snowfall(Transform parent)
    {
        var fall = new SceneObject("Snowfall", parent);
        fall.AddComponent<KeepInView>(k => k.offset = new Vector3(0f, 3f, -1f));
        fall.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 360;
            p.Looping = true;
            p.PlayOnEnable = true;
            p.Duration = 10f;
            // At 45 flakes a second living at most 8 seconds, emission alone keeps no more than
            // 360 alive, which equals the cap. Raise the rate or lifetime and the cap must grow
            // too.
            p.EmissionRate = 45f;
            // Starts the snowfall with flakes already in view, instead of an empty sky that fills
            // slowly.
            p.Bursts = [new ParticleBurst(0f, 160)];
            p.Shape = EmitterShape.Sphere;
            p.ShapeRadius = 9f;
            p.LifetimeMin = 5f;
            p.LifetimeMax = 8f;
            p.SpeedMin = 0.1f;
            p.SpeedMax = 0.5f;
            p.Gravity = 0.04f;
            p.Drag = 0.6f;
            p.SizeMin = 0.07f;
            p.SizeMax = 0.16f;
            p.SizeOverLifeStart = 1f;
            p.SizeOverLifeEnd = 0.8f;
            p.ColorMin = Flake;
            p.ColorMax = Color.White;
            p.ColorOverLifeStart = Color.White;
            p.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
            p.Seed = 11;
        });
    }
}
