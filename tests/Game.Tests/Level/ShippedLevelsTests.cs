using Nightstep.Engine;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;

namespace Nightstep.Game.Tests.Level;

public class ShippedLevelsTests : FrameworkFixture
{
    public ShippedLevelsTests()
    {
        UseShippedContent();
        LevelPlaceables.RegisterAll();
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= LevelScene.LevelCount; n++) data.Add(n);
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_shipped_level_is_valid_and_playable(int number)
    {
        var level = LevelFile.Read(Resources.ContentPath($"Levels/Level {number}.json"));
        Assert.Empty(LevelValidator.Check(level, StructurePlaceables.FloorHeight));
    }

    [Fact]
    public void A_wall_is_passed_by_the_floor_above_it()
    {
        const string json = """
            { "objects": [
                { "template": "Floor", "position": [0, 0], "fields": { "width": 20 } },
                { "template": "Floor", "position": [0, 4.6], "fields": { "width": 20 } },
                { "template": "Wall", "position": [0, 0] },
                { "template": "Wall", "position": [0, 6.4], "fields": { "height": 2 } },
                { "template": "Stairs", "position": [-6, 0] }, { "template": "Stairs", "position": [6, 0] },
                { "template": "Ninja", "position": [-8, 0] }, { "template": "Guard", "position": [8, 0] } ] }
            """;
        // The second wall hangs 1.8 above the upper floor: the way along it stays open.
        Assert.Empty(LevelValidator.Check(LevelFile.Parse(json, "Level 9.json"), StructurePlaceables.FloorHeight));
    }

    [Fact]
    public void The_level_count_matches_the_shipped_files()
    {
        var files = Directory.GetFiles(Resources.ContentPath("Levels"), "Level *.json");
        Assert.Equal(LevelScene.LevelCount, files.Length);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Guard", "position": [0, 0] } ] }""", "exactly one Ninja")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] } ] }""", "no opponent")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [30, 0] } ] }""", "does not stand on a floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [0, 4.6] } ] }""", "cannot reach")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [0, 0], "fields": { "route": [[2, 4.6]] } } ] }""", "another floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [2, 0] }, { "template": "Stairs", "position": [5, 0] } ] }""", "at its head")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 20 } }, { "template": "Wall", "position": [0, 0] }, { "template": "Ninja", "position": [-5, 0] }, { "template": "Guard", "position": [5, 0] } ] }""", "cannot reach")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 20 } }, { "template": "Wall", "position": [0, 0] }, { "template": "Ninja", "position": [-5, 0] }, { "template": "Guard", "position": [-5, 0], "fields": { "route": [[-8, 0], [5, 0]] } } ] }""", "beyond a wall")]
    public void The_validator_names_what_makes_a_level_unplayable(string json, string problem)
    {
        var problems = LevelValidator.Check(LevelFile.Parse(json, "Level 9.json"), StructurePlaceables.FloorHeight);
        Assert.Contains(problems, p => p.Contains(problem) && p.Contains("Level 9"));
    }
}
