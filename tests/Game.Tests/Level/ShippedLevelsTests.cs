/*
 * Checks the level files that come with the game, and the rules LevelValidator uses to decide
 * whether a level can be finished. Each test parses JSON, either from the content folder or
 * written inline, and passes it to LevelValidator.Check with the floor height; an empty list means
 * playable, otherwise each problem is a message. The validator works on files that parsed, so the
 * last test covers entries that LevelFile.Parse already refuses. The constructor must register the
 * placeables first, because parsing looks up templates and their fields.
 */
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
        // Runs before a test instance exists, so it finds the folder from the program's own
        // directory and passes on only file names. Sorting is by text, which puts "Level 10.json"
        // before "Level 2.json"; that affects only the order of the cases.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Levels"), "Level *.json").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_shipped_level_is_valid_and_playable(string file)
    {
        var level = LevelFile.Read(Resources.ContentPath("Levels/" + file));
        // From the level that teaches the shuriken on, a level may be passed with its teleport.
        var number = int.Parse(Path.GetFileNameWithoutExtension(file)["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The teleport is allowed only from ShurikenLevel on, so an earlier level must be passable
        // on foot.
        Assert.Empty(LevelValidator.Check(level, StructurePlaceables.FloorHeight, teleport: number >= LevelScene.ShurikenLevel));
    }

    public static TheoryData<float, float, bool, bool> GalleryCases => new()
    {
        // The gallery's middle (x, height), the teleport in hand, whether its guard can be reached.
        { 2f, 4.6f, false, false },
        { 2f, 4.6f, true, true },
        // Two floors up: out of one throw's reach.
        { 2f, 9.2f, true, false },
        // One floor up, but far beyond the end of the floor below.
        { 40f, 4.6f, true, false },
    };

    [Theory, MemberData(nameof(GalleryCases))]
    public void A_floor_no_stairs_reach_needs_the_teleport_and_must_be_within_a_throw(float x, float y, bool teleport, bool reachable)
    {
        // The invariant culture keeps the decimal point. With a comma, 4.6 would turn into two
        // array elements and change the position.
        var at = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{x}, {y}]");
        var json = $$"""
            { "objects": [
                { "template": "Floor", "position": [0, 0], "fields": { "width": 20 } },
                { "template": "Floor", "position": {{at}}, "fields": { "width": 12 } },
                { "template": "Ninja", "position": [-8, 0] },
                { "template": "Guard", "position": {{at}} } ] }
            """;
        var problems = LevelValidator.Check(LevelFile.Parse(json, "Level 9.json"), StructurePlaceables.FloorHeight, teleport);
        // Looks only at reachability, so other complaints about these bare levels do not count.
        // The guard is reachable exactly when no message says "cannot reach".
        Assert.Equal(reachable, !problems.Any(p => p.Contains("cannot reach")));
    }

    [Fact]
    public void A_wall_is_passed_by_the_floor_above_it()
    {
        // The wall at x = 0 parts the ninja at -8 from the guard at 8. The way round is up the
        // stairs at -6, along the upper floor, and down the stairs at 6.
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
    public void Every_level_the_game_plays_is_shipped()
    {
        // Names the first missing number. The count below may exceed LevelCount, since extra level
        // files are allowed.
        for (var n = 1; n <= LevelScene.LevelCount; n++) Assert.True(File.Exists(Resources.ContentPath($"Levels/Level {n}.json")), $"Level {n}.json is missing");
        Assert.True(Directory.GetFiles(Resources.ContentPath("Levels"), "Level *.json").Length >= LevelScene.LevelCount);
    }

    /// <summary>
    /// Each row breaks a rule and gives part of the expected message. The stairs at x = 9 span 6.6
    /// to 11.4, or 2.4 to each side; those of width 4 at x = 4 span 0.8 to 7.2, so a flight is
    /// longer than its width. The statue at 13 has 2 of floor because a floor of width 30 ends at
    /// 15. Beside a wall 2 away it has 1.7, 0.3 less than the distance between the two positions.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Guard", "position": [0, 0] } ] }""", "exactly one Ninja")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] } ] }""", "no opponent")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [30, 0] } ] }""", "does not stand on a floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [0, 4.6] } ] }""", "cannot reach")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [0, 0], "fields": { "route": [[2, 4.6]] } } ] }""", "another floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [2, 0] }, { "template": "Stairs", "position": [5, 0] } ] }""", "at its head")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [2, 4.6] }, { "template": "Stairs", "position": [9, 0] } ] }""", "along its whole flight (x 6.6 to 11.4)")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 40 } }, { "template": "Floor", "position": [-5, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [2, 4.6] }, { "template": "Stairs", "position": [4, 0], "fields": { "width": 4 } } ] }""", "along its whole flight (x 0.8 to 7.2)")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 20 } }, { "template": "Wall", "position": [0, 0] }, { "template": "Ninja", "position": [-5, 0] }, { "template": "Guard", "position": [5, 0] } ] }""", "cannot reach")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 20 } }, { "template": "Wall", "position": [0, 0] }, { "template": "Ninja", "position": [-5, 0] }, { "template": "Guard", "position": [-5, 0], "fields": { "route": [[-8, 0], [5, 0]] } } ] }""", "beyond a wall")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Ninja", "position": [-10, 0] }, { "template": "Gate", "position": [0, 0], "fields": { "button": [5, 0] } }, { "template": "Guard", "position": [8, 0] } ] }""", "cannot be reached before the gate")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Ninja", "position": [-10, 0] }, { "template": "Gate", "position": [0, 0], "fields": { "button": [5, 0] } }, { "template": "Guard", "position": [8, 0] } ] }""", "entry 3 (Guard): stands on a floor the ninja cannot reach")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Ninja", "position": [-10, 0] }, { "template": "Gate", "position": [0, 0], "fields": { "button": [5, 3] } }, { "template": "Guard", "position": [8, 0] } ] }""", "is not on a floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Ninja", "position": [-10, 0] }, { "template": "Statue", "position": [5, 0] } ] }""", "out of the play plane")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Ninja", "position": [-10, 0] }, { "template": "Statue", "position": [13, 0], "rotation": [0, 90, 0] } ] }""", "only 2 of floor in front of it")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Ninja", "position": [-10, 0] }, { "template": "Wall", "position": [3, 0] }, { "template": "Statue", "position": [5, 0], "rotation": [0, -90, 0] } ] }""", "only 1.7 of floor")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Floor", "position": [0, 4.6] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Statue", "position": [0, 4.6], "rotation": [0, 90, 0] } ] }""", "entry 3 (Statue): stands on a floor the ninja cannot reach")]
    [InlineData("""{ "objects": [ { "template": "Floor", "position": [0, 0] }, { "template": "Ninja", "position": [0, 0] }, { "template": "Guard", "position": [2, 0] }, { "template": "HealthPower", "position": [4, 2] } ] }""", "(HealthPower): does not stand on a floor")]
    public void The_validator_names_what_makes_a_level_unplayable(string json, string problem)
    {
        // The two gate rows with the button at [5, 0] use the same level and expect different
        // messages, so the validator must go on after the first problem and report both. The text
        // and the level's name have to be in the same message.
        var problems = LevelValidator.Check(LevelFile.Parse(json, "Level 9.json"), StructurePlaceables.FloorHeight);
        Assert.Contains(problems, p => p.Contains(problem) && p.Contains("Level 9"));
    }

    /// <summary>
    /// Levels that look blocked but can be finished in the right order. In the second, the button
    /// at -10 opens the gate at -5, which gives access to the button at 0 and so through the gate
    /// at 5 to the guard at 12. In the third, the stairs at -8 lead to the button above, on the
    /// ninja's side of the gate at 0.
    /// </summary>
    public static TheoryData<string> Playable => new()
    {
        // A statue alone is an opponent.
        """{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Ninja", "position": [-10, 0] }, { "template": "Statue", "position": [5, 0], "rotation": [0, -90, 0] } ] }""",
        // The second gate's button lies behind the first gate, whose button is on the ninja's side.
        """{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 40 } }, { "template": "Ninja", "position": [-15, 0] }, { "template": "Gate", "position": [-5, 0], "fields": { "button": [-10, 0] } }, { "template": "Gate", "position": [5, 0], "fields": { "button": [0, 0] } }, { "template": "Guard", "position": [12, 0] } ] }""",
        // A button upstairs opens the gate below.
        """{ "objects": [ { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } }, { "template": "Floor", "position": [0, 4.6], "fields": { "width": 30 } }, { "template": "Stairs", "position": [-8, 0] }, { "template": "Ninja", "position": [-12, 0] }, { "template": "Gate", "position": [0, 0], "fields": { "button": [-4, 4.6] } }, { "template": "Guard", "position": [8, 0] } ] }""",
    };

    [Theory, MemberData(nameof(Playable))]
    public void Levels_whose_gates_open_in_turn_and_whose_statues_can_be_reached_are_accepted(string json) =>
        Assert.Empty(LevelValidator.Check(LevelFile.Parse(json, "Level 9.json"), StructurePlaceables.FloorHeight));

    /// <summary>
    /// These faults lie in a single entry's fields, so parsing finds them without looking at the
    /// rest of the level; no row needs a floor or a ninja. "button" is required and has no default,
    /// and the last row supplies it so that only the height of 40 is wrong.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Gate", "position": [0, 0] } ] }""", "entry 0 (Gate)", "needs the field \"button\"")]
    [InlineData("""{ "objects": [ { "template": "Statue", "position": [0, 0], "fields": { "health": 0 } } ] }""", "entry 0 (Statue)", "from 1 to 10000")]
    [InlineData("""{ "objects": [ { "template": "HealthPower", "position": [0, 0], "fields": { "hpAmount": 2.5 } } ] }""", "entry 0 (HealthPower)", "whole number")]
    [InlineData("""{ "objects": [ { "template": "Debris", "position": [0, 0], "fields": { "material": "glass" } } ] }""", "entry 0 (Debris)", "one of \"stone\", \"wood\"")]
    [InlineData("""{ "objects": [ { "template": "Gate", "position": [0, 0], "fields": { "button": [1, 0], "height": 40 } } ] }""", "entry 0 (Gate)", "height")]
    public void Bad_hazard_entries_are_rejected_naming_the_file_and_the_entry(string json, string entry, string problem)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "Level 9.json"));
        Assert.Contains("'Level 9.json'", ex.Message);
        Assert.Contains(entry, ex.Message);
        Assert.Contains(problem, ex.Message);
    }
}
