using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Navigation;

/// <summary>
/// Marks its object's solid colliders as cutting the floors they stand on (a gate, a crate). While
/// <see cref="Carve"/> is set, the component is enabled and at least one solid collider of the object is in the
/// physics world, agents cannot walk through the cut; disable the collider (an open gate) and the floor joins again.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    // The object's colliders, found again only when its components change: the blocking box is asked for every
    // frame and for every path asked for.
    readonly List<Collider> colliders = [];
    int collidersFoundAt = -1;
    bool carve = true;

    public bool Carve
    {
        get => carve;
        set
        {
            if (carve == value) return;
            carve = value;
            NavigationWorld.For(Runtime.Current).MarkDirty();
        }
    }

    /// <summary>The box the obstacle blocks now, if it blocks at all.</summary>
    public bool TryGetBlockingBounds(out Bounds bounds) => TryGetBlockingBounds(out bounds, out _);

    /// <summary>
    /// The box the obstacle blocks now; <paramref name="fromTransforms"/> tells whether part of it was read from a
    /// transform (a collider in the world whose body holds no shape of it, as with collision detection off) rather
    /// than from where the physics world placed the body, so it may change without any body moving.
    /// </summary>
    internal bool TryGetBlockingBounds(out Bounds bounds, out bool fromTransforms)
    {
        bounds = default;
        fromTransforms = false;
        if (!carve || !IsActiveAndEnabled) return false;
        if (collidersFoundAt != SceneObject.ComponentChanges)
        {
            SceneObject.GetComponents(colliders);
            collidersFoundAt = SceneObject.ComponentChanges;
        }
        var found = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !c.IsInWorld) continue;
            fromTransforms |= c.Body?.HasShape(c) != true;
            var b = c.Bounds;
            bounds = found ? bounds.Encapsulate(b) : b;
            found = true;
        }
        return found;
    }

    protected override void OnEnabled() => NavigationWorld.For(Runtime.Current).Add(this);

    protected override void OnDisabled() => NavigationWorld.For(Runtime.Current).Remove(this);
}
