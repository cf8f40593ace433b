using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Level;

/// <summary>
/// The town around a level, so that a wide window never looks past the level's edge into nothing: on each
/// side of the level's floors a row of lower roofs steps back into the night, their stone walls reaching far
/// below the view. Scenery only (no colliders, behind the play plane), built once when the level has been
/// spawned, as children of the level so it goes with it.
/// </summary>
public sealed class LevelSurroundings : Behaviour
{
    /// <summary>Roofs per side, and the width of each.</summary>
    public const int RoofsPerSide = 4;
    public const float RoofWidth = 14f;

    /// <summary>How far below the lowest floor the walls reach (well past the bottom of any view).</summary>
    public const float WallDepth = 40f;

    static readonly Material[] Walls = [LevelPalette.StoneDark, LevelPalette.Stone];
    static readonly Material Roof = new("Roof tiles", Color.FromHex("#262B40"));
    static readonly Material Window = new("Lit window", Color.FromHex("#D98A3A")) { Emission = new Color(0.55f, 0.3f, 0.1f) };

    protected override void OnStart()
    {
        if (LevelSpawnManager.currentLevel is { IsDestroyed: false } level) Build(level);
    }

    /// <summary>Builds the roofs around the floors found under <paramref name="level"/>; nothing when it has no floor.</summary>
    public static SceneObject? Build(SceneObject level)
    {
        var floors = new List<BoxCollider>();
        level.GetComponentsInChildren(floors);
        float left = float.MaxValue, right = float.MinValue, lowest = float.MaxValue;
        foreach (var c in floors)
        {
            if (c.SceneObject.Tag != "Ground") continue;
            var p = c.Transform.Position;
            var half = c.Size.X * c.Transform.LossyScale.X / 2f;
            left = MathF.Min(left, p.X + c.Center.X - half);
            right = MathF.Max(right, p.X + c.Center.X + half);
            lowest = MathF.Min(lowest, p.Y);
        }
        if (left > right) return null;

        var root = new SceneObject("Surroundings", level.Transform);
        // Lamps burn in the windows from dusk on, not under the day sky.
        var litWindows = SkyboxChanger.instance is not { IsDestroyed: false, skybox: Skyboxes.day };
        for (var side = -1; side <= 1; side += 2)
        {
            var edge = side < 0 ? left : right;
            for (var k = 0; k < RoofsPerSide; k++)
            {
                // Each roof a little lower or higher than the last and further back, so the row reads as a town.
                var top = lowest - 1.6f - (k % 2) * 1.1f - (k == 0 ? 0f : 0.5f);
                var x = edge + side * (RoofWidth / 2f + 0.6f + k * RoofWidth);
                var z = 1.2f + k * 1.4f;
                var wall = new Vector3(x, top - WallDepth / 2f, z);
                LevelPalette.AddVisual(root, $"Wall {side} {k}", Mesh.Box, Walls[k % 2], wall, new Vector3(RoofWidth - 0.4f, WallDepth, 3f));
                LevelPalette.AddVisual(root, $"Roof {side} {k}", Mesh.Box, Roof, new Vector3(x, top + 0.25f, z), new Vector3(RoofWidth + 0.4f, 0.5f, 3.6f));
                LevelPalette.AddVisual(root, $"Ridge {side} {k}", Mesh.Box, LevelPalette.Beam, new Vector3(x, top + 0.6f, z + 0.6f), new Vector3(RoofWidth - 1f, 0.25f, 0.3f));
                // A few lit windows under the eaves, a different pattern on each roof.
                for (var w = 0; w < 3 && litWindows; w++)
                {
                    if ((k + w) % 3 == 2) continue;
                    var wx = x + (w - 1) * (RoofWidth / 3.2f);
                    LevelPalette.AddVisual(root, $"Window {side} {k} {w}", Mesh.Box, Window, new Vector3(wx, top - 1.4f - (w % 2) * 0.3f, z - 1.52f), new Vector3(0.8f, 1f, 0.05f));
                }
            }
        }
        return root;
    }
}
