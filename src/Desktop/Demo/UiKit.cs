/*
 * Builds interface elements in two steps: Rect makes and places a rectangle under a parent, and
 * the other methods each add one component to an existing rectangle or its scene object.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Demo;

/// <summary>Small builders for the demonstration interface: rectangles, images and texts in one call.</summary>
static class UiKit
{
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = RectTransform.Create(name, parent);
        r.Place(anchor, position, size);
        return r;
    }

    /// <summary>
    /// Pointer catching is off unless asked for, so decorative images do not take presses meant for
    /// controls beneath them; the radius is stored whatever the shape.
    /// </summary>
    public static Image Image(RectTransform r, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 16f, bool catchesPointer = false)
    {
        return r.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = shape;
            i.CornerRadius = radius;
            i.RaycastTarget = catchesPointer;
        });
    }

    public static Text Text(RectTransform r, string value, int size, Color color, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        return r.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
    }

    public static void Outline(SceneObject obj, Color color, float distance) =>
        obj.AddComponent<Outline>(o => { o.EffectColor = color; o.EffectDistance = new Vector2(distance, distance); });

    /// <summary>
    /// Takes the drop as a positive number and negates it, since Y points up: 4 gives the offset
    /// (0, -4).
    /// </summary>
    public static void Shadow(SceneObject obj, Color color, float down) =>
        obj.AddComponent<Shadow>(s => { s.EffectColor = color; s.EffectDistance = new Vector2(0f, -down); });
}
