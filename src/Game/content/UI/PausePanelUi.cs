using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Audio;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The settings panel, shown as the pause: resume, the three volumes with their minus and plus buttons, the
/// sound and shake switches, fullscreen, restart the level, quit. Every row is reached with the mouse, and
/// with the arrows or the d-pad (a highlight shows the row in focus; left and right change a volume, Enter or
/// the bottom face button presses). The game's time stands still while it is open, so nothing on it animates
/// in game time (no scale popups).
/// </summary>
public static class PausePanelUi
{
    public const string Title = "PAUSED";
    public const string Resume = "RESUME";
    public const string RestartLevel = "RESTART LEVEL";
    public const string Quit = "QUIT";

    const float RowHeight = 80f;
    const float RowStep = 96f;
    static readonly Vector2 RowSize = new(440f, RowHeight);

    public static void Build(Transform canvas, GamePause pause)
    {
        var safe = UiKit.Panel(canvas, PanelType.settings, out _);
        UiKit.Scrim(safe.Transform);

        var card = UiKit.Rect("Pause Card", safe.Transform, UiKit.Centre, Vector2.Zero, new Vector2(560f, 1070f));
        UiKit.Fill(card, Palette.Card, ImageShape.RoundedRectangle, 48f, Palette.CardShade);
        UiKit.DropShadow(card.SceneObject, 12f);

        var title = UiKit.Rect("Title", card.Transform, UiKit.Top, new Vector2(0f, 30f), new Vector2(480f, 90f));
        UiKit.Label(title, Title, 64, Palette.Ink, TextType.t4);

        var highlight = UiKit.Rect("Focus", card.Transform, UiKit.Top, Vector2.Zero, RowSize);
        UiKit.Fill(highlight, Palette.Accent, ImageShape.RoundedRectangle, (RowHeight + 28f) / 2f).Color = Palette.Accent with { A = 0.35f };

        var sound = card.SceneObject.AddComponent<SoundSettings>();
        var navigation = card.SceneObject.AddComponent<MenuNavigation>(n => n.highlight = highlight);
        var rows = navigation.rows;
        var y = 130f;

        rows.Add(Row(UiKit.Button(card.Transform, "Resume Button", UiKit.Top, new Vector2(0f, y), RowSize, Resume, ButtonLook.Go, pause.Resume)));
        y += RowStep;
        rows.Add(VolumeRow(card.Transform, "Master", y, sound.MasterDown, sound.MasterUp, sound.ChangeMaster, out sound.masterLabel));
        y += RowStep;
        rows.Add(VolumeRow(card.Transform, "Effects", y, sound.EffectsDown, sound.EffectsUp, sound.ChangeEffects, out sound.effectsLabel));
        y += RowStep;
        rows.Add(VolumeRow(card.Transform, "Ambient", y, sound.AmbientDown, sound.AmbientUp, sound.ChangeAmbient, out sound.ambientLabel));
        y += RowStep;
        var mute = UiKit.Button(card.Transform, "Sound Button", UiKit.Top, new Vector2(0f, y), RowSize, "SOUND: ON", ButtonLook.Blue, sound.ToggleMute, 34);
        sound.muteLabel = LabelOf(mute);
        rows.Add(Row(mute));
        y += RowStep;
        var shake = UiKit.Button(card.Transform, "Shake Button", UiKit.Top, new Vector2(0f, y), RowSize, "SHAKE: ON", ButtonLook.Blue, sound.ToggleShake, 34);
        sound.shakeLabel = LabelOf(shake);
        rows.Add(Row(shake));
        y += RowStep;
        var fullscreen = UiKit.Button(card.Transform, "Fullscreen Button", UiKit.Top, new Vector2(0f, y), RowSize, pause.fullscreenOffText, ButtonLook.Blue, pause.ToggleFullscreen, 34);
        pause.fullscreenLabel = LabelOf(fullscreen);
        rows.Add(Row(fullscreen));
        y += RowStep;
        rows.Add(Row(UiKit.Button(card.Transform, "Restart Button", UiKit.Top, new Vector2(0f, y), RowSize, RestartLevel, ButtonLook.Orange, pause.RestartLevel, 34)));
        y += RowStep;
        rows.Add(Row(UiKit.Button(card.Transform, "Quit Button", UiKit.Top, new Vector2(0f, y), RowSize, Quit, ButtonLook.Plain, pause.Quit)));

        var hint = UiKit.Rect("Hint", card.Transform, UiKit.Bottom, new Vector2(0f, -28f), new Vector2(500f, 44f));
        UiKit.Label(hint, "ARROWS TO CHOOSE, ESC TO RESUME", 22, Palette.SoftInk, TextType.t4);
    }

    static MenuNavigation.Row Row(ButtonClick button) => new(button.GetComponent<RectTransform>()!, button, null);

    static Text LabelOf(ButtonClick button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>A volume: a minus button, the value between, a plus button; left and right in focus step it too.</summary>
    static MenuNavigation.Row VolumeRow(Transform card, string name, float y, Action down, Action up, Action<int> adjust, out Text? label)
    {
        var row = UiKit.Rect(name + " Row", card, UiKit.Top, new Vector2(0f, y), RowSize);
        var value = UiKit.Rect("Value", row.Transform, UiKit.Centre, Vector2.Zero, new Vector2(RowSize.X - 2f * RowHeight - 24f, RowHeight));
        UiKit.Fill(value, Palette.CardShade, ImageShape.RoundedRectangle, RowHeight / 2f);
        label = UiKit.Label(value.Transform, "Label", name.ToUpperInvariant(), 32, Palette.Ink, TextType.t3);
        label.BestFit = false;
        var square = new Vector2(RowHeight, RowHeight);
        UiKit.Button(row.Transform, name + " Down", UiKit.TopLeft, Vector2.Zero, square, "-", ButtonLook.Plain, down, 44);
        UiKit.Button(row.Transform, name + " Up", UiKit.TopRight, Vector2.Zero, square, "+", ButtonLook.Plain, up, 44);
        return new MenuNavigation.Row(row, null, adjust);
    }
}
