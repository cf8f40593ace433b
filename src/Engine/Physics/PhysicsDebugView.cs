using System.Numerics;

namespace Nightstep.Engine.Physics;

public enum DebugShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// One collider as the debug view draws it: its world pose and full size (a box's edge lengths; a sphere's
/// diameter on every axis; a capsule's diameter, full height and diameter, its height along the rotated Y).
/// </summary>
public readonly record struct DebugShape(
    Collider Collider, DebugShapeKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size,
    bool IsTrigger, BodyType BodyType, bool IsSleeping, int Layer);

/// <summary>Lists the colliders of a physics world for drawing; the window decides when and how.</summary>
public static class PhysicsDebugView
{
    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider in the world, in slot order.</summary>
    public static void Collect(PhysicsWorld world, List<DebugShape> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var slots = world.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } c) continue;
            var (kind, size) = c.DebugGeometry(c.Scale());
            var body = c.Body;
            var type = body?.Type ?? BodyType.Static;
            var sleeping = body is not null && type == BodyType.Dynamic && !body.Jitter.IsActive;
            results.Add(new DebugShape(c, kind, c.WorldCenter, c.WorldCenterRotation, size, c.IsTrigger, type, sleeping, c.Layer));
        }
    }
}
