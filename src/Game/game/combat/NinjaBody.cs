using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Game.Player;

namespace Nightstep.Game.Combat;

/// <summary>
/// Where a guard's queries on the player layer can find anything at all. The ninja's capsule is the only
/// collider on <see cref="CombatLayers.Player"/>, so a ray or sphere that plainly misses the capsule's box (or any
/// query while the ninja hides on another layer) finds nothing, and the physics query need not run: most guards
/// patrol other floors, out of reach of it. Every answer errs on the side of "may meet", which sends the caller
/// to the query itself: no ninja, an unusual mask, a box touched within <see cref="Margin"/>.
/// </summary>
public static class NinjaBody
{
    /// <summary>Slack around the capsule's box, far wider than the tolerance of the physics' own shape tests.</summary>
    public const float Margin = 0.05f;

    const int PlayerBit = 1 << CombatLayers.Player;

    /// <summary>The ninja's capsule, when a query on <paramref name="mask"/> could meet nothing else; null otherwise.</summary>
    static CharacterMover? Capsule(int mask, out bool layerEmpty)
    {
        layerEmpty = false;
        if (mask != PlayerBit) return null;
        if (PlayerScript.Instance is not { IsDestroyed: false } ninja || ninja.characterController is not { IsDestroyed: false } capsule) return null;
        // Hiding or spinning, the ninja is on the concealed layer and the player layer holds nothing.
        layerEmpty = ninja.SceneObject.Layer != CombatLayers.Player;
        return capsule;
    }

    /// <summary>The ninja's box now, as the player layer's queries see it; false when another answer must come from the query.</summary>
    public static bool TryBounds(int mask, out Bounds bounds, out bool layerEmpty)
    {
        bounds = default;
        if (Capsule(mask, out layerEmpty) is not { } capsule) return false;
        bounds = capsule.Bounds;
        return true;
    }

    /// <summary>Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> (unit length) for <paramref name="distance"/> may hit something on <paramref name="mask"/>.</summary>
    public static bool MayMeetRay(int mask, Vector3 origin, Vector3 direction, float distance)
    {
        if (!TryBounds(mask, out var box, out var layerEmpty)) return true;
        return !layerEmpty && RayTouchesBox(origin, direction, distance + Margin, Grown(box));
    }

    /// <summary>Whether a sphere may touch the ninja's box <paramref name="box"/> (from <see cref="TryBounds"/>).</summary>
    public static bool SphereMayTouch(in Bounds box, Vector3 centre, float radius) => SphereTouchesBox(centre, radius, Grown(box));

    static Bounds Grown(in Bounds b) => new(b.Min - new Vector3(Margin), b.Max + new Vector3(Margin));

    /// <summary>The segment from <paramref name="origin"/> to <paramref name="distance"/> along <paramref name="direction"/> against the box (slabs).</summary>
    public static bool RayTouchesBox(Vector3 origin, Vector3 direction, float distance, in Bounds box)
    {
        float enter = 0f, leave = distance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var min = box.Min[axis];
            var max = box.Max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }

    public static bool SphereTouchesBox(Vector3 centre, float radius, in Bounds box)
    {
        var nearest = Vector3.Clamp(centre, box.Min, box.Max);
        return Vector3.DistanceSquared(centre, nearest) <= radius * radius;
    }
}
