using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// Builders for the interface in one call each: rectangles, filled shapes, styled texts, pressable buttons,
/// panels with their safe area, and the small icons (coin, gem, pause). Decorative graphics never catch the
/// pointer; only buttons and full-screen blockers do.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A rectangle pinned at <paramref name="anchor"/> of its parent (also its pivot), offset and sized.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = RectTransform.Create(name, parent);
        r.Place(anchor, position, size);
        return r;
    }

    /// <summary>A rectangle filling its parent, less the insets.</summary>
    public static RectTransform Stretch(string name, Transform parent, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        var r = RectTransform.Create(name, parent);
        r.Stretch(left, top, right, bottom);
        return r;
    }

    public static Image Fill(RectTransform r, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 0f, Color? bottom = null, bool catchesPointer = false) =>
        r.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = shape;
            i.CornerRadius = radius;
            i.BottomColor = bottom;
            i.RaycastTarget = catchesPointer;
        });

    /// <summary>A drop shadow under a shape, <paramref name="down"/> units below it.</summary>
    public static void DropShadow(SceneObject obj, float down, Color? color = null) =>
        obj.AddComponent<Shadow>(s =>
        {
            s.EffectDistance = new Vector2(0f, -down);
            s.EffectColor = color ?? Palette.Shadow;
        });

    /// <summary>A text in one of the shared styles, sized at <paramref name="size"/> before the style's factor.</summary>
    public static Text Label(RectTransform r, string value, int size, Color color, TextType style, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = r.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
            t.Wrap = true;
        });
        TextScript.Attach(text, style);
        return text;
    }

    /// <summary>A text filling <paramref name="parent"/>.</summary>
    public static Text Label(Transform parent, string name, string value, int size, Color color, TextType style, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Label(Stretch(name, parent), value, size, color, style, alignment);

    /// <summary>
    /// A pill button: a gradient face over a darker edge, a styled label, the press animation and
    /// <paramref name="onClick"/>. Returns the button; its object is the pressable face.
    /// </summary>
    public static ButtonClick Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, ButtonLook look, Action onClick, int fontSize = 38)
    {
        var r = Rect(name, parent, anchor, position, size);
        var face = Fill(r, look.Top, ImageShape.RoundedRectangle, size.Y / 2f, look.Bottom, catchesPointer: true);
        face.SceneObject.AddComponent<Shadow>(s =>
        {
            s.EffectDistance = new Vector2(0f, -7f);
            s.EffectColor = look.Edge;
            s.UseGraphicAlpha = false;
        });
        var text = Label(Stretch("Label", r.Transform, 24f, 4f, 24f, 10f), label, fontSize, look.Ink, TextType.t3);
        text.BestFit = false;
        return r.SceneObject.AddComponent<ButtonClick>(b => b.onClick = onClick);
    }

    /// <summary>A round icon button (pause, settings): a glassy disc with the icon drawn by <paramref name="icon"/>.</summary>
    public static ButtonClick RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Action<Transform> icon, Action onClick)
    {
        var r = Rect(name, parent, anchor, position, new Vector2(diameter, diameter));
        Fill(r, Palette.Pill, ImageShape.Circle, catchesPointer: true);
        DropShadow(r.SceneObject, 4f);
        icon(r.Transform);
        return r.SceneObject.AddComponent<ButtonClick>(b => b.onClick = onClick);
    }

    /// <summary>
    /// A panel of the game scene: a full-screen object marked with its type, hidden until the panel manager
    /// shows it, and inside it the rectangle fitted to the screen's safe area, which is returned.
    /// </summary>
    public static RectTransform Panel(Transform canvas, PanelType type, out SceneObject panel)
    {
        var root = Stretch(PanelName(type), canvas);
        root.SceneObject.AddComponent<PanelTypeHolder>(h => h.panelType = type);
        root.SceneObject.SetActive(false);
        panel = root.SceneObject;
        var safe = Stretch(PanelSafeArea.ObjectName, root.Transform);
        safe.SceneObject.AddComponent<PanelSafeArea>();
        return safe;
    }

    static string PanelName(PanelType type) => type switch
    {
        PanelType.menu => "Menu Panel",
        PanelType.game => "Game Panel",
        PanelType.win => "Win Panel",
        PanelType.lose => "Lose Panel",
        PanelType.level => "Level Panel",
        PanelType.coins => "Coins Panel",
        PanelType.settings => "Settings Panel",
        _ => "Dev Panel",
    };

    /// <summary>A full-screen dimmed backdrop that fades in and takes every press, so nothing behind a modal panel reacts.</summary>
    public static void Scrim(Transform parent)
    {
        var r = Stretch("Scrim", parent);
        Fill(r, Palette.Scrim, catchesPointer: true);
        r.SceneObject.AddComponent<ImageFadeIn>();
    }

    /// <summary>An object that pops in (scales up with a small overshoot) each time it is shown; it starts hidden.</summary>
    public static RectTransform PopupGroup(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = Rect(name, parent, anchor, position, size);
        r.SceneObject.AddComponent<AnimationPopup>();
        r.SceneObject.SetActive(false);
        return r;
    }

    // ---- icons ----

    /// <summary>A gold coin: a disc with a lighter inner ring.</summary>
    public static RectTransform Coin(Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        var r = Rect("Coin Icon", parent, anchor, position, new Vector2(diameter, diameter));
        Fill(r, Palette.Gold, ImageShape.Circle, bottom: Palette.GoldDeep);
        DropShadow(r.SceneObject, diameter * 0.06f);
        var inner = Rect("Rim", r.Transform, Centre, Vector2.Zero, new Vector2(diameter * 0.66f, diameter * 0.66f));
        Fill(inner, Color.FromHex("#FFE7A0"), ImageShape.Ring).Thickness = 0.22f;
        return r;
    }

    /// <summary>A cut gem: a rhombus with a light facet.</summary>
    public static RectTransform GemIcon(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var r = Rect("Gem Icon", parent, anchor, position, new Vector2(size * 0.86f, size));
        Fill(r, Palette.Gem, ImageShape.Diamond, bottom: Palette.GemDeep);
        DropShadow(r.SceneObject, size * 0.06f);
        var facet = Rect("Facet", r.Transform, Centre, new Vector2(-size * 0.1f, -size * 0.12f), new Vector2(size * 0.3f, size * 0.36f));
        Fill(facet, Color.FromHex("#FFFFFFA6"), ImageShape.Diamond);
        return r;
    }

    /// <summary>Two upright bars.</summary>
    public static void PauseIcon(Transform parent)
    {
        var left = Rect("Bar L", parent, Centre, new Vector2(-10f, 0f), new Vector2(12f, 36f));
        Fill(left, Palette.White, ImageShape.RoundedRectangle, 5f);
        var right = Rect("Bar R", parent, Centre, new Vector2(10f, 0f), new Vector2(12f, 36f));
        Fill(right, Palette.White, ImageShape.RoundedRectangle, 5f);
    }

    /// <summary>Three stacked bars (the settings menu).</summary>
    public static void MenuIcon(Transform parent)
    {
        for (var i = -1; i <= 1; i++)
        {
            var bar = Rect("Bar " + (i + 2), parent, Centre, new Vector2(0f, i * 13f), new Vector2(38f, 8f));
            Fill(bar, Palette.White, ImageShape.RoundedRectangle, 4f);
        }
    }

    /// <summary>A five-pointed star.</summary>
    public static RectTransform Star(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color color, Color bottom)
    {
        var r = Rect(name, parent, anchor, position, new Vector2(size, size));
        Fill(r, color, ImageShape.Star, bottom: bottom);
        DropShadow(r.SceneObject, size * 0.05f);
        return r;
    }
}
