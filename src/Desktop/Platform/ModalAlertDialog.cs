/*
 * Builds a dialog from scene objects on each Show and tears it down when a button is clicked. Show
 * makes one root with its own canvas and hangs the dimmed backdrop, the card, its texts and its
 * buttons under it, so destroying the root removes the lot. A click reaches DialogButton, which
 * runs the closure Show passed through AddButton. No dialog is remembered between calls, so a
 * second Show builds a second one.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Platform;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Platform;

/// <summary>
/// The native alert dialog as an in-game modal: a dimmed screen that takes every press, a card with the
/// title and message, and one or two buttons. Either button closes it and calls its action, then the
/// dismiss callback. It survives scene loads while open.
/// </summary>
sealed class ModalAlertDialog : IAlertDialog
{
    static readonly Color Accent = Color.FromHex("#2F7CF6");
    static readonly Color Ink = Color.FromHex("#1D2433");

    public void Show(string title, string message, string positiveLabel, Action? onPositive, string? neutralLabel, Action? onNeutral, Action? onDismiss)
    {
        var root = new SceneObject("Alert Dialog");
        root.KeepAcrossLoads();
        root.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            // The sizes below are in units of this 720 by 1280 screen: the 600 wide card leaves 60
            // on either side at that size.
            s.ReferenceResolution = new Vector2(720, 1280);
            s.MatchWidthOrHeight = 0.5f;
        });
        root.AddComponent<Canvas>(c => c.SortOrder = 10000);

        var dim = RectTransform.Create("Dim", root.Transform);
        dim.Stretch();
        dim.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.04f, 0.1f, 0.6f));

        var card = RectTransform.Create("Card", root.Transform);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 440));
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.SceneObject.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 36; i.Color = Color.White; });
        card.SceneObject.AddComponent<Shadow>(s => { s.EffectDistance = new Vector2(0, -10); s.EffectColor = new Color(0, 0, 0, 0.3f); });

        // Heights within the 440 high card: title 40 to 104, message 118 to 288, buttons 304 to
        // 400, so growing one means moving the next.
        AddText(card.Transform, "Title", title, new Vector2(0, 40), new Vector2(520, 64), 46, Ink);
        AddText(card.Transform, "Message", message, new Vector2(0, 118), new Vector2(520, 170), 32, new Color(0.35f, 0.39f, 0.47f));

        void Close() => SceneObject.Destroy(root);
        // Null alone means no second button; an empty label still gets one. With two, centres at
        // 140 and -140 and a width of 250 leave 30 between them and 35 to each card edge.
        var hasNeutral = neutralLabel is not null;
        // Closes first, so this dialog is already on its way out if a callback opens another.
        AddButton(card.Transform, positiveLabel, hasNeutral ? new Vector2(140, -40) : new Vector2(0, -40), Accent, Color.White, () => { Close(); onPositive?.Invoke(); onDismiss?.Invoke(); });
        if (hasNeutral)
            AddButton(card.Transform, neutralLabel!, new Vector2(-140, -40), new Color(0.91f, 0.93f, 0.96f), Ink, () => { Close(); onNeutral?.Invoke(); onDismiss?.Invoke(); });
    }

    static void AddText(Transform parent, string name, string value, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var r = RectTransform.Create(name, parent);
        r.Place(new Vector2(0.5f, 0f), position, size);
        r.Pivot = new Vector2(0.5f, 0f);
        r.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAlignment.MiddleCenter;
            t.BestFit = true;
            t.MinSize = 14;
            // With the maximum at the requested size, fitting can only shrink the text, down to
            // 14.
            t.MaxSize = fontSize;
            t.RaycastTarget = false;
        });
    }

    static void AddButton(Transform parent, string label, Vector2 position, Color fill, Color ink, Action clicked)
    {
        var r = RectTransform.Create("Button " + label, parent);
        r.Place(new Vector2(0.5f, 1f), position, new Vector2(250, 96));
        r.Pivot = new Vector2(0.5f, 1f);
        // A radius of half the 96 height rounds the ends fully.
        r.SceneObject.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 48; i.Color = fill; });
        r.SceneObject.AddComponent<DialogButton>(b => b.Clicked = clicked);
        var t = RectTransform.Create("Label", r.Transform);
        t.Stretch(12, 8, 12, 8);
        t.SceneObject.AddComponent<Text>(x =>
        {
            x.Value = label;
            x.FontSize = 34;
            x.Color = ink;
            x.Alignment = TextAlignment.MiddleCenter;
            x.BestFit = true;
            x.MinSize = 12;
            x.MaxSize = 34;
            // Keeps the label from taking the press, which belongs to the button's image beneath
            // it.
            x.RaycastTarget = false;
        });
    }
}

/// <summary>A dialog button: calls its action when clicked.</summary>
sealed class DialogButton : Behaviour, IPointerClickHandler
{
    public Action? Clicked { get; set; }

    public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
}
