using System.Numerics;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Combat;

/// <summary>What a health bar was built of, for the health component to drive.</summary>
public readonly record struct HealthBarParts(SceneObject Canvas, Image Fill, Text Number);

/// <summary>
/// A health bar floating over a character: a small world-space canvas (a dark rounded frame, a coloured fill
/// that shrinks from the right, the health number in the middle) that always turns its face to the camera.
/// It starts hidden; the health component shows it at the first hit.
/// </summary>
public static class HealthBarBuilder
{
    /// <summary>Size of the bar in UI units, and world units per UI unit.</summary>
    public static readonly Vector2 Size = new(120f, 24f);
    public const float UnitsPerPixel = 0.009f;

    /// <summary>Fill colours (top, bottom) of a guard's bar and of the ninja's.</summary>
    public static readonly (Color Top, Color Bottom) GuardFill = (Color.FromHex("#FF5A4A"), Color.FromHex("#B3261E"));
    public static readonly (Color Top, Color Bottom) NinjaFill = (Color.FromHex("#6BF08A"), Color.FromHex("#23994A"));

    static readonly Color FrameColor = new(0.06f, 0.07f, 0.1f, 0.88f);
    static readonly Color TrackColor = Color.FromHex("#3A1C22");

    /// <summary>Builds a hidden bar under <paramref name="owner"/> at <paramref name="localPosition"/>.</summary>
    public static HealthBarParts Build(Transform owner, Vector3 localPosition, (Color Top, Color Bottom) fill)
    {
        var root = new SceneObject("Health bar", owner);
        root.Transform.LocalPosition = localPosition;
        root.Transform.LocalScale = new Vector3(UnitsPerPixel, UnitsPerPixel, UnitsPerPixel);
        var canvas = root.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        canvas.RectTransform.SetSize(Size);
        root.AddComponent<LookAtCamera>();

        Panel(root.Transform, "Frame", FrameColor, inset: 0f, radius: 10f);
        Panel(root.Transform, "Track", TrackColor, inset: 3.5f, radius: 7f);
        var bar = Panel(root.Transform, "Fill", fill.Top, inset: 3.5f, radius: 7f);
        bar.BottomColor = fill.Bottom;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 0;
        bar.FillAmount = 1f;
        var shine = Panel(root.Transform, "Shine", new Color(1f, 1f, 1f, 0.22f), inset: 0f, radius: 3f);
        shine.RectTransform.Stretch(left: 8f, top: 5f, right: 8f, bottom: 15f);

        var number = OutlinedText(root.Transform, "Number", "", 17, Color.White, new Color(0f, 0f, 0f, 0.85f), 1.2f);

        root.SetActive(false);
        return new HealthBarParts(root, bar, number);
    }

    /// <summary>A centred one-line text filling <paramref name="parent"/>, outlined <paramref name="outlineWidth"/> units in <paramref name="outline"/>.</summary>
    public static Text OutlinedText(Transform parent, string name, string value, int fontSize, Color color, Color outline, float outlineWidth)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = color;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        text.RectTransform.Stretch();
        text.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = outline;
            o.EffectDistance = new Vector2(outlineWidth, -outlineWidth);
        });
        return text;
    }

    static Image Panel(Transform parent, string name, Color color, float inset, float radius)
    {
        var image = RectTransform.Create(name, parent).SceneObject.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = radius;
            i.Color = color;
            i.RaycastTarget = false;
        });
        image.RectTransform.Stretch(inset, inset, inset, inset);
        return image;
    }
}
