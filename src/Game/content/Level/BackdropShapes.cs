using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Level;

/// <summary>
/// The far scenery's shapes, made of the built-in primitives: mountain peaks (a box turned on its corner,
/// stretched into a rhombus, with an optional snow cap), rounded hills, and trees.
/// </summary>
static class BackdropShapes
{
    /// <summary>A peak rising <paramref name="height"/> above <paramref name="baseY"/>, <paramref name="width"/> wide at that height.</summary>
    public static SceneObject Peak(Transform parent, string name, float x, float baseY, float z, float height, float width, Material rock, Material? cap = null, float capShare = 0.3f)
    {
        var peak = new SceneObject(name, parent);
        peak.Transform.LocalPosition = new Vector3(x, baseY, z);
        // A unit box turned 45 degrees has corners 0.707 from its centre; the parent stretches it into a rhombus.
        peak.Transform.LocalScale = new Vector3(width / 2f / 0.7071f, height / 0.7071f, 1f);
        Diamond(peak, "Rock", Vector3.Zero, 1f, rock);
        if (cap is not null) Diamond(peak, "Cap", new Vector3(0f, 0.7071f * (1f - capShare), -0.3f), capShare, cap);
        return peak;
    }

    static void Diamond(SceneObject parent, string name, Vector3 position, float size, Material material)
    {
        var d = LevelPalette.AddVisual(parent, name, Mesh.Box, material, position, new Vector3(size, size, 1f));
        d.Transform.LocalRotation = Rotation.Euler(0f, 0f, 45f);
    }

    /// <summary>A rounded hill: a flattened sphere whose top is <paramref name="top"/>.</summary>
    public static void Hill(Transform parent, string name, float x, float top, float z, float width, float height, Material material) =>
        LevelPalette.AddVisual(parent.SceneObject, name, Mesh.Sphere, material, new Vector3(x, top - height / 2f, z), new Vector3(width, height, width * 0.35f));

    /// <summary>A round-crowned tree standing at <paramref name="foot"/>.</summary>
    public static void Tree(Transform parent, string name, Vector3 foot, float height, Material trunk, Material crown)
    {
        var tree = new SceneObject(name, parent);
        tree.Transform.LocalPosition = foot;
        LevelPalette.AddVisual(tree, "Trunk", Mesh.Cylinder, trunk, new Vector3(0f, height * 0.3f, 0f), new Vector3(height * 0.12f, height * 0.3f, height * 0.12f));
        LevelPalette.AddVisual(tree, "Crown", Mesh.Sphere, crown, new Vector3(0f, height * 0.68f, 0f), new Vector3(height * 0.62f, height * 0.62f, height * 0.62f));
        LevelPalette.AddVisual(tree, "Crown Top", Mesh.Sphere, crown, new Vector3(height * 0.1f, height * 0.9f, -0.1f), new Vector3(height * 0.4f, height * 0.4f, height * 0.4f));
    }

    /// <summary>A fir rising from <paramref name="foot"/>: two stacked tiers, each with an optional snow cap (stand it behind a bank: the tiers reach below the foot).</summary>
    public static void Fir(Transform parent, string name, Vector3 foot, float height, Material needles, Material? snow)
    {
        var fir = new SceneObject(name, parent);
        fir.Transform.LocalPosition = foot;
        Peak(fir.Transform, "Lower", 0f, 0f, 0f, height * 0.6f, height * 0.62f, needles, snow, 0.3f);
        Peak(fir.Transform, "Upper", 0f, height * 0.4f, -0.2f, height * 0.6f, height * 0.44f, needles, snow, 0.36f);
    }

    /// <summary>A long bank whose top is <paramref name="top"/>: the near edge of the land, hiding the feet of what stands behind it.</summary>
    public static void Bank(Transform parent, float top, float z, Material material) =>
        LevelPalette.AddVisual(parent.SceneObject, "Bank", Mesh.Box, material, new Vector3(0f, top - 50f, z), new Vector3(320f, 100f, 3f));
}
