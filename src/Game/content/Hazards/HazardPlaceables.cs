using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Hazards;

/// <summary>
/// The hazards and pickups a level places: fireball statues (opponents, facing the way they spit), gates with
/// the floor button that opens each, health pickups and heaps of debris that fly apart when the level starts.
/// Every entry's position is where it stands on its floor.
/// </summary>
public static class HazardPlaceables
{
    public const int StatueHealth = 150;
    public const int HealAmount = 30;

    /// <summary>A statue; turn it with the entry's rotation ([0, 90, 0] spits toward +x, [0, -90, 0] toward -x).</summary>
    public static readonly PlaceableTemplate Statue = new("Statue",
        [
            LevelField.Integer("health", StatueHealth, "hit points; the ninja's sword takes 50 a cut").Within(1, 10_000),
            LevelField.Integer("damage", 20, "health a fireball takes from the ninja").Within(0, 10_000),
            LevelField.Number("speed", 10f, "push on each fireball along the statue's facing").Within(0.5, 100),
        ],
        (root, v) =>
        {
            var statue = StatueTemplate.Build(root, v.Integer("health"));
            var damage = v.Integer("damage");
            var speed = v.Number("speed");
            if (damage != 20 || speed != 10f) statue.fireballTemplate = FireballTemplate.Tuned(damage, speed);
        });

    /// <summary>A closed gate and, at <c>button</c>, the floor button that opens it.</summary>
    public static readonly PlaceableTemplate Gate = new("Gate",
        [
            LevelField.RequiredVector("button", "where its floor button stands, [x, y] on a floor the ninja reaches before the gate"),
            LevelField.Number("width", 0.6f, "thickness of the blocking body along x").Within(0.2, 3),
            LevelField.Number("height", 3.2f, "height of the opening; the ninja and the guards are 2 tall").Within(2.2, 2 * StructurePlaceables.FloorHeight),
        ],
        (root, v) =>
        {
            var gate = GateTemplate.Build(root, v.Number("width"), v.Number("height"));
            var button = new SceneObject("Gate button", root.Transform.Parent);
            button.Transform.LocalPosition = v.Vector("button");
            GateTemplate.BuildButton(button, gate);
        });

    public static readonly PlaceableTemplate HealthPower = new("HealthPower",
        [LevelField.Integer("hpAmount", HealAmount, "health given, never above the maximum").Within(1, 10_000)],
        (root, v) => PickupTemplate.Build(root, v.Integer("hpAmount")));

    public static readonly PlaceableTemplate Debris = new("Debris",
        [
            LevelField.Integer("count", 6, "blocks in the heap").Within(1, 24),
            LevelField.Number("size", 0.45f, "edge of a block").Within(0.1, 1.5),
            LevelField.Choice("material", "stone", ["stone", "wood"]),
        ],
        (root, v) => DebrisHeap(root, v.Integer("count"), v.Number("size"), v.Text("material") == "wood" ? HazardPalette.DebrisWood : HazardPalette.DebrisStone));

    /// <summary>A heap of blocks standing on the floor, stacked in rows of up to three, each flying its own way.</summary>
    static void DebrisHeap(SceneObject root, int count, float size, Nightstep.Engine.Rendering.Material material)
    {
        var seedBase = (int)(root.Transform.LocalPosition.X * 7f) ^ (int)(root.Transform.LocalPosition.Y * 13f);
        for (var i = 0; i < count; i++)
        {
            var row = i / 3;
            var column = i % 3 - 1;
            var at = new Vector3(column * size * 1.05f + (row % 2) * size * 0.5f, size * (row + 0.5f), 0f);
            DebrisPieces.Add(root.Transform, "Block " + i, at, new Vector3(size), material, seedBase * 31 + i * 7919 + 1);
        }
    }

    public static IEnumerable<PlaceableTemplate> All => [Statue, Gate, HealthPower, Debris];
}
