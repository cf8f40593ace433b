using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The win and lose panels: a dimmed screen, then in steps the caption ("LEVEL 4 COMPLETED!",
/// "LEVEL 5 FAILED!") with its emblem, the reward lines and the continue or retry button, each popping in.
/// </summary>
public static class ResultPanels
{
    public const string Continue = "CONTINUE";
    public const string Retry = "RETRY";

    public static void BuildWin(Transform canvas, GameSceneParts parts, PanelManager panels)
    {
        var safe = UiKit.Panel(canvas, PanelType.win, out _);
        UiKit.Scrim(safe.Transform);
        var column = UiKit.Rect("Result", safe.Transform, UiKit.Centre, Vector2.Zero, new Vector2(660f, 940f));
        var reveal = column.SceneObject.AddComponent<AnimationPopupList>();
        parts.WinReveal = reveal;

        var banner = UiKit.PopupGroup("Banner", column.Transform, UiKit.Top, Vector2.Zero, new Vector2(660f, 420f));
        UiKit.Star(banner.Transform, "Star Left", UiKit.Top, new Vector2(-150f, 70f), 120f, Palette.Gold, Palette.GoldDeep);
        UiKit.Star(banner.Transform, "Star Right", UiKit.Top, new Vector2(150f, 70f), 120f, Palette.Gold, Palette.GoldDeep);
        UiKit.Star(banner.Transform, "Star Middle", UiKit.Top, new Vector2(0f, 20f), 170f, Palette.Gold, Palette.GoldDeep);
        Caption(banner.Transform, GetCurrentLevel.TextType.levelCompleted, Palette.White);

        var rewards = UiKit.PopupGroup("Rewards", column.Transform, UiKit.Top, new Vector2(0f, 450f), new Vector2(520f, 220f));
        UiKit.Fill(UiKit.Stretch("Card", rewards.Transform), Palette.DarkCard, ImageShape.RoundedRectangle, 40f);
        parts.WinEarnedMoneyText = RewardLine(rewards.Transform, "Coins Line", 56f, coin: true);
        parts.WinEarnedGemsText = RewardLine(rewards.Transform, "Gems Line", 156f, coin: false);

        var button = UiKit.PopupGroup("Continue", column.Transform, UiKit.Bottom, new Vector2(0f, -40f), new Vector2(440f, 130f));
        var click = UiKit.Button(button.Transform, "Continue Button", UiKit.Centre, Vector2.Zero, new Vector2(420f, 118f), Continue, ButtonLook.Go, panels.NextScene, 46);
        Confirm(click);

        reveal.Add(false, banner.SceneObject).Add(false, rewards.SceneObject).Add(false, button.SceneObject);
    }

    public static void BuildLose(Transform canvas, GameSceneParts parts, PanelManager panels)
    {
        var safe = UiKit.Panel(canvas, PanelType.lose, out _);
        UiKit.Scrim(safe.Transform);
        var column = UiKit.Rect("Result", safe.Transform, UiKit.Centre, Vector2.Zero, new Vector2(660f, 860f));
        var reveal = column.SceneObject.AddComponent<AnimationPopupList>();
        parts.LoseReveal = reveal;

        var banner = UiKit.PopupGroup("Banner", column.Transform, UiKit.Top, Vector2.Zero, new Vector2(660f, 420f));
        var badge = UiKit.Rect("Failed Badge", banner.Transform, UiKit.Top, new Vector2(0f, 40f), new Vector2(150f, 150f));
        UiKit.Fill(badge, Palette.Danger, ImageShape.Circle, bottom: Color.FromHex("#C8303F"));
        UiKit.DropShadow(badge.SceneObject, 8f);
        foreach (var angle in (ReadOnlySpan<float>)[45f, -45f])
        {
            var bar = UiKit.Rect("Cross", badge.Transform, UiKit.Centre, Vector2.Zero, new Vector2(24f, 92f));
            bar.Transform.LocalRotation = Rotation.Euler(0f, 0f, angle);
            UiKit.Fill(bar, Palette.White, ImageShape.RoundedRectangle, 12f);
        }
        Caption(banner.Transform, GetCurrentLevel.TextType.levelFailed, Color.FromHex("#FFD9DD"));

        var rewards = UiKit.PopupGroup("Rewards", column.Transform, UiKit.Top, new Vector2(0f, 450f), new Vector2(520f, 120f));
        UiKit.Fill(UiKit.Stretch("Card", rewards.Transform), Palette.DarkCard, ImageShape.RoundedRectangle, 40f);
        parts.LoseEarnedMoneyText = RewardLine(rewards.Transform, "Coins Line", 60f, coin: true);

        var button = UiKit.PopupGroup("Retry", column.Transform, UiKit.Bottom, new Vector2(0f, -40f), new Vector2(440f, 130f));
        var click = UiKit.Button(button.Transform, "Retry Button", UiKit.Centre, Vector2.Zero, new Vector2(420f, 118f), Retry, ButtonLook.Orange, () => panels.ReloadScene("retry"), 46);
        Confirm(click);

        reveal.Add(false, banner.SceneObject).Add(false, rewards.SceneObject).Add(false, button.SceneObject);
    }

    static void Caption(Transform banner, GetCurrentLevel.TextType type, Color color)
    {
        var r = UiKit.Rect("Caption", banner, UiKit.Top, new Vector2(0f, 210f), new Vector2(640f, 200f));
        var text = UiKit.Label(r, "", 76, color, TextType.t1);
        text.SceneObject.AddComponent<GetCurrentLevel>(g => g.textType = type);
    }

    /// <summary>An icon and a "+amount" line, centred at <paramref name="y"/> in the card; returns the amount's text.</summary>
    static Text RewardLine(Transform card, string name, float y, bool coin)
    {
        var line = UiKit.Rect(name, card, UiKit.Top, new Vector2(0f, y - 40f), new Vector2(440f, 80f));
        if (coin) UiKit.Coin(line.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), 64f).Pivot = new Vector2(0.5f, 0.5f);
        else UiKit.GemIcon(line.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), 62f).Pivot = new Vector2(0.5f, 0.5f);
        var amount = UiKit.Label(UiKit.Stretch("Amount", line.Transform, 100f, 0f, 10f, 0f), "0", 52, coin ? Palette.Gold : Palette.Gem, TextType.t2, TextAlignment.MiddleLeft);
        return amount;
    }

    /// <summary>Enter and a gamepad's bottom button press the panel's button too; it acts once.</summary>
    static void Confirm(ButtonClick button)
    {
        button.singleClick = true;
        button.SceneObject.AddComponent<KeyShortcut>(k =>
        {
            k.keys = [Key.Enter];
            k.buttons = [GamepadButton.South];
        });
    }
}
