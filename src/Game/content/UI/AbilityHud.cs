using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The timed abilities' part of the play screen: a column of three round buttons along the right edge
/// (stealth, whirlwind, fire shield, top to bottom), clear of the lower right corner where the aim control
/// sits, and a column of power-up timers under the pause button and the health pill. Each button shows its ability's picture when
/// ready; while it cools down it dims, a dial sweeps round over it and the whole seconds left count down in its
/// middle. A badge on each shows the desktop key that presses it. The whole bar is the game manager's
/// power-up menu: hidden until play begins and again when the ninja dies or the level ends.
/// </summary>
public static class AbilityHud
{
    public const float ButtonSize = 128f;

    /// <summary>Distance of the buttons' right edge from the screen's right edge.</summary>
    public const float EdgeMargin = 26f;

    /// <summary>Height above the screen's bottom edge of the lowest button's bottom (room for the aim control below).</summary>
    public const float LowestButtonBottom = 380f;

    public const float ButtonSpacing = 150f;

    public static readonly Vector2 TimerSize = new(156f, 62f);

    /// <summary>One ability's button and timer, with the handler that runs them.</summary>
    public sealed record Ability(SceneObject Button, AbilityButton Control, TimedAbilityHandler Handler, SceneObject Timer);

    /// <summary>What the bar holds, for the tutorial and the game manager.</summary>
    public sealed record Bar(SceneObject Root, Ability Stealth, Ability Whirlwind, Ability FireShield, ListPosition Timers);

    /// <summary>Builds the bar (hidden) under <paramref name="layer"/>, a full-screen rectangle of the controls.</summary>
    public static Bar Build(Transform layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var root = UiKit.Stretch("Abilities", layer);
        // Under the pause button and the ninja's health pill.
        var timersRoot = UiKit.Rect("Power-up Timers", root.Transform, UiKit.TopLeft, new Vector2(26f, 204f), TimerSize);
        var timers = timersRoot.SceneObject.AddComponent<ListPosition>();

        var stealthHandler = root.SceneObject.AddComponent<StealthHandler>();
        var whirlHandler = root.SceneObject.AddComponent<WhirlwindHandler>();
        var fireHandler = root.SceneObject.AddComponent<FireballHandler>();

        var stealth = Make(root.Transform, timers, "Stealth", 2, PlayerAction.Stealth, stealthHandler, AbilityIcons.StealthColor, AbilityIcons.StealthDeep, AbilityIcons.Stealth);
        var whirl = Make(root.Transform, timers, "Whirlwind", 1, PlayerAction.Whirlwind, whirlHandler, AbilityIcons.WhirlwindColor, AbilityIcons.WhirlwindDeep, AbilityIcons.Whirlwind);
        var fire = Make(root.Transform, timers, "Fire Shield", 0, PlayerAction.FireShield, fireHandler, AbilityIcons.FireColor, AbilityIcons.FireDeep, AbilityIcons.Fire);

        root.SceneObject.SetActive(false);
        return new Bar(root.SceneObject, stealth, whirl, fire, timers);
    }

    static Ability Make(Transform root, ListPosition timers, string name, int row, PlayerAction action, TimedAbilityHandler handler,
        Color color, Color deep, Action<Transform, float> icon)
    {
        var y = -(LowestButtonBottom + ButtonSize / 2f + row * ButtonSpacing);
        var button = UiKit.Rect(name + " Button", root, UiKit.BottomRight, new Vector2(-EdgeMargin, y + ButtonSize / 2f), new Vector2(ButtonSize, ButtonSize));
        // The rim catches the press for the whole disc.
        UiKit.Fill(button, Color.FromHex("#0B1030B3"), ImageShape.Circle, catchesPointer: true);
        UiKit.DropShadow(button.SceneObject, 5f);

        var ready = UiKit.Stretch("Ready", button.Transform, 7f, 7f, 7f, 7f);
        UiKit.Fill(ready, color, ImageShape.Circle, bottom: deep);
        var gleam = UiKit.Rect("Gleam", ready.Transform, UiKit.Centre, Vector2.Zero, new Vector2(ButtonSize - 14f, ButtonSize - 14f));
        UiKit.Fill(gleam, Color.FromHex("#FFFFFF59"), ImageShape.Ring).Thickness = 0.07f;
        icon(ready.Transform, ButtonSize * 0.72f);

        var cooling = UiKit.Stretch("Cooling", button.Transform, 7f, 7f, 7f, 7f);
        UiKit.Fill(cooling, Color.FromHex("#2A3052"), ImageShape.Circle, bottom: Color.FromHex("#1A1F3A"));
        var faded = UiKit.Stretch("Picture", cooling.Transform);
        icon(faded.Transform, ButtonSize * 0.72f);
        Dim(faded.Transform);
        var dial = UiKit.Stretch("Dial", cooling.Transform);
        var fill = UiKit.Fill(dial, new Color(color.R, color.G, color.B, 0.55f), ImageShape.Circle);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0f;
        var count = UiKit.Label(cooling.Transform, "Countdown", "", 52, Palette.White, TextType.t1);
        count.BestFit = false;
        cooling.SceneObject.SetActive(false);

        var badge = UiKit.Rect("Key", button.Transform, UiKit.BottomLeft, new Vector2(-6f, 4f), new Vector2(46f, 40f));
        UiKit.Fill(badge, Color.FromHex("#0B1030E6"), ImageShape.RoundedRectangle, 10f);
        var key = UiKit.Label(badge.Transform, "Label", ControlBindings.KeyLabel(action), 26, Palette.White, TextType.t3);
        key.BestFit = true;
        key.MinSize = 12;
        key.MaxSize = 26;

        var timer = Timer(timers.Transform, name, color, deep, icon, out var seconds);
        timers.list.Add(timer);

        handler.enabledObject = ready.SceneObject;
        handler.disabledObject = cooling.SceneObject;
        handler.fillImage = fill;
        handler.cdText = count;
        handler.puTime = seconds;
        handler.puObject = timer;
        var control = button.SceneObject.AddComponent<AbilityButton>(b =>
        {
            b.handler = handler;
            b.action = action;
            b.keyText = key;
        });
        return new Ability(button.SceneObject, control, handler, timer);
    }

    /// <summary>A pill with the ability's picture and its "{0}s" countdown; hidden until the effect starts.</summary>
    static SceneObject Timer(Transform column, string name, Color color, Color deep, Action<Transform, float> icon, out Text seconds)
    {
        var pill = UiKit.Rect(name + " Timer", column, UiKit.TopLeft, Vector2.Zero, TimerSize);
        UiKit.Fill(pill, Palette.Pill, ImageShape.RoundedRectangle, TimerSize.Y / 2f);
        var badge = UiKit.Rect("Picture", pill.Transform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(54f, 54f));
        badge.Pivot = new Vector2(0f, 0.5f);
        UiKit.Fill(badge, color, ImageShape.Circle, bottom: deep);
        icon(badge.Transform, 50f);
        seconds = UiKit.Label(UiKit.Stretch("Seconds", pill.Transform, 64f, 2f, 16f, 2f), "", 36, Palette.White, TextType.t2, TextAlignment.MiddleRight);
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }

    /// <summary>Greys out a picture drawn for the ready face.</summary>
    static void Dim(Transform picture)
    {
        var images = new List<Image>();
        picture.SceneObject.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images) image.Color = new Color(0.62f, 0.64f, 0.74f, image.Color.A * 0.55f);
    }
}
