/*
 * Fills a stretched holder under the given canvas with a fixed pool of hidden triangle arrows, and
 * lists each arrow's image in the view component on that holder, which the caller gets back.
 */
using System.Numerics;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Content.Combat;

/// <summary>Builds the off-screen indicator's arrows on a screen-space canvas (the game's HUD).</summary>
public static class OffScreenIndicatorBuilder
{
    public const int ArrowCount = 12;
    public static readonly Vector2 ArrowSize = new(34f, 30f);

    /// <summary>
    /// Each call adds a new holder and view, so a second call on the same canvas gives a second set
    /// of arrows.
    /// </summary>
    public static OffScreenIndicatorView Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = RectTransform.Create("Off-screen indicators", canvas);
        holder.Stretch();
        var view = holder.SceneObject.AddComponent<OffScreenIndicatorView>();
        for (var i = 0; i < ArrowCount; i++)
        {
            var rect = RectTransform.Create("Arrow", holder.Transform);
            rect.Place(Vector2.Zero, Vector2.Zero, ArrowSize);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            var arrow = rect.SceneObject.AddComponent<Image>(img =>
            {
                img.Shape = ImageShape.Triangle;
                // Keeps the arrow from catching pointer hits meant for controls beneath it.
                img.RaycastTarget = false;
            });
            rect.SceneObject.AddComponent<Outline>(o =>
            {
                o.EffectColor = new Color(0f, 0f, 0f, 0.7f);
                o.EffectDistance = new Vector2(1.5f, -1.5f);
            });
            // Hides the whole object, outline included; the view reaches it later through the
            // image listed below.
            rect.SceneObject.SetActive(false);
            view.arrows.Add(arrow);
        }
        return view;
    }
}
