/*
 * Builds the two end-of-level panels from the same pieces: a scrim, a centred column, a banner
 * with a caption, two reward cards and one button. The builders differ in emblem, column height,
 * colours and what the button does. Each stores its amount texts in GameSceneParts for later
 * filling, then hands its pieces to a PanelDelay, also stored there, which reveals them in turn.
 * Nothing here decides the result or computes a reward.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The win and lose panels: a dimmed screen, then in steps the caption ("LEVEL 4 COMPLETED!",
/// "LEVEL 5 FAILED!") with its emblem, the coins earned, the gems earned (only when there are any) and the
/// continue or retry button, each popping in.
/// </summary>
public static class ResultPanels
{
    public const string Continue = "CONTINUE";
    public const string Retry = "RETRY";

    /// <summary>
    /// Inside the 940-unit column the banner takes 0 to 420, the coins 450 to 550, the gems 570 to
    /// 670 and the button group 770 to 900. A taller piece needs the ones below it moved, as
    /// nothing here flows automatically.
    /// </summary>
    public static void BuildWin(Transform canvas, GameSceneParts parts, PanelManager panels)
    {
        var safe = UiKit.Panel(canvas, PanelType.win, out _);
        UiKit.Scrim(safe.Transform);
        var column = UiKit.Rect("Result", safe.Transform, UiKit.Centre, Vector2.Zero, new Vector2(660f, 940f));

        var banner = UiKit.PopupGroup("Banner", column.Transform, UiKit.Top, Vector2.Zero, new Vector2(660f, 420f));
        UiKit.Star(banner.Transform, "Star Left", UiKit.Top, new Vector2(-150f, 70f), 120f, Palette.Gold, Palette.GoldDeep);
        UiKit.Star(banner.Transform, "Star Right", UiKit.Top, new Vector2(150f, 70f), 120f, Palette.Gold, Palette.GoldDeep);
        // The larger star starts higher but shares a base line with the others: 20 + 170 and 70 +
        // 120 both give 190, which leaves 20 units before the caption at 210.
        UiKit.Star(banner.Transform, "Star Middle", UiKit.Top, new Vector2(0f, 20f), 170f, Palette.Gold, Palette.GoldDeep);
        Caption(banner.Transform, GetCurrentLevel.TextType.levelCompleted, Palette.White);

        var coins = RewardCard(column.Transform, "Coins Reward", 450f, coin: true, out var coinText);
        parts.WinEarnedMoneyText = coinText;
        var gems = RewardCard(column.Transform, "Gems Reward", 570f, coin: false, out var gemText);
        parts.WinEarnedGemsText = gemText;

        // The outer group is what pops in, and the slightly smaller button sits inside it, so the
        // reveal and the button's own behaviour work on separate objects.
        var button = UiKit.PopupGroup("Continue", column.Transform, UiKit.Bottom, new Vector2(0f, -40f), new Vector2(440f, 130f));
        var click = UiKit.Button(button.Transform, "Continue Button", UiKit.Centre, Vector2.Zero, new Vector2(420f, 118f), Continue, ButtonLook.Go, panels.NextScene, 46);
        Confirm(click);

        // This comes last because the reveal needs every piece to exist already.
        parts.WinDelay = Reveal(column, banner, coins, gems, button);
    }

    /// <summary>
    /// Follows the win panel's layout in a column 80 units shorter. The button is anchored to the
    /// bottom, so its group moves up to 690 to 820, leaving 20 units under the gems.
    /// </summary>
    public static void BuildLose(Transform canvas, GameSceneParts parts, PanelManager panels)
    {
        var safe = UiKit.Panel(canvas, PanelType.lose, out _);
        UiKit.Scrim(safe.Transform);
        var column = UiKit.Rect("Result", safe.Transform, UiKit.Centre, Vector2.Zero, new Vector2(660f, 860f));

        var banner = UiKit.PopupGroup("Banner", column.Transform, UiKit.Top, Vector2.Zero, new Vector2(660f, 420f));
        // The badge ends at 40 + 150 = 190, the same line as the win panel's stars, so both
        // captions can use one position.
        var badge = UiKit.Rect("Failed Badge", banner.Transform, UiKit.Top, new Vector2(0f, 40f), new Vector2(150f, 150f));
        UiKit.Fill(badge, Palette.Danger, ImageShape.Circle, bottom: Color.FromHex("#C8303F"));
        UiKit.DropShadow(badge.SceneObject, 8f);
        // Two identical bars turned 45 degrees each way about the badge's centre cross to form an
        // X.
        foreach (var angle in (ReadOnlySpan<float>)[45f, -45f])
        {
            var bar = UiKit.Rect("Cross", badge.Transform, UiKit.Centre, Vector2.Zero, new Vector2(24f, 92f));
            bar.Transform.LocalRotation = Rotation.Euler(0f, 0f, angle);
            UiKit.Fill(bar, Palette.White, ImageShape.RoundedRectangle, 12f);
        }
        Caption(banner.Transform, GetCurrentLevel.TextType.levelFailed, Color.FromHex("#FFD9DD"));

        var coins = RewardCard(column.Transform, "Coins Reward", 450f, coin: true, out var coinText);
        parts.LoseEarnedMoneyText = coinText;
        var gems = RewardCard(column.Transform, "Gems Reward", 570f, coin: false, out var gemText);
        parts.LoseEarnedGemsText = gemText;

        var button = UiKit.PopupGroup("Retry", column.Transform, UiKit.Bottom, new Vector2(0f, -40f), new Vector2(440f, 130f));
        // A lambda is needed because ReloadScene takes an argument, unlike NextScene, which is
        // bound directly.
        var click = UiKit.Button(button.Transform, "Retry Button", UiKit.Centre, Vector2.Zero, new Vector2(420f, 118f), Retry, ButtonLook.Orange, () => panels.ReloadScene("retry"), 46);
        Confirm(click);

        parts.LoseDelay = Reveal(column, banner, coins, gems, button);
    }

    /// <summary>The panel's parts appear on the reveal's clock: headline, coins, gems (if any were earned), button.</summary>
    static PanelDelay Reveal(RectTransform column, RectTransform banner, RectTransform coins, RectTransform gems, RectTransform button) =>
        column.SceneObject.AddComponent<PanelDelay>(d =>
        {
            // Despite its name, Text receives the whole banner, emblem and caption together, so
            // they appear in one step.
            d.Text = banner.SceneObject;
            d.reward = coins.SceneObject;
            d.rewardGems = gems.SceneObject;
            // On the lose panel this is the retry button; the reveal treats both the same.
            d.continueButton = button.SceneObject;
        });

    /// <summary>
    /// The wording comes from the GetCurrentLevel component on the label, according to type; only
    /// the colour is chosen by the caller.
    /// </summary>
    static void Caption(Transform banner, GetCurrentLevel.TextType type, Color color)
    {
        var r = UiKit.Rect("Caption", banner, UiKit.Top, new Vector2(0f, 210f), new Vector2(640f, 200f));
        var text = UiKit.Label(r, "", 76, color, TextType.t1);
        text.SceneObject.AddComponent<GetCurrentLevel>(g => g.textType = type);
    }

    /// <summary>A dark card at <paramref name="y"/> with an icon and the amount earned; hidden until the reveal shows it.</summary>
    static RectTransform RewardCard(Transform column, string name, float y, bool coin, out Text amount)
    {
        // The returned rectangle is the popup group itself, so hiding or scaling it affects the
        // background, icon and amount together.
        var card = UiKit.PopupGroup(name, column, UiKit.Top, new Vector2(0f, y), new Vector2(460f, 100f));
        UiKit.Fill(UiKit.Stretch("Card", card.Transform), Palette.DarkCard, ImageShape.RoundedRectangle, 40f);
        var line = UiKit.Stretch("Line", card.Transform, 40f, 10f, 20f, 10f);
        // The central pivot puts the icon's middle 40 units into the line: the coin spans 8 to 72
        // and the gem 9 to 71, both well short of the amount at 100.
        if (coin) UiKit.Coin(line.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), 64f).Pivot = new Vector2(0.5f, 0.5f);
        else UiKit.GemIcon(line.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), 62f).Pivot = new Vector2(0.5f, 0.5f);
        amount = UiKit.Label(UiKit.Stretch("Amount", line.Transform, 100f, 0f, 10f, 0f), "0", 52, coin ? Palette.Gold : Palette.Gem, TextType.t2, TextAlignment.MiddleLeft);
        return card;
    }

    /// <summary>Enter and a gamepad's bottom button press the panel's button too; it acts once.</summary>
    static void Confirm(ButtonClick button)
    {
        // The shortcut lives on the button's own object, beside the click it triggers. The menu's
        // start control uses the same two keys, so a change here should be matched there.
        button.singleClick = true;
        button.SceneObject.AddComponent<KeyShortcut>(k =>
        {
            k.keys = [Key.Enter];
            k.buttons = [GamepadButton.South];
        });
    }
}
