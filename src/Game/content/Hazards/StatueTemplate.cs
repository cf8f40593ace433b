using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Level;

namespace Nightstep.Game.Content.Hazards;

/// <summary>
/// A guardian statue in verdigris bronze on a stone plinth, seen in profile: a crouching beast with a square
/// head, gilded horns and glowing ember eyes and mouth, spitting its fireballs along its facing (the root's
/// forward). Broken, only a cracked stump stays on the plinth and chunks of bronze fly off (debris blocks in
/// the broken model, freed the moment it shows). Tagged "Enemy" on the enemy layer, so the ninja's reach finds
/// it and its blade hurts it; it carries an off-screen indicator like a guard.
/// </summary>
public static class StatueTemplate
{
    public const string EnemyTag = "Enemy";

    /// <summary>Height of the mouth above the feet of the plinth: chest height of the ninja.</summary>
    public const float MouthHeight = 1.3f;

    /// <summary>How far in front of the statue's middle the fireballs leave.</summary>
    public const float MouthReach = 1.05f;

    public static readonly Vector3 BodySize = new(1.4f, 2.4f, 1.6f);

    /// <summary>Makes <paramref name="root"/> (standing on a floor, facing the way it spits) a statue of <paramref name="health"/>.</summary>
    public static Statue Build(SceneObject root, int health)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (health <= 0) throw new ArgumentOutOfRangeException(nameof(health), health, "A statue's health must be greater than 0.");
        root.Tag = EnemyTag;
        root.Layer = CombatLayers.Enemy;
        CombatLayers.Configure();
        var box = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = BodySize;
            c.Center = new Vector3(0f, BodySize.Y / 2f, 0.1f);
        });

        Plinth(root);
        var intact = new SceneObject("Intact", root.Transform);
        Beast(intact);
        var broken = new SceneObject("Broken", root.Transform);
        Ruin(broken);
        broken.SetActive(false);

        var mouth = new SceneObject("Mouth", root.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, MouthHeight, MouthReach);

        root.AddComponent<TargetIndicator>(t => t.offset = new Vector3(0f, 1.6f, 0f));
        return root.AddComponent<Statue>(s =>
        {
            s.maxHealth = health;
            s.currentHealth = health;
            s.boxCollider = box;
            s.enabledObject = intact;
            s.disabledObject = broken;
            s.fireballTemplate = FireballTemplate.Template;
            s.spawnPoint = mouth.Transform;
        });
    }

    static void Plinth(SceneObject root)
    {
        Part(root, "Plinth", Mesh.Box, HazardPalette.PlinthStone, new(0f, 0.25f, 0f), new(1.6f, 0.5f, 1.7f));
        Part(root, "Plinth trim", Mesh.Box, HazardPalette.Gold, new(0f, 0.54f, 0f), new(1.4f, 0.08f, 1.5f));
    }

    /// <summary>The intact beast; its front (+z) is the way it spits.</summary>
    static void Beast(SceneObject parent)
    {
        Part(parent, "Haunch", Mesh.Box, HazardPalette.BronzeDark, new(0f, 0.95f, -0.35f), new(1.0f, 0.8f, 0.8f));
        Part(parent, "Chest", Mesh.Box, HazardPalette.Bronze, new(0f, 1.1f, 0.15f), new(0.95f, 1.0f, 0.7f));
        Part(parent, "Paws", Mesh.Box, HazardPalette.BronzeDark, new(0f, 0.7f, 0.5f), new(0.9f, 0.3f, 0.45f));
        Part(parent, "Mane", Mesh.Box, HazardPalette.BronzeDark, new(0f, 1.75f, -0.25f), new(1.05f, 0.95f, 0.45f));
        Part(parent, "Head", Mesh.Box, HazardPalette.Bronze, new(0f, 1.8f, 0.25f), new(0.9f, 0.75f, 0.75f));
        Part(parent, "Snout", Mesh.Box, HazardPalette.Bronze, new(0f, 1.5f, 0.75f), new(0.7f, 0.42f, 0.45f));
        Part(parent, "Jaw", Mesh.Box, HazardPalette.BronzeDark, new(0f, 1.17f, 0.68f), new(0.62f, 0.16f, 0.42f));
        Part(parent, "Mouth glow", Mesh.Box, HazardPalette.Ember, new(0f, 1.3f, 0.84f), new(0.74f, 0.16f, 0.34f));
        Part(parent, "Brow", Mesh.Box, HazardPalette.Gold, new(0f, 2.05f, 0.55f), new(0.92f, 0.1f, 0.2f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // On the sides of the head, where the camera sees the statue in profile.
            Part(parent, "Eye", Mesh.Sphere, HazardPalette.Ember, new(side * 0.45f, 1.92f, 0.42f), new(0.2f, 0.16f, 0.24f));
            var horn = Part(parent, "Horn", Mesh.Box, HazardPalette.Gold, new(side * 0.3f, 2.35f, 0f), new(0.12f, 0.5f, 0.14f));
            horn.Transform.LocalRotation = Rotation.Euler(-30f, 0f, 0f);
        }
        Part(parent, "Tail", Mesh.Box, HazardPalette.Gold, new(0f, 1.3f, -0.85f), new(0.14f, 0.7f, 0.14f)).Transform.LocalRotation = Rotation.Euler(25f, 0f, 0f);
    }

    /// <summary>The broken statue: a cracked stump and rubble that stays, and chunks that fly off.</summary>
    static void Ruin(SceneObject parent)
    {
        Part(parent, "Stump", Mesh.Box, HazardPalette.BronzeBroken, new(0f, 0.85f, -0.1f), new(0.95f, 0.6f, 1.1f))
            .Transform.LocalRotation = Rotation.Euler(6f, 0f, -4f);
        Part(parent, "Cold mouth", Mesh.Box, HazardPalette.DeadEmber, new(0f, 1.12f, 0.35f), new(0.4f, 0.1f, 0.3f));
        Part(parent, "Rubble", Mesh.Box, HazardPalette.BronzeBroken, new(0.3f, 0.66f, 0.55f), new(0.35f, 0.2f, 0.3f))
            .Transform.LocalRotation = Rotation.Euler(0f, 30f, 12f);
        ReadOnlySpan<Vector3> chunks =
        [
            new(0f, 1.85f, 0.3f), new(0.25f, 1.5f, 0.75f), new(-0.25f, 2.2f, 0f),
            new(0f, 1.3f, -0.7f), new(0.2f, 1.1f, 0.2f), new(-0.2f, 1.7f, -0.3f),
        ];
        for (var i = 0; i < chunks.Length; i++)
        {
            var size = new Vector3(0.32f + 0.06f * (i % 3), 0.28f + 0.05f * (i % 2), 0.3f);
            DebrisPieces.Add(parent.Transform, "Chunk " + i, chunks[i], size, i % 2 == 0 ? HazardPalette.Bronze : HazardPalette.Gold, 17 + i * 31);
        }
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale) =>
        LevelPalette.AddVisual(parent, name, mesh, material, position, scale).SceneObject;
}
