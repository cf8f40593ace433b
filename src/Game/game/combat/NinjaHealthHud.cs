using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>
/// The ninja's health on the heads-up display, big enough to read at a glance on a phone: a bar that empties
/// from the right, green turning red as it falls, and the number; it flashes red for a moment when the ninja
/// is hit. Reads the ninja's health component each frame and writes only what changed.
/// </summary>
public sealed class NinjaHealthHud : Behaviour
{
    public static readonly Color Full = Color.FromHex("#6BF08A");
    public static readonly Color Low = Color.FromHex("#FF4D5E");
    public static readonly Color HitTint = Color.FromHex("#FF4D5E");

    public Image? fill;
    public Text? number;
    public Image? backdrop;

    /// <summary>Seconds the backdrop stays tinted after a hit.</summary>
    public float hitSeconds = 0.35f;

    DamageHandler? health;
    int shown = int.MinValue;
    float hitLeft;
    Color backdropColor;

    public int Shown => shown;

    protected override void OnStart()
    {
        if (backdrop is not null) backdropColor = backdrop.Color;
    }

    protected override void OnLateFrame()
    {
        if (health is not { IsDestroyed: false })
        {
            health = PlayerScript.Instance is { IsDestroyed: false } ninja ? ninja.GetComponent<DamageHandler>() : null;
            if (health is null) return;
        }
        var now = Math.Max(health.currentHealth, 0);
        if (now != shown)
        {
            if (shown != int.MinValue && now < shown) hitLeft = hitSeconds;
            shown = now;
            var share = health.maxHealth > 0 ? (float)now / health.maxHealth : 0f;
            if (number is not null) number.Value = NumberText.Of(now);
            if (fill is not null)
            {
                fill.FillAmount = share;
                fill.Color = Color.Lerp(Low, Full, share);
            }
        }
        if (backdrop is null) return;
        if (hitLeft > 0f)
        {
            hitLeft = MathF.Max(0f, hitLeft - Clock.UnscaledDeltaTime);
            backdrop.Color = Color.Lerp(backdropColor, HitTint, hitLeft / hitSeconds);
        }
    }
}
