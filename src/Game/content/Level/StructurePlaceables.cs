using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Level;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Level;

/// <summary>
/// The building blocks of a level: floors (walkable, tagged "Ground"), walls, stairs between floors that are
/// <see cref="FloorHeight"/> apart, and scenery. Positions are where a character stands: a floor entry's
/// position is the middle of its top face.
/// </summary>
public static class StructurePlaceables
{
    /// <summary>The height between two floors: one flight of stairs, the storey the stairs' handler climbs.</summary>
    public const float FloorHeight = StairsHandler.FloorHeight;

    /// <summary>The depth of the play strip; characters walk at z = 0 in its middle.</summary>
    public const float Depth = 4f;

    public const int DefaultLayer = 0;

    public static readonly PlaceableTemplate Floor = new("Floor",
        [
            LevelField.Number("width", 20f, "length along x").Within(0.5, 500),
            LevelField.Number("thickness", 0.5f).Within(0.1, 10),
            LevelField.Number("base", 0f, "height of the stone wall under the floor (scenery, for the ground floor)").Within(0, 100),
        ],
        (root, v) =>
        {
            var width = v.Number("width");
            var thickness = v.Number("thickness");
            var wall = v.Number("base");
            if (wall > 0f)
            {
                SnowDressing.Frost(LevelPalette.AddVisual(root, "Base", Mesh.Box, LevelPalette.StoneDark, new Vector3(0, -thickness - wall / 2, 0.3f), new Vector3(width, wall, Depth - 0.6f)), SnowDressing.FrostedStoneDark);
                // Two courses of dressed stones along the top of the wall.
                var stones = Math.Max(2, (int)(width / 2.2f));
                for (var row = 0; row < 2; row++)
                {
                    for (var i = 0; i < stones; i++)
                    {
                        var x = -width / 2 + (i + 0.5f + row * 0.5f) * width / stones;
                        if (x > width / 2 - 0.5f) continue;
                        LevelPalette.AddVisual(root, $"Stone {row}.{i}", Mesh.Box, LevelPalette.StoneCourse,
                            new Vector3(x, -thickness - 0.55f - row * 0.95f, 0.25f), new Vector3(width / stones - 0.12f, 0.8f, Depth - 0.4f));
                    }
                }
            }
            root.Tag = "Ground";
            root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, thickness, Depth); c.Center = new Vector3(0, -thickness / 2, 0); });
            SnowDressing.Frost(LevelPalette.AddVisual(root, "Boards", Mesh.Box, LevelPalette.FloorWood, new Vector3(0, -thickness / 2, 0), new Vector3(width, thickness, Depth)), SnowDressing.FrostedWood);
            SnowDressing.Cover(root, d => SnowDressing.Layer(d, width, 0f, Depth));
            LevelPalette.AddVisual(root, "Edge", Mesh.Box, LevelPalette.FloorEdge, new Vector3(0, -thickness - 0.1f, -Depth / 2 + 0.15f), new Vector3(width, 0.2f, 0.3f));
        });

    public static readonly PlaceableTemplate Wall = new("Wall",
        [
            LevelField.Number("width", 0.6f).Within(0.05, 100),
            LevelField.Number("height", FloorHeight).Within(0.05, 100),
        ],
        (root, v) =>
        {
            var width = v.Number("width");
            var height = v.Number("height");
            root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, height, Depth); c.Center = new Vector3(0, height / 2, 0); });
            // A wall standing on a floor cuts it: nobody walks (or plans a way) through it.
            root.AddComponent<Nightstep.Engine.Navigation.NavObstacle>();
            SnowDressing.Frost(LevelPalette.AddVisual(root, "Stone", Mesh.Box, LevelPalette.Stone, new Vector3(0, height / 2, 0), new Vector3(width, height, Depth)), SnowDressing.FrostedStone);
            SnowDressing.Frost(LevelPalette.AddVisual(root, "Cap", Mesh.Box, LevelPalette.StoneDark, new Vector3(0, height - 0.1f, 0), new Vector3(width + 0.2f, 0.2f, Depth + 0.1f)), SnowDressing.SnowShade);
            SnowDressing.Cover(root, d => SnowDressing.Layer(d, width + 0.3f, height, Depth + 0.15f));
        });

    /// <summary>
    /// A flight of stairs from a floor up to the next, drawn 1.2 beyond its glowing mats on each side: an
    /// "Ascending" volume on the lower floor and a "Descending" volume straight above it, one floor higher, each
    /// as long as the flight, so the stairs answer from their drawn foot and head as well as from the mats. The
    /// steps are scenery behind the play plane; the climb itself is a straight lift.
    /// </summary>
    public static readonly PlaceableTemplate Stairs = new("Stairs",
        [
            LevelField.Number("width", 2.4f, "width of the glowing mats along x; the flight reaches 1.2 beyond them on each side").Within(0.5, 20),
            LevelField.Choice("rises", "Right", ["Right", "Left"], "which way the steps climb, seen from the camera"),
        ],
        (root, v) =>
        {
            var width = v.Number("width");
            var sign = v.Text("rises") == "Right" ? 1f : -1f;
            var run = width + 2 * StairsHandler.FlightOverhang;
            AddVolume(root, "Ascending", new Vector3(0, 1.2f, 0), new Vector3(run, 2.4f, 2f));
            AddVolume(root, "Descending", new Vector3(0, FloorHeight + 1.2f, 0), new Vector3(run, 2.4f, 2f));
            // Navigation joins the two floors here as well, so paths between them go by these stairs.
            root.AddComponent<Nightstep.Engine.Navigation.NavLink>(l => { l.Start = Vector3.Zero; l.End = new Vector3(0, FloorHeight, 0); });

            const int steps = 12;
            for (var i = 0; i < steps; i++)
            {
                var t = (i + 0.5f) / steps;
                var x = sign * (t - 0.5f) * run;
                var y = t * FloorHeight;
                SnowDressing.Frost(LevelPalette.AddVisual(root, $"Step {i}", Mesh.Box, LevelPalette.Step, new Vector3(x, y - 0.15f, Depth / 2 - 0.6f), new Vector3(run / steps + 0.02f, 0.3f, 1f)), SnowDressing.FrostedStep);
            }
            LevelPalette.AddVisual(root, "Stringer", Mesh.Box, LevelPalette.Beam, new Vector3(0, FloorHeight / 2 - 0.4f, Depth / 2 - 0.05f),
                new Vector3(MathF.Sqrt(run * run + FloorHeight * FloorHeight), 0.25f, 0.1f)).Transform.LocalRotation =
                Rotation.Euler(0, 0, sign * MathF.Atan2(FloorHeight, run) * Rotation.Rad2Deg);
            LevelPalette.AddVisual(root, "Foot glow", Mesh.Box, LevelPalette.StairMarker, new Vector3(0, 0.03f, 0), new Vector3(width, 0.05f, 1.6f));
            LevelPalette.AddVisual(root, "Head glow", Mesh.Box, LevelPalette.StairMarker, new Vector3(0, FloorHeight + 0.03f, 0), new Vector3(width, 0.05f, 1.6f));
        });

    static void AddVolume(SceneObject root, string tag, Vector3 position, Vector3 size)
    {
        var volume = new SceneObject(tag, root.Transform) { Tag = tag };
        volume.Transform.LocalPosition = position;
        volume.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; });
    }

    /// <summary>
    /// The far side of a room, open to the landscape: on each storey a low wall with a rail between dark posts,
    /// under a lintel; the sky, the mountains and the hills show above the low walls. No collision.
    /// </summary>
    /// <summary>Height of a room's low far wall, over which the landscape shows.</summary>
    const float LowWall = 1.3f;

    public static readonly PlaceableTemplate Backdrop = new("Backdrop",
        [
            LevelField.Number("width", 20f).Within(0.5, 1000),
            LevelField.Number("height", FloorHeight).Within(0.1, 100),
        ],
        (root, v) =>
        {
            var width = v.Number("width");
            var height = v.Number("height");
            var storeys = Math.Max(1, (int)MathF.Round(height / FloorHeight));
            for (var k = 0; k < storeys; k++)
            {
                var floor = k * height / storeys;
                SnowDressing.Frost(LevelPalette.AddVisual(root, $"Panel {k}", Mesh.Box, LevelPalette.Backdrop, new Vector3(0, floor + LowWall / 2, Depth / 2 + 0.1f), new Vector3(width, LowWall, 0.2f)), SnowDressing.FrostedStoneDark);
                LevelPalette.AddVisual(root, $"Rail {k}", Mesh.Box, LevelPalette.Beam, new Vector3(0, floor + LowWall, Depth / 2 - 0.05f), new Vector3(width, 0.18f, 0.3f));
                SnowDressing.Cover(root, d => SnowDressing.Layer(d, width, floor + LowWall + 0.09f, 0.4f, Depth / 2 - 0.05f));
            }
            var beams = Math.Max(2, (int)(width / 4f) + 1);
            for (var i = 0; i < beams; i++)
            {
                var x = -width / 2 + width * i / (beams - 1);
                LevelPalette.AddVisual(root, $"Post {i}", Mesh.Box, LevelPalette.Beam, new Vector3(x, height / 2, Depth / 2 - 0.05f), new Vector3(0.3f, height, 0.2f));
            }
            LevelPalette.AddVisual(root, "Lintel", Mesh.Box, LevelPalette.Beam, new Vector3(0, height - 0.2f, Depth / 2 - 0.05f), new Vector3(width, 0.3f, 0.2f));
            SnowDressing.Cover(root, d => SnowDressing.Layer(d, width, height - 0.05f, 0.45f, Depth / 2 - 0.05f));
        });

    public static readonly PlaceableTemplate Lantern = new("Lantern", [],
        (root, _) =>
        {
            LevelPalette.AddVisual(root, "Paper", Mesh.Sphere, LevelPalette.Lantern, new Vector3(0, 2.9f, Depth / 2 - 0.5f), new Vector3(0.55f, 0.75f, 0.55f));
            SnowDressing.Frost(LevelPalette.AddVisual(root, "Cap", Mesh.Cylinder, LevelPalette.LanternCap, new Vector3(0, 3.32f, Depth / 2 - 0.5f), new Vector3(0.35f, 0.05f, 0.35f)), SnowDressing.SnowCover);
            LevelPalette.AddVisual(root, "Cord", Mesh.Box, LevelPalette.LanternCap, new Vector3(0, 3.9f, Depth / 2 - 0.5f), new Vector3(0.03f, 1.1f, 0.03f));
        });

    public static readonly PlaceableTemplate Crate = new("Crate",
        [LevelField.Number("size", 0.9f).Within(0.05, 20)],
        (root, v) =>
        {
            var size = v.Number("size");
            LevelPalette.AddVisual(root, "Box", Mesh.Box, LevelPalette.Crate, new Vector3(0, size / 2, Depth / 2 - 1f), new Vector3(size));
            SnowDressing.Cover(root, d => SnowDressing.Layer(d, size + 0.06f, size, size + 0.06f, Depth / 2 - 1f));
        });

    public static IEnumerable<PlaceableTemplate> All => [Floor, Wall, Stairs, Backdrop, Lantern, Crate];
}
