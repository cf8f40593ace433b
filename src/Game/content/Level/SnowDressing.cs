using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Level;

/// <summary>
/// What snow does to the level's pieces: frosted materials swapped in by an <see cref="EnvChanger"/>, and snow
/// decorations (drifts on floors, caps on walls and crates) that a <see cref="Snow"/> shows.
/// </summary>
static class SnowDressing
{
    public static readonly Material FrostedWood = new("Frosted wood", Color.FromHex("#9C8E86"));
    public static readonly Material FrostedStone = new("Frosted stone", Color.FromHex("#7D88A6"));
    public static readonly Material FrostedStoneDark = new("Frosted stone dark", Color.FromHex("#4C5676"));
    public static readonly Material FrostedStep = new("Frosted step", Color.FromHex("#A89C92"));
    public static readonly Material SnowCover = new("Snow cover", Color.FromHex("#F3F7FD"));
    public static readonly Material SnowShade = new("Snow shade", Color.FromHex("#DCE5F1"));

    /// <summary>The mesh of <paramref name="renderer"/> takes <paramref name="snow"/> on snow ground.</summary>
    public static MeshRenderer Frost(MeshRenderer renderer, Material snow)
    {
        renderer.SceneObject.AddComponent<EnvChanger>(e =>
        {
            e.meshRenderer = renderer;
            e.snow = [snow];
        });
        return renderer;
    }

    /// <summary>
    /// A snow decoration on <paramref name="root"/>: a "Snow" object whose only child, hidden until the ground is
    /// snow, holds what <paramref name="build"/> makes.
    /// </summary>
    public static void Cover(SceneObject root, Action<SceneObject> build)
    {
        var holder = new SceneObject("Snow", root.Transform);
        holder.AddComponent<Snow>();
        var decoration = new SceneObject("Snow Cover", holder.Transform);
        build(decoration);
        decoration.SetActive(false);
    }

    /// <summary>A layer of snow <paramref name="width"/> long on top of a surface at local height <paramref name="top"/>, with drifts.</summary>
    public static void Layer(SceneObject decoration, float width, float top, float depth, float z = 0f)
    {
        LevelPalette.AddVisual(decoration, "Layer", Mesh.Box, SnowCover, new Vector3(0f, top + 0.04f, z), new Vector3(width, 0.08f, depth));
        // Drifts along the back, where the wind leaves the snow: a few low mounds, as many as the width holds.
        var drifts = Math.Max(1, (int)(width / 4f));
        for (var i = 0; i < drifts; i++)
        {
            var x = -width / 2f + (i + 0.5f) * width / drifts;
            var w = MathF.Min(2.2f, width / drifts * 0.8f);
            LevelPalette.AddVisual(decoration, "Drift " + i, Mesh.Sphere, i % 2 == 0 ? SnowCover : SnowShade,
                new Vector3(x, top + 0.05f, z + depth * 0.3f), new Vector3(w, 0.28f, depth * 0.3f));
        }
    }
}
