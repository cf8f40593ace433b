/*
 * Exercises reading level JSON into objects: a good file builds its entries, a bad one throws with
 * a message that names the fault, and a bad resource loads as null. The constructor fills the
 * shared PlaceableCatalog with one template, "Walker", whose builder copies the parsed field
 * values into a Probe so that the tests can read them back. xUnit creates the class anew for each
 * test case, so the catalog is filled before each and emptied by Dispose after it.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Level;

namespace Nightstep.Game.Tests.Level;

public class LevelFileTests : FrameworkFixture
{
    /// <summary>
    /// Holds what the Walker builder received. Its own initial values differ from the template's
    /// defaults ("" against "Sword", 0 against 3.5), so a default seen in a test must have come
    /// through the field values.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public float Speed;
        public string Weapon = "";
        public IReadOnlyList<Vector3> Route = [];
    }

    public LevelFileTests()
    {
        // The catalog is static, so it is emptied first; entries left by an earlier test would
        // otherwise mix with Walker.
        PlaceableCatalog.Clear();
        PlaceableCatalog.Register(new PlaceableTemplate("Walker",
            [
                LevelField.Number("speed", 3.5f),
                LevelField.Choice("weapon", "Sword", ["Sword", "Pistol", "Fists"]),
                LevelField.VectorList("route"),
                LevelField.Bool("still", false),
                LevelField.Integer("health", 100).Within(1, 1000),
            ],
            (obj, v) => obj.AddComponent(new Probe { Speed = v.Number("speed"), Weapon = v.Text("weapon"), Route = v.VectorList("route") })));
    }

    public override void Dispose()
    {
        PlaceableCatalog.Clear();
        base.Dispose();
    }

    [Fact]
    public void Entries_build_their_templates_at_their_places_with_defaults_for_missing_fields()
    {
        // The first entry leaves out "speed" and the second has no "fields" at all, which covers
        // both ways to fall back on defaults. Two-number vectors are used on purpose: [4, 1] must
        // become (4, 1, 0).
        var file = LevelFile.Parse("""
            { "objects": [
                { "template": "Walker", "position": [4, 1], "rotation": [0, 90, 0], "fields": { "weapon": "Pistol", "route": [[1, 0], [5, 0, 0]] } },
                { "template": "Walker", "position": [8, 2, 0] } ] }
            """, "Level 9.json");

        var level = file.ToTemplate().Instantiate();

        // The template's name is the file name without its extension.
        Assert.Equal("Level 9", level.Name);
        var probes = new List<Probe>();
        level.GetComponentsInChildren(probes);
        Assert.Equal(2, probes.Count);
        Assert.Equal(("Pistol", 3.5f), (probes[0].Weapon, probes[0].Speed));
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(5, 0, 0)], probes[0].Route);
        Assert.Equal(new Vector3(4, 1, 0), probes[0].Transform.Position);
        Assert.Equal(("Sword", 0), (probes[1].Weapon, probes[1].Route.Count));
    }

    /// <summary>
    /// A null entry marks faults of the whole document, where no entry can be named. In the second
    /// row both entries are bad, and the message must name entry 0, the first.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"template\": \"Flyer\" } ] }", "entry 0", "unknown template")]
    [InlineData("{ \"objects\": [ {}, { \"template\": \"Walker\", \"fields\": { \"sped\": 2 } } ] }", "entry 0", "template")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"fields\": { \"sped\": 2 } } ] }", "entry 0 (Walker)", "unknown field \"sped\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"fields\": { \"speed\": \"fast\" } } ] }", "entry 0 (Walker)", "must be a number")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"fields\": { \"weapon\": \"Bow\" } } ] }", "entry 0 (Walker)", "one of \"Sword\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"fields\": { \"health\": 2.5 } } ] }", "entry 0 (Walker)", "whole number")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"fields\": { \"health\": 2000000000 } } ] }", "entry 0 (Walker)", "from 1 to 1000")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"fields\": { \"route\": [[1], [2, 3]] } } ] }", "entry 0 (Walker)", "list of")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"position\": [1, \"2\"] } ] }", "entry 0 (Walker)", "position")]
    [InlineData("{ \"objects\": [ { \"template\": \"Walker\", \"colour\": \"red\" } ] }", "entry 0 (Walker)", "unknown property")]
    [InlineData("{ \"things\": [] }", null, "\"objects\"")]
    [InlineData("{ \"objects\": [ ", null, "not valid JSON")]
    public void Bad_level_files_are_rejected_naming_the_file_and_the_entry(string json, string? entry, string problem)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "Level 4.json"));
        Assert.Contains("'Level 4.json'", ex.Message);
        if (entry is not null) Assert.Contains(entry, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_malformed_level_resource_is_reported_and_yields_no_template()
    {
        // The file must be on disk before the load, since the content folder is where the resource
        // is looked up.
        Directory.CreateDirectory(Path.Combine(Resources.ContentRoot, "Levels"));
        File.WriteAllText(Path.Combine(Resources.ContentRoot, "Levels", "Level 2.json"), "{ \"objects\": [ { \"template\": \"Nope\" } ] }");
        LevelResources.Install();

        Assert.Null(Resources.Load<Template>("Levels/Level 2"));
        // "Level 3" has no file. It yields null as well, but Assert.Single below allows one error
        // in all, so a missing file must not log one.
        Assert.Null(Resources.Load<Template>("Levels/Level 3"));
        var error = Assert.Single(Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Level 2.json", error.Message);
    }
}
