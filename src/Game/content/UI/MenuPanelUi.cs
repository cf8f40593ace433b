/*
 * Builds the start menu on its own panel, with one invisible control under everything that starts
 * the game through PanelManager. The title, tagline and prompt are laid over it, followed by the
 * settings and developer buttons. Both pause and panels must exist first, since their methods are
 * bound to the buttons here.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>The menu: the game's title, a tap anywhere to play, the settings button and (in development builds) the developer button.</summary>
public static class MenuPanelUi
{
    public const string TapToPlay = "TAP TO PLAY";

    public static void Build(Transform canvas, PanelManager panels, GamePause pause)
    {
        var safe = UiKit.Panel(canvas, PanelType.menu, out _);

        // The whole screen is the start control; the buttons drawn after it take their own presses.
        var catcher = UiKit.Stretch("Tap To Play", safe.Transform);
        // The fill is fully transparent yet catches the pointer, which lets an unseen rectangle
        // receive taps.
        UiKit.Fill(catcher, Color.Clear, catchesPointer: true);
        catcher.SceneObject.AddComponent<ButtonClick>(b =>
        {
            // A single click is enough to start, and singleClick keeps a second tap from starting
            // the game again.
            b.onClick = panels.StartGame;
            b.singleClick = true;
        });
        catcher.SceneObject.AddComponent<KeyShortcut>(k =>
        {
            k.keys = [Key.Enter];
            k.buttons = [GamepadButton.South];
        });

        var title = UiKit.Rect("Title", safe.Transform, UiKit.Top, new Vector2(0f, 250f), new Vector2(700f, 150f));
        UiKit.Label(title, "NIGHTSTEP", 112, Palette.White, TextType.t1);
        var tagline = UiKit.Rect("Tagline", safe.Transform, UiKit.Top, new Vector2(0f, 392f), new Vector2(640f, 50f));
        UiKit.Label(tagline, "SILENT  ·  SWIFT  ·  UNSEEN", 30, Palette.White, TextType.t1);

        var prompt = UiKit.Rect("Prompt", safe.Transform, UiKit.Bottom, new Vector2(0f, -210f), new Vector2(560f, 90f));
        // The pulse sits on the outer rectangle, so the pill and its text, both inside it, scale
        // as one.
        prompt.SceneObject.AddComponent<PulseScale>();
        var promptPill = UiKit.Stretch("Prompt Pill", prompt.Transform);
        UiKit.Fill(promptPill, Color.FromHex("#0B103066"), ImageShape.RoundedRectangle, 45f);
        UiKit.Label(promptPill.Transform, "Prompt Text", TapToPlay, 50, Palette.White, TextType.t2);

        // This calls the same Pause as the button shown during play, so the settings opened here
        // are the pause panel.
        UiKit.RoundButton(safe.Transform, "Settings Button", UiKit.TopLeft, new Vector2(26f, 28f), 84f, UiKit.MenuIcon, pause.Pause);

        var dev = UiKit.Button(safe.Transform, "Dev Button", UiKit.BottomLeft, new Vector2(26f, -30f), new Vector2(128f, 64f), "DEV", ButtonLook.Glass, panels.DevPanel, 28);
        // The button is built in every build; this component is what restricts it to development
        // ones.
        dev.SceneObject.AddComponent<DisableOnRelease>();
    }
}
