using System.Numerics;

namespace Nightstep.Engine.UI;

/// <summary>Hit testing: which pointer-catching graphic is under a screen point, and where rectangles show on screen.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// The topmost pointer-catching graphic's object at a screen point: canvases from the last drawn, and inside
    /// one, children before parents and later siblings before earlier ones. Subtrees under a
    /// <see cref="CanvasGroup"/> that does not block raycasts are skipped.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitTree(canvas, canvas.Transform, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    SceneObject? HitTree(Canvas canvas, Transform t, Vector2 p)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var rect = t.RectTransform;
        var group = rect is null ? obj.GetComponent<CanvasGroup>() : rect.Group;
        if (group is { BlocksRaycasts: false }) return null;
        var children = t.ChildSpan;
        for (var i = children.Length - 1; i >= 0; i--)
        {
            var hit = HitTree(canvas, children[i], p);
            if (hit is not null) return hit;
        }
        var graphic = rect is null ? obj.GetComponent<Graphic>() : rect.Graphic;
        if (graphic is { IsActiveAndEnabled: true, RaycastTarget: true } g && Contains(canvas, g.RectTransform, p)) return obj;
        return null;
    }

    /// <summary>Whether a screen point falls inside the rectangle as drawn (rotated, scaled, projected for world canvases).</summary>
    public static bool Contains(Canvas canvas, RectTransform rect, Vector2 screenPoint)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Span<Vector2> q = stackalloc Vector2[4];
        if (!ToScreen(canvas, corners, q)) return false;
        // Inside a convex quad: the point is on the same side of all four edges.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) & 3];
            var cross = (b.X - a.X) * (screenPoint.Y - a.Y) - (b.Y - a.Y) * (screenPoint.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>World corners of a rectangle under <paramref name="canvas"/> to screen pixels; false when a world canvas is behind its camera.</summary>
    public static bool ToScreen(Canvas canvas, ReadOnlySpan<Vector3> world, Span<Vector2> screen)
    {
        if (canvas.IsScreenSpace)
        {
            for (var i = 0; i < world.Length; i++) screen[i] = new Vector2(world[i].X, world[i].Y);
            return true;
        }
        if (canvas.ViewCamera is not { } cam) return false;
        // UI units run down; in the world a canvas shows them downward too: mirror across the canvas's own x axis.
        var root = canvas.Transform;
        for (var i = 0; i < world.Length; i++)
        {
            var local = root.InverseTransformPoint(world[i]);
            var s = cam.WorldToScreenPoint(root.TransformPoint(local with { Y = -local.Y }));
            if (s.Z <= cam.NearClip) return false;
            screen[i] = new Vector2(s.X, s.Y);
        }
        return true;
    }
}
