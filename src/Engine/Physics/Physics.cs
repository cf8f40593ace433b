using System.Numerics;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Queries and settings of the current runtime's physics world, for game code. Queries see colliders as the
/// last physics step left them (plus anything added or moved by a character mover since); call
/// <see cref="SyncTransforms"/> first to see static and kinematic colliders moved by their transforms since.
/// A ray or sweep that starts inside a collider does not report it. Triggers are ignored unless
/// <see cref="QueryTriggers.Collide"/> is given. Nothing here allocates.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = LayerMask.EverythingValue;

    static PhysicsWorld World => PhysicsWorld.Current;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Queries.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Queries.Raycast(origin, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets moving from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Queries.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Queries.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>Fills <paramref name="results"/> with every collider touching the sphere, in the order the colliders were enabled; returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Queries.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        World.Queries.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>Makes two layers pass through each other (or touch again).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.Layers.Ignore(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.Layers.IsIgnored(layerA, layerB);

    /// <summary>Places static and kinematic colliders at their transforms now, so queries see moves made since the last step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
