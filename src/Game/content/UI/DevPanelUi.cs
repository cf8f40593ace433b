/*
 * Lays out the developer card and connects it to the two objects that do the work. DevPanel, added
 * to the card, receives the input field and status text and handles setting the level and
 * resetting progress; PanelManager handles the reload and the return to the menu. Build must
 * create DevPanel before the field and buttons, since they are assigned to it or call its methods.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>The developer panel: set the saved level, wipe progress, reload the level, back to the menu. Gone in a release build.</summary>
public static class DevPanelUi
{
    public const string Title = "DEVELOPER";

    public static void Build(Transform canvas, PanelManager panels)
    {
        var safe = UiKit.Panel(canvas, PanelType.dev, out var panel);
        // Release builds switch the panel off when it is first shown and its card for good.
        panel.AddComponent<DisableOnRelease>();
        UiKit.Scrim(safe.Transform);

        var card = UiKit.Rect("Dev Card", safe.Transform, UiKit.Centre, Vector2.Zero, new Vector2(600f, 900f));
        card.SceneObject.AddComponent<DisableOnRelease>();
        UiKit.Fill(card, Palette.Card, ImageShape.RoundedRectangle, 48f, Palette.CardShade);
        UiKit.DropShadow(card.SceneObject, 12f);
        var dev = card.SceneObject.AddComponent<DevPanel>();

        UiKit.Label(UiKit.Rect("Title", card.Transform, UiKit.Top, new Vector2(0f, 40f), new Vector2(520f, 80f)), Title, 56, Palette.Ink, TextType.t4);
        UiKit.Label(UiKit.Rect("Field Caption", card.Transform, UiKit.Top, new Vector2(0f, 136f), new Vector2(480f, 44f)), "SAVED LEVEL  (0 = LEVEL 1)", 28, Palette.SoftInk, TextType.t4);

        var box = UiKit.Rect("Level Field", card.Transform, UiKit.Top, new Vector2(0f, 190f), new Vector2(440f, 96f));
        // The box takes the pointer so that a press anywhere on it can reach the input field added
        // to the same object below.
        UiKit.Fill(box, Color.FromHex("#E3E7F1"), ImageShape.RoundedRectangle, 24f, catchesPointer: true);
        var typed = UiKit.Label(UiKit.Stretch("Text", box.Transform, 28f, 0f, 28f, 0f), "", 44, Palette.Ink, TextType.b1, TextAlignment.MiddleLeft);
        // Shares the typed text's rectangle and insets, so the hint stands where the number will
        // appear.
        var placeholder = UiKit.Label(UiKit.Stretch("Placeholder", box.Transform, 28f, 0f, 28f, 0f), "type a number", 36, Color.FromHex("#9AA1B5"), TextType.b1, TextAlignment.MiddleLeft);
        dev.ipf = box.SceneObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = typed;
            f.Placeholder = placeholder;
            f.ContentType = InputContentType.IntegerNumber;
            // Six characters keep the largest entry at 999999, well inside the range of an int.
            f.CharacterLimit = 6;
        });
        dev.status = UiKit.Label(UiKit.Rect("Status", card.Transform, UiKit.Top, new Vector2(0f, 300f), new Vector2(520f, 50f)), "", 26, Palette.SoftInk, TextType.t4);

        // Shared by the four buttons, whose tops are 124 apart: 96 of height and a gap of 28. The
        // last ends at 742 + 96 = 838 on a card 900 high, so a fifth at this spacing would need a
        // taller card.
        var size = new Vector2(440f, 96f);
        UiKit.Button(card.Transform, "Set Level Button", UiKit.Top, new Vector2(0f, 370f), size, "SET LEVEL", ButtonLook.Blue, dev.ChangeLevel, 34);
        UiKit.Button(card.Transform, "Reset Button", UiKit.Top, new Vector2(0f, 494f), size, "RESET PROGRESS", ButtonLook.Red, dev.ResetData, 34);
        // Wrapped in a lambda because ReloadScene takes an argument, while the other buttons pass
        // their methods directly.
        UiKit.Button(card.Transform, "Reload Button", UiKit.Top, new Vector2(0f, 618f), size, "RESTART LEVEL", ButtonLook.Go, () => panels.ReloadScene("dev"), 34);
        UiKit.Button(card.Transform, "Back Button", UiKit.Top, new Vector2(0f, 742f), size, "BACK", ButtonLook.Plain, panels.MenuPanel, 34);
    }
}
