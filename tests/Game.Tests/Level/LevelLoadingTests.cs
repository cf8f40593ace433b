/*
 * Checks that a level which is missing, invalid or unbuildable is refused with a clear message,
 * and that a good one starts. The first tests write "Level 1.json" into the content folder, drive
 * the game from the menu with a tap, and look at the banner, the log and the saved data. The later
 * ones register the game's real placeables and call LevelFile.Parse directly, to check ranges,
 * limits, build failures and escaping. JSON is put together from shared fragments, and an entry's
 * place in the list decides the index expected in the message.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Content.UI;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Level;

/// <summary>The game plays only levels that load, validate and build; any other is named on screen and never started.</summary>
public class LevelLoadingTests : FrameworkFixture
{
    string LevelsFolder => Path.Combine(Resources.ContentRoot, "Levels");

    /// <summary>
    /// Creates the folder, then hands the path of "Level 1.json" to the callback, which decides
    /// what to put there: a file, a folder of that name, or nothing.
    /// </summary>
    void WriteLevels(Action<string> write)
    {
        Directory.CreateDirectory(LevelsFolder);
        write(Path.Combine(LevelsFolder, "Level 1.json"));
    }

    /// <summary>
    /// These three are JSON objects spliced into an "objects" array. Listed as Floor, Ninja, Guard
    /// they take entries 0 to 2, so a piece added after them is entry 3.
    /// </summary>
    const string Floor = """{ "template": "Floor", "position": [0, 0], "fields": { "width": 40 } }""";
    const string Ninja = """{ "template": "Ninja", "position": [-10, 0] }""";
    const string Guard = """{ "template": "Guard", "position": [10, 0] }""";

    /// <summary>
    /// Each row gives a label for failure output, an action that prepares the level's path, and a
    /// piece of text the player and the log must both show.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Unplayable => new()
    {
        { "missing", _ => { }, "is missing" },
        { "a folder", path => Directory.CreateDirectory(path), "folder" },
        { "no ninja", path => File.WriteAllText(path, $$"""{ "objects": [ {{Floor}}, {{Guard}} ] }"""), "needs exactly one Ninja" },
        { "no opponent", path => File.WriteAllText(path, $$"""{ "objects": [ {{Floor}}, {{Ninja}} ] }"""), "no opponent" },
        { "a negative wall", path => File.WriteAllText(path, $$"""{ "objects": [ {{Floor}}, {{Ninja}}, {{Guard}}, { "template": "Wall", "fields": { "width": -1 } } ] }"""), "entry 3 (Wall)" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_level_that_fails_is_named_on_screen_and_in_the_log_and_never_started(string what, Action<string> make, string problem)
    {
        // The level is written before the game starts, so that it is in place whenever the game
        // first looks at it.
        WriteLevels(make);

        StartToMenu();
        Host.Tap(new Vector2(270, 600));
        Host.Step(5);

        // The label is passed as the assertion's message, because the row's delegate says little
        // in a test report.
        Assert.False(SA.IsGame, what);
        Assert.Equal(0, SA.SaveData.levelStarts);
        Assert.Null(LevelSpawnManager.currentLevel);
        var banner = Named(NoticeBannerUi.Name);
        Assert.True(banner.ActiveInHierarchy);
        var message = banner.GetComponentInChildren<Text>()!.Value;
        Assert.StartsWith("LEVEL 1 CANNOT BE PLAYED\nLevel 1.json", message);
        Assert.Contains(problem, message);
        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Level 1.json") && e.Message.Contains(problem));
        // Besides the state checks, the log must hold no "level_start" line, so a refused level is
        // not counted as an attempt there either.
        Assert.DoesNotContain(Host.LogCapture.Entries, e => e.Message.StartsWith("level_start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_playable_level_shows_no_notice_and_starts()
    {
        WriteLevels(path => File.WriteAllText(path, $$"""{ "objects": [ {{Floor}}, {{Ninja}}, {{Guard}} ] }"""));
        StartToMenu();
        // The same tap as in the failing cases, so the only difference between the two tests is
        // the level file.
        Host.Tap(new Vector2(270, 600));
        Assert.True(SA.IsGame);
        Assert.False(Named(NoticeBannerUi.Name).ActiveInHierarchy);
    }

    /// <summary>
    /// Pairs one out-of-range entry with the quoted name of the field at fault. The values cover
    /// negative, zero and huge numbers, up to 3.4e38, which lies just inside the range of a float.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { """{ "template": "Wall", "fields": { "width": -0.5 } }""", "\"width\"" },
        { """{ "template": "Wall", "fields": { "height": 1e9 } }""", "\"height\"" },
        { """{ "template": "Stairs", "fields": { "width": 3.4e38 } }""", "\"width\"" },
        { """{ "template": "Backdrop", "fields": { "width": -20 } }""", "\"width\"" },
        { """{ "template": "Crate", "fields": { "size": 0 } }""", "\"size\"" },
        { """{ "template": "Floor", "fields": { "base": -3 } }""", "\"base\"" },
        { """{ "template": "Floor", "position": [1e6, 0] }""", "\"position\"" },
        { """{ "template": "Guard", "fields": { "route": [[1e30, 0]] } }""", "\"route\"" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Sizes_and_places_outside_their_ranges_are_errors_naming_the_file_entry_and_field(string entry, string field)
    {
        LevelPlaceables.RegisterAll();
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse($$"""{ "objects": [ {{Floor}}, {{entry}} ] }""", "Level 5.json"));
        // The valid Floor is entry 0, so the bad piece is entry 1.
        Assert.Contains("'Level 5.json', entry 1", ex.Message);
        Assert.Contains(field, ex.Message);
        // Only messages about a position or route must contain "±". For the others the expression
        // compares the sign with itself and passes.
        Assert.Contains("±", ex.Message.Contains("position") || ex.Message.Contains("route") ? ex.Message : "±");
    }

    [Fact]
    public void Every_number_a_level_piece_takes_has_a_range()
    {
        LevelPlaceables.RegisterAll();
        // Lists number and integer fields with an infinite or NaN bound as "Template.field", so a
        // failure shows which pieces lack a range. The "or" belongs to the type pattern and is
        // evaluated before the "&&", so the bounds test applies to both kinds.
        var unbounded = PlaceableCatalog.All
            .SelectMany(t => t.Fields.Where(f => f.Kind is LevelFieldKind.Number or LevelFieldKind.Integer && !(double.IsFinite(f.Min) && double.IsFinite(f.Max)))
                .Select(f => $"{t.Name}.{f.Name}"))
            .ToList();
        Assert.Empty(unbounded);
    }

    [Fact]
    public void A_level_has_an_upper_bound_on_its_pieces()
    {
        LevelPlaceables.RegisterAll();
        // One entry more than the limit, the smallest count that must be refused.
        var lanterns = string.Join(", ", Enumerable.Repeat("""{ "template": "Lantern" }""", LevelFile.MaxEntries + 1));
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse($$"""{ "objects": [ {{lanterns}} ] }""", "Level 6.json"));
        Assert.Contains($"more than the {LevelFile.MaxEntries}", ex.Message);
    }

    [Fact]
    public void A_piece_that_fails_to_build_takes_the_whole_level_with_it()
    {
        LevelPlaceables.RegisterAll();
        // The name is known and it takes no fields, so parsing succeeds; the exception comes only
        // when the template is instantiated.
        PlaceableCatalog.Register(new PlaceableTemplate("Breaker", [], (_, _) => throw new InvalidOperationException("no such mesh")));
        try
        {
            var level = LevelFile.Parse($$"""{ "objects": [ {{Floor}}, {{Ninja}}, {{Guard}}, { "template": "Breaker" } ] }""", "Level 7.json");
            var ex = Assert.Throws<LevelFileException>(() => Host.Build(() => level.ToTemplate().Instantiate()));
            Assert.Contains("entry 3 (Breaker)", ex.Message);
            // One step is run before looking at the roots. A "Level 7" root may still be listed as
            // long as it is marked destroyed, so the floor, ninja and guard built earlier must not
            // survive.
            Host.Step();
            Assert.DoesNotContain(Host.Objects.Roots, r => r.Name == "Level 7" && !r.IsDestroyed);
        }
        finally
        {
            // Runs even when an assertion fails, because the static catalog would otherwise keep
            // "Breaker" for later tests.
            PlaceableCatalog.Clear();
        }
    }

    [Fact]
    public void Control_characters_from_a_level_file_are_escaped_in_messages()
    {
        LevelPlaceables.RegisterAll();
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("""{ "objects": [ { "template": "\u001b[2J\u001b[31mFloor\r\n" } ] }""", "Level 8.json"));
        Assert.DoesNotContain('\u001b', ex.Message);
        Assert.DoesNotContain('\r', ex.Message);
        Assert.Contains("\\u001B[2J", ex.Message);
    }
}
