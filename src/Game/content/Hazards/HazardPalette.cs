using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Hazards;

/// <summary>
/// The materials of the level's hazards and pickups, chosen to stand out from the night-blue stone and warm
/// wood of the castle: verdigris bronze for the statues, fire for their fireballs, dark iron bars and signal
/// lamps for the gates, a green glow for the healing pickups.
/// </summary>
public static class HazardPalette
{
    public static readonly Material Bronze = new("Statue bronze", Color.FromHex("#4F9A84"));
    public static readonly Material BronzeDark = new("Statue bronze dark", Color.FromHex("#2F6A5C"));
    public static readonly Material BronzeBroken = new("Statue bronze broken", Color.FromHex("#3B5C55"));
    public static readonly Material Gold = new("Statue gold", Color.FromHex("#D8A94A"));
    public static readonly Material PlinthStone = new("Plinth stone", Color.FromHex("#6E6A78"));
    public static readonly Material Ember = new("Ember", Color.FromHex("#FF8A2A")) { Emission = new Color(1f, 0.45f, 0.1f) };
    public static readonly Material DeadEmber = new("Dead ember", Color.FromHex("#2A2020"));

    public static readonly Material FireCore = new("Fire core", Color.FromHex("#FFF0A0")) { Unlit = true };
    public static readonly Material FireGlow = new("Fire glow", new Color(1f, 0.45f, 0.08f, 0.55f)) { Unlit = true };

    public static readonly Material Iron = new("Gate iron", Color.FromHex("#5E6678"));
    public static readonly Material IronBand = new("Gate band", Color.FromHex("#B08A4A"));
    public static readonly Material GateStone = new("Gate stone", Color.FromHex("#5A6078"));
    public static readonly Material RedLamp = new("Red lamp", Color.FromHex("#FF3B3B")) { Emission = new Color(0.9f, 0.1f, 0.1f) };
    public static readonly Material GreenLamp = new("Green lamp", Color.FromHex("#4CFF7A")) { Emission = new Color(0.15f, 0.9f, 0.35f) };
    public static readonly Material ButtonBase = new("Button base", Color.FromHex("#3A3F52"));

    public static readonly Material HealOrb = new("Heal orb", new Color(0.36f, 1f, 0.54f, 0.32f)) { Unlit = true };
    public static readonly Material HealCross = new("Heal cross", Color.FromHex("#FFFFFF")) { Emission = new Color(0.7f, 0.9f, 0.75f) };
    public static readonly Material HealRing = new("Heal ring", new Color(0.36f, 1f, 0.54f, 0.45f)) { Unlit = true };

    public static readonly Material DebrisStone = new("Debris stone", Color.FromHex("#7A7F94"));
    public static readonly Material DebrisWood = new("Debris wood", Color.FromHex("#8C6542"));
}
