/*
 * Builds three always-separate pieces of the game canvas: the level pill, the coin and gem
 * counters, and the display used during play. Each builder asks UiKit for a panel of its own
 * PanelType, lays its shapes inside the returned rectangle, and stores in GameSceneParts the texts
 * and icons that other code needs to reach. Offsets grow rightwards and downwards, so an element
 * near the right edge has a negative x. GameInterface calls the builders at different moments
 * because the order of building is the order of drawing.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>The heads-up panels: the level number (top centre), the coin and gem totals (top right) and the in-game display.</summary>
public static class HudPanels
{
    /// <summary>
    /// GetCurrentLevel sits on the label's own object, and its setting chooses which level wording
    /// is wanted. GetCurrentLevel.TextType is a different enum from the TextType that styles the
    /// label, so the two are not interchangeable.
    /// </summary>
    public static void BuildLevel(Transform canvas)
    {
        var safe = UiKit.Panel(canvas, PanelType.level, out _);
        var pill = UiKit.Rect("Level Pill", safe.Transform, UiKit.Top, new Vector2(0f, 34f), new Vector2(236f, 76f));
        UiKit.Fill(pill, Palette.Pill, ImageShape.RoundedRectangle, 38f);
        var caption = UiKit.Label(pill.Transform, "Level Caption", "LEVEL", 40, Palette.White, TextType.t2);
        caption.SceneObject.AddComponent<GetCurrentLevel>(g => g.textType = GetCurrentLevel.TextType.level);
    }

    /// <summary>
    /// Both totals are read from the save data once, while the panel is built; a later change
    /// reaches the screen only through the texts stored in parts.
    /// </summary>
    public static void BuildCoins(Transform canvas, GameSceneParts parts)
    {
        var safe = UiKit.Panel(canvas, PanelType.coins, out _);
        var coins = Counter(safe.Transform, "Coins", new Vector2(-26f, 38f), out var coinText);
        // The icon hangs from the pill's centre: 196 / 2 - 66 puts its middle 32 units from the
        // left edge, so a 52-unit coin spans 6 to 58 and clears the number, which starts at 64.
        parts.CoinImage = UiKit.Coin(coins, UiKit.Centre, new Vector2(-66f, 0f), 52f);
        // With a central pivot the offset places the icon's middle, so coin and gem line up in one
        // column although their sizes differ.
        parts.CoinImage.Pivot = new Vector2(0.5f, 0.5f);
        parts.MoneyText = coinText;
        coinText.Value = SA.SaveData.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The coin pill ends at 38 + 62 = 100, so starting at 112 leaves a gap of 12 between the
        // counters.
        var gems = Counter(safe.Transform, "Gems", new Vector2(-26f, 112f), out var gemText);
        parts.GemImage = UiKit.GemIcon(gems, UiKit.Centre, new Vector2(-66f, 0f), 48f);
        parts.GemImage.Pivot = new Vector2(0.5f, 0.5f);
        parts.GemsText = gemText;
        gemText.Value = SA.SaveData.gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A pill at the top right with room for an icon on its left and a right-aligned number.</summary>
    static Transform Counter(Transform parent, string name, Vector2 position, out Text number)
    {
        var pill = UiKit.Rect(name, parent, UiKit.TopRight, position, new Vector2(196f, 62f));
        UiKit.Fill(pill, Palette.Pill, ImageShape.RoundedRectangle, 31f);
        number = UiKit.Label(UiKit.Stretch("Amount", pill.Transform, 64f, 2f, 22f, 2f), "0", 36, Palette.White, TextType.t2, TextAlignment.MiddleRight);
        // A long saved total (six digits and more) shrinks to fit the pill instead of wrapping onto a second line.
        number.Wrap = false;
        // The upper limit equals the label's normal size, so short totals keep 36 and only a
        // number too wide for the pill shrinks, down to 16 at the least.
        number.BestFit = true;
        number.MinSize = 16;
        number.MaxSize = 36;
        return pill.Transform;
    }

    /// <summary>
    /// The enemy counter, pause button and health pill are siblings of the HUD rectangle, not its
    /// children, so hiding or moving parts.GameHud does not carry them along.
    /// </summary>
    public static void BuildGame(Transform canvas, GameSceneParts parts, GamePause pause)
    {
        var safe = UiKit.Panel(canvas, PanelType.game, out _);
        parts.GameHud = UiKit.Stretch("HUD", safe.Transform);

        var enemies = UiKit.Rect("Enemy Counter", safe.Transform, UiKit.Top, new Vector2(0f, 124f), new Vector2(150f, 58f));
        UiKit.Fill(enemies, Palette.Pill, ImageShape.RoundedRectangle, 29f);
        // Centred at 36 and 36 wide, the icon spans 18 to 54, and the count starts at 62.
        var target = UiKit.Rect("Target Icon", enemies.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(36f, 36f));
        target.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Fill(target, Palette.Danger, ImageShape.Ring).Thickness = 0.34f;
        var dot = UiKit.Rect("Dot", target.Transform, UiKit.Centre, Vector2.Zero, new Vector2(10f, 10f));
        UiKit.Fill(dot, Palette.Danger, ImageShape.Circle);
        parts.EnemyCountText = UiKit.Label(UiKit.Stretch("Count", enemies.Transform, 62f, 2f, 20f, 2f), "0", 34, Palette.White, TextType.t2, TextAlignment.MiddleLeft);

        UiKit.RoundButton(safe.Transform, "Pause Button", UiKit.TopLeft, new Vector2(26f, 28f), 84f, UiKit.PauseIcon, pause.Pause);
        NinjaHealth(safe.Transform);
    }

    /// <summary>The ninja's health under the pause button: a pill with a heart, a bar and the number, readable on a phone.</summary>
    static void NinjaHealth(Transform parent)
    {
        // The pause button ends at 28 + 84 = 112, so this pill starts 14 below it.
        var pill = UiKit.Rect("Ninja Health", parent, UiKit.TopLeft, new Vector2(26f, 126f), new Vector2(240f, 62f));
        var backdrop = UiKit.Fill(pill, Palette.Pill, ImageShape.RoundedRectangle, 31f);
        var heart = UiKit.Rect("Heart", pill.Transform, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(34f, 34f));
        heart.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Fill(heart, Palette.Danger, ImageShape.Heart);
        var track = UiKit.Rect("Track", pill.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(96f, 22f));
        // A left-middle pivot makes x = 60 the track's left end; it finishes at 156, just before
        // the number's area at 160. Widening the track means moving the number too.
        track.Pivot = new Vector2(0f, 0.5f);
        UiKit.Fill(track, Color.FromHex("#3A1C22"), ImageShape.RoundedRectangle, 11f);
        // The bar has the track's exact size, so a full bar hides the track and a partly filled
        // one uncovers it. Health is shown through the image's fill, not by resizing this
        // rectangle.
        var bar = UiKit.Rect("Fill", track.Transform, UiKit.Centre, Vector2.Zero, new Vector2(96f, 22f));
        var fill = UiKit.Fill(bar, Nightstep.Game.Combat.NinjaHealthHud.Full, ImageShape.RoundedRectangle, 11f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        var number = UiKit.Label(UiKit.Stretch("Number", pill.Transform, 160f, 2f, 14f, 2f), "100", 36, Palette.White, TextType.t2, TextAlignment.MiddleRight);
        number.Wrap = false;
        // The HUD component gets direct references to the three pieces it works with, so they must
        // be built before it is added.
        pill.SceneObject.AddComponent<Nightstep.Game.Combat.NinjaHealthHud>(h =>
        {
            h.fill = fill;
            h.number = number;
            h.backdrop = backdrop;
        });
    }
}
