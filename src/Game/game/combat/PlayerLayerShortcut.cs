using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Game.Player;

namespace Nightstep.Game.Combat;

/// <summary>
/// Answers a guard's look or reach ray on the player layer without asking the physics world, where the answer is
/// plainly "nothing": the ninja's capsule is all that layer holds (see <see cref="CombatLayers"/>), so a query
/// there finds nothing while the capsule's box stands clear of the ray or the sphere asked about. Most guards, on
/// other floors or down the floor, are answered here; a query that might find the capsule still runs in full, so
/// every answer is the one the physics world gives.
/// </summary>
internal static class PlayerLayerShortcut
{
    /// <summary>Clearance beyond the capsule's box that counts as plainly apart, far above the exact tests' tolerances.</summary>
    public const float Slack = 0.05f;

    const int PlayerOnly = 1 << CombatLayers.Player;

    /// <summary>
    /// The ninja capsule's box as the physics world places it, when a query on <paramref name="mask"/> can find
    /// nothing else; false when the query must run (the mask holds other layers, or there is no ninja).
    /// </summary>
    public static bool CapsuleBox(int mask, out Bounds box)
    {
        if ((mask & ~PlayerOnly) != 0 || PlayerScript.Instance is not { IsDestroyed: false, characterController: { } capsule })
        {
            box = default;
            return false;
        }
        box = capsule.Bounds;
        return true;
    }

    /// <summary>Whether the ray from <paramref name="origin"/> along <paramref name="direction"/> (unit) for <paramref name="distance"/> surely finds nothing on <paramref name="mask"/>.</summary>
    public static bool RayFindsNothing(int mask, Vector3 origin, Vector3 direction, float distance)
    {
        if (!CapsuleBox(mask, out var box)) return false;
        var end = origin + direction * distance;
        return Apart(Vector3.Min(origin, end), Vector3.Max(origin, end), box);
    }

    /// <summary>Whether the box from <paramref name="min"/> to <paramref name="max"/> stands more than <see cref="Slack"/> clear of <paramref name="box"/> along some axis (false for a box that is not a number).</summary>
    static bool Apart(Vector3 min, Vector3 max, in Bounds box) =>
        min.X > box.Max.X + Slack || max.X < box.Min.X - Slack ||
        min.Y > box.Max.Y + Slack || max.Y < box.Min.Y - Slack ||
        min.Z > box.Max.Z + Slack || max.Z < box.Min.Z - Slack;

    /// <summary>Whether the sphere stands more than <see cref="Slack"/> clear of <paramref name="box"/> (false for a sphere that is not a number or has no valid radius: the query reports those).</summary>
    public static bool Apart(Vector3 centre, float radius, in Bounds box)
    {
        if (!(radius >= 0f)) return false;
        var nearest = Vector3.Clamp(centre, box.Min, box.Max);
        var reach = radius + Slack;
        return Vector3.DistanceSquared(centre, nearest) > reach * reach;
    }
}
