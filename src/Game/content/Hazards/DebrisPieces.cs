using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Level;

namespace Nightstep.Game.Content.Hazards;

/// <summary>
/// Debris blocks: a box body held still (all constraints, no gravity) that a <see cref="DestoryBlock"/> frees
/// the first time it is active. They lie on the ragdoll layer, so flying pieces bounce off the floors but never
/// trip the ninja, block a guard or stop a shot.
/// </summary>
public static class DebrisPieces
{
    public const float Mass = 0.5f;

    /// <summary>Adds one block of <paramref name="size"/> under <paramref name="parent"/> at a local position.</summary>
    public static DestoryBlock Add(Transform parent, string name, Vector3 localPosition, Vector3 size, Material material, int seed)
    {
        var block = new SceneObject(name, parent) { Layer = CombatLayers.Ragdoll };
        block.Transform.LocalPosition = localPosition;
        block.AddComponent<BoxCollider>(c => c.Size = size);
        var body = block.AddComponent<Rigidbody>(b =>
        {
            b.Mass = Mass;
            b.UseGravity = false;
            b.Constraints = BodyConstraints.FreezeAll;
            b.AngularDrag = 0.5f;
        });
        LevelPalette.AddVisual(block, "Look", Mesh.Box, material, Vector3.Zero, size);
        return block.AddComponent<DestoryBlock>(d =>
        {
            d.body = body;
            d.seed = seed;
        });
    }
}
