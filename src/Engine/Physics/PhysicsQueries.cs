using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Ray casts, sphere sweeps and sphere overlaps against the world's colliders, filtered by a layer mask and
/// ignoring triggers unless asked. A ray or sweep that starts inside a collider does not report that collider.
/// The filter delegates are made once; the filter's settings live in fields for the duration of one query
/// (queries run on the main thread, one at a time), so nothing allocates.
/// </summary>
internal sealed partial class PhysicsQueries
{
    /// <summary>Longest distance a query looks; "infinite" queries are cut here.</summary>
    public const float MaxDistance = 1e6f;

    readonly PhysicsWorld world;
    readonly List<IDynamicTreeProxy> candidates = [];
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;

    int layerMask;
    bool includeTriggers;
    PhysicsBody? ignoredBody;

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        rayPre = AcceptProxy;
        rayPost = static r => r.Lambda > 0f || r.Normal != JVector.Zero;
        sweepPre = AcceptProxy;
        sweepPost = static r => r.Lambda > 0f || r.Normal != JVector.Zero;
    }

    internal DynamicTree.SweepCastFilterPre SweepPre => sweepPre;

    /// <summary>Sets the filter for the next query (also used by the character mover).</summary>
    internal void Configure(int mask, QueryTriggers triggers, PhysicsBody? ignore)
    {
        layerMask = mask;
        includeTriggers = triggers == QueryTriggers.Collide;
        ignoredBody = ignore;
    }

    internal bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Collider);

    internal bool Accept(Collider c) =>
        (layerMask & (1 << c.Layer)) != 0 &&
        (includeTriggers || !c.IsTrigger) &&
        (ignoredBody is null || !ReferenceEquals(c.Body, ignoredBody));

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(ref direction, ref maxDistance)) return false;
        Configure(mask, triggers, null);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (FewOnLayers(mask, FewForRays))
        {
            if (!RaycastFew(origin, direction, maxDistance, out proxy, out normal, out lambda)) return false;
        }
        else if (!world.Jitter.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda)) return false;
        if (proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(cs.Collider, origin + direction * lambda, SafeNormal(normal, -direction), lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        CheckRadius(radius);
        if (!Prepare(ref direction, ref maxDistance)) return false;
        Configure(mask, triggers, null);
        JVector position = origin;
        JVector dir = direction;
        if (!world.Jitter.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-4f), in position, in dir, maxDistance, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape cs) return false;
        // Jitter's normal points from the swept sphere toward the shape; the surface normal is the opposite.
        hit = new RaycastHit(cs.Collider, pointB, SafeNormal(-(Vector3)normal, -direction), lambda);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every accepted collider touching the sphere, in the order they joined the world.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        SphereOverlaps(center, radius, results, mask, triggers);
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int mask, QueryTriggers triggers) => SphereOverlaps(center, radius, null, mask, triggers);

    // Whether an accepted collider touches the sphere; with a list, every such collider goes into it (cleared
    // first) in the order they joined the world, else the search stops at the first.
    bool SphereOverlaps(Vector3 center, float radius, List<Collider>? results, int mask, QueryTriggers triggers)
    {
        CheckRadius(radius);
        results?.Clear();
        Configure(mask, triggers, null);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JVector at = center;
        var identity = JQuaternion.Identity;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        if (FewOnLayers(mask)) return SphereOverlapsFew(in sphere, in at, in box, results);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.Jitter.DynamicTree.Query(ref sink, in box);
        var found = false;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape cs || !Accept(cs.Collider)) continue;
            var collider = cs.Collider;
            var shape = collider.Shape!;
            var jb = collider.Body!.Jitter;
            var orientation = jb.Orientation;
            var position = jb.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in at, in position)) continue;
            found = true;
            if (results is null) break;
            InsertBySerial(results, collider);
        }
        candidates.Clear();
        return found;
    }

    static void InsertBySerial(List<Collider> results, Collider c)
    {
        var i = results.Count;
        results.Add(c);
        while (i > 0 && results[i - 1].Serial > c.Serial)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = c;
    }

    static bool Prepare(ref Vector3 direction, ref float maxDistance)
    {
        if (!(maxDistance >= 0f)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be at least 0.");
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        direction /= length;
        maxDistance = MathF.Min(maxDistance, MaxDistance);
        return true;
    }

    static void CheckRadius(float radius)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number of at least 0.");
    }

    static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        var l = n.Length();
        return l > 1e-12f ? n / l : fallback;
    }

    /// <summary>Collects tree query hits into a reused list without boxing.</summary>
    internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
