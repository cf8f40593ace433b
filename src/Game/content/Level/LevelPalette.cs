/*
 * Holds the materials that level pieces draw with and the one helper that hangs a mesh under a
 * piece as a child object. The floor, wall, scenery, sky and snow builders pass the same static
 * instances to many renderers, so a look for one piece is set on its renderer, as the frosting
 * does, and not by editing a material here.
 */
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Level;

/// <summary>The shared materials of level pieces: a castle at night, warm wood and paper lanterns against cool stone.</summary>
public static class LevelPalette
{
    public static readonly Material FloorWood = new("Floor wood", Color.FromHex("#6B4A34"));
    public static readonly Material FloorEdge = new("Floor edge", Color.FromHex("#3E2A20"));
    public static readonly Material Stone = new("Stone", Color.FromHex("#4A5068"));
    public static readonly Material StoneDark = new("Stone dark", Color.FromHex("#2C3146"));
    public static readonly Material Plaster = new("Plaster", Color.FromHex("#C9C2B0"));
    public static readonly Material Beam = new("Beam", Color.FromHex("#3A2419"));
    public static readonly Material Step = new("Step", Color.FromHex("#7A5840"));
    /// <summary>
    /// Emission adds the paper's own orange light on top of its colour, so it glows in a dark
    /// scene.
    /// </summary>
    public static readonly Material Lantern = new("Lantern", Color.FromHex("#F2A03D")) { Emission = new Color(0.9f, 0.45f, 0.12f) };
    public static readonly Material LanternCap = new("Lantern cap", Color.FromHex("#2A1A14"));
    public static readonly Material Crate = new("Crate", Color.FromHex("#8C6542"));
    public static readonly Material Backdrop = new("Backdrop", Color.FromHex("#1E2238"));
    public static readonly Material Moon = new("Moon", Color.FromHex("#F4EBC8")) { Unlit = true };
    /// <summary>
    /// The fourth colour value is an alpha of 0.35, which keeps the mats at a stair's foot and head
    /// see-through.
    /// </summary>
    public static readonly Material StairMarker = new("Stair marker", new Color(1f, 0.85f, 0.4f, 0.35f)) { Unlit = true };

    /// <summary>Adds a child that draws <paramref name="mesh"/> with a local pose; returns its renderer.</summary>
    public static MeshRenderer AddVisual(SceneObject parent, string name, Mesh mesh, Material material, System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        // Position and scale are relative to the parent, and position is the mesh's middle: a
        // crate of size 0.9 is placed at y 0.45 to rest on 0.
        var visual = new SceneObject(name, parent.Transform);
        visual.Transform.LocalPosition = position;
        visual.Transform.LocalScale = scale;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        // Callers chain on the renderer, to frost it or to tilt the stairs' stringer.
        return renderer;
    }
}
