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

    /// <summary>Every level file shipped, the played ones and any beyond the played list (demonstration levels).</summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Levels"), "Level *.json").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_shipped_level_is_valid_and_playable(string file)
    {
        var level = LevelFile.Read(Resources.ContentPath("Levels/" + file));
        Assert.Empty(LevelValidator.Check(level, StructurePlaceables.FloorHeight));
    }

    [Fact]
    public void Every_level_the_game_plays_is_shipped()
    {
        for (var n = 1; n <= LevelScene.LevelCount; n++) Assert.True(File.Exists(Resources.ContentPath($"Levels/Level {n}.json")), $"Level {n}.json is missing");
        Assert.True(Directory.GetFiles(Resources.ContentPath("Levels"), "Level *.json").Length >= LevelScene.LevelCount);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Guard", "position": [0, 0] } ] }""", "exactly one Ninja")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] } ] }""", "no opponent")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [30, 0] } ] }""", "does not stand on a floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [0, 4.6] } ] }""", "cannot reach")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [0, 0], "fields": { "route": [[2, 4.6]] } } ] }""", "another floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [2, 0] }, { "template": "Stairs", "position": [5, 0] } ] }""", "at its head")]
    public void The_validator_names_what_makes_a_level_unplayable(string json, string problem)
    {
        var problems = LevelValidator.Check(LevelFile.Parse(json, "Level 9.json"), StructurePlaceables.FloorHeight);
        Assert.Contains(problems, p => p.Contains(problem) && p.Contains("Level 9"));
    }
}
