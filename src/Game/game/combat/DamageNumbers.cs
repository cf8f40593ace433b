using System.Numerics;
using Nightstep.Engine.Rendering;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>Floating damage numbers: each hit shows its amount over the character through the scene's <see cref="DamageIndicator"/>.</summary>
public static class DamageNumbers
{
    /// <summary>Height above a character's origin where its number appears.</summary>
    public const float Height = 2.2f;

    /// <summary>Screen pixels the numbers of quick hits are set apart sideways, so they do not cover one another.</summary>
    public const float Spread = 22f;

    static int shownCount;

    /// <summary>Shows <paramref name="amount"/> over a character at <paramref name="origin"/>: red on the ninja, orange on an opponent.</summary>
    public static void Show(Vector3 origin, int amount, bool onNinja)
    {
        if (amount <= 0 || DamageIndicator.scr is not { IsDestroyed: false } indicator || Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(origin + new Vector3(0f, Height, 0f));
        if (p.Z <= 0f) return;
        var color = onNinja ? DamageIndicator.ColorType.Red : DamageIndicator.ColorType.Orange;
        var side = (shownCount++ % 3 - 1) * Spread;
        indicator.Show(new Vector3(p.X + side, p.Y, 0f), NumberText.Of(amount), color, true);
    }
}
