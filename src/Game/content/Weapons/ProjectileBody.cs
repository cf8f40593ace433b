using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Content.Weapons;

/// <summary>
/// The body every shot flies on (a guard's bullet, a statue's fireball): a small trigger sphere on the
/// projectile layer and a light body without gravity. A fast shot does not skip a thin target: the trigger pass
/// tests a shape that moved far for its size at places along its step's path. The body asks for no continuous
/// collision: that sweep is for contacts, which a trigger never makes, and with it every push of the shot (one
/// a frame) took its shape out of the broad phase and put it back.
/// </summary>
public static class ProjectileBody
{
    /// <summary>Makes <paramref name="root"/> a projectile tagged <paramref name="tag"/>; returns its body.</summary>
    public static Rigidbody Add(SceneObject root, string tag, float radius, float mass, float drag)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Tag = tag;
        root.Layer = CombatLayers.Projectile;
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
        });
        return root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = mass;
            b.UseGravity = false;
            b.Drag = drag;
            b.AngularDrag = 0f;
        });
    }
}
