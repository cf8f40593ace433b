using Nightstep.Engine;

namespace Nightstep.Game.Content.Characters;

/// <summary>What a character wears on its head: the first thing that tells characters apart at phone size.</summary>
public enum Headgear
{
    /// <summary>A close hood with an open eye slit and a scarf tail (the ninja).</summary>
    Hood,
    /// <summary>A round helmet with a wide brim and a crest.</summary>
    Helmet,
    /// <summary>A flat cap with a peak.</summary>
    Cap,
    /// <summary>Bare head with a knotted headband.</summary>
    Headband,
}

/// <summary>
/// The colours and wear of a humanoid built by <see cref="CharacterRig"/>. Presets give the ninja and one
/// look per guard weapon; copy one with <c>with</c> to vary it.
/// </summary>
public sealed record CharacterLook
{
    /// <summary>Face and hands.</summary>
    public Color Skin { get; init; } = Color.FromHex("#E0B08A");

    /// <summary>Torso, sleeves and trousers.</summary>
    public Color Cloth { get; init; } = Color.FromHex("#3A3F55");

    /// <summary>Shins, forearm wraps, boots: a darker shade of the cloth.</summary>
    public Color ClothDark { get; init; } = Color.FromHex("#23263A");

    /// <summary>The belt or sash, the helmet crest and other small marks of colour.</summary>
    public Color Accent { get; init; } = Color.FromHex("#C8372D");

    /// <summary>The hood, helmet, cap or headband.</summary>
    public Color HeadColor { get; init; } = Color.FromHex("#23263A");

    public Headgear Headgear { get; init; } = Headgear.Hood;

    /// <summary>Shoulder plates over the upper arms (armoured guards).</summary>
    public bool ShoulderPlates { get; init; }

    /// <summary>A sash tail hanging from the belt at the back.</summary>
    public bool SashTail { get; init; }

    /// <summary>Uniform size of the whole figure (1 = about 1.9 units tall).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>The ninja: near-black cloth, a crimson sash and scarf, a hood with an eye slit.</summary>
    public static CharacterLook Ninja { get; } = new()
    {
        Skin = Color.FromHex("#E3B48C"),
        Cloth = Color.FromHex("#1C1F2E"),
        ClothDark = Color.FromHex("#10121C"),
        Accent = Color.FromHex("#E0312B"),
        HeadColor = Color.FromHex("#161826"),
        Headgear = Headgear.Hood,
        SashTail = true,
    };

    /// <summary>A sword guard: lacquered red-brown armour, shoulder plates and a brimmed helmet with a gold crest.</summary>
    public static CharacterLook SwordGuard { get; } = new()
    {
        Cloth = Color.FromHex("#8A3B2A"),
        ClothDark = Color.FromHex("#4A2219"),
        Accent = Color.FromHex("#E8B94A"),
        HeadColor = Color.FromHex("#5A2A1E"),
        Headgear = Headgear.Helmet,
        ShoulderPlates = true,
    };

    /// <summary>A pistol guard: a slate-blue coat, a peaked cap and a brass belt.</summary>
    public static CharacterLook PistolGuard { get; } = new()
    {
        Cloth = Color.FromHex("#3E5F86"),
        ClothDark = Color.FromHex("#243952"),
        Accent = Color.FromHex("#D9A441"),
        HeadColor = Color.FromHex("#1F3047"),
        Headgear = Headgear.Cap,
    };

    /// <summary>An unarmed guard: a sleeveless olive brawler with bare arms and a white headband.</summary>
    public static CharacterLook FistGuard { get; } = new()
    {
        Cloth = Color.FromHex("#5E6B3A"),
        ClothDark = Color.FromHex("#3A4324"),
        Accent = Color.FromHex("#F2EEE2"),
        HeadColor = Color.FromHex("#F2EEE2"),
        Headgear = Headgear.Headband,
        Scale = 1.06f,
    };
}
