using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The settings panel, shown as the pause: resume, the fullscreen switch, restart the level, quit. The game's
/// time stands still while it is open, so nothing on it animates in game time (no scale popups).
/// </summary>
public static class PausePanelUi
{
    public const string Title = "PAUSED";
    public const string Resume = "RESUME";
    public const string RestartLevel = "RESTART LEVEL";
    public const string Quit = "QUIT";

    public static void Build(Transform canvas, GamePause pause)
    {
        var safe = UiKit.Panel(canvas, PanelType.settings, out _);
        UiKit.Scrim(safe.Transform);

        var card = UiKit.Rect("Pause Card", safe.Transform, UiKit.Centre, Vector2.Zero, new Vector2(560f, 820f));
        UiKit.Fill(card, Palette.Card, ImageShape.RoundedRectangle, 48f, Palette.CardShade);
        UiKit.DropShadow(card.SceneObject, 12f);

        var title = UiKit.Rect("Title", card.Transform, UiKit.Top, new Vector2(0f, 44f), new Vector2(480f, 90f));
        UiKit.Label(title, Title, 64, Palette.Ink, TextType.t4);

        var size = new Vector2(440f, 104f);
        var y = 170f;
        UiKit.Button(card.Transform, "Resume Button", UiKit.Top, new Vector2(0f, y), size, Resume, ButtonLook.Go, pause.Resume);
        var fullscreen = UiKit.Button(card.Transform, "Fullscreen Button", UiKit.Top, new Vector2(0f, y + 136f), size, pause.fullscreenOffText, ButtonLook.Blue, pause.ToggleFullscreen, 34);
        pause.fullscreenLabel = fullscreen.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        UiKit.Button(card.Transform, "Restart Button", UiKit.Top, new Vector2(0f, y + 272f), size, RestartLevel, ButtonLook.Orange, pause.RestartLevel, 34);
        UiKit.Button(card.Transform, "Quit Button", UiKit.Top, new Vector2(0f, y + 408f), size, Quit, ButtonLook.Plain, pause.Quit);

        var hint = UiKit.Rect("Hint", card.Transform, UiKit.Bottom, new Vector2(0f, -36f), new Vector2(480f, 50f));
        UiKit.Label(hint, "ESC OR START TO RESUME", 26, Palette.SoftInk, TextType.t4);
    }
}
