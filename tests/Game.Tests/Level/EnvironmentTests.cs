/*
 * Builds small levels from level-file text and checks what SkyboxChanger and EnvChanger make of
 * the chosen sky and ground. Build parses the text, instantiates it, records each changeable
 * mesh's material and then steps one frame, so a test can compare before and after. The parser
 * needs the static PlaceableCatalog, which the constructor fills and Dispose empties around each
 * test. Other tests give faulty entries to the parser alone, or put the components together by
 * hand without a level file.
 */
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Level;

namespace Nightstep.Game.Tests.Level;

/// <summary>A level's sky and ground: its level file entry, and what each of the eight combinations shows.</summary>
public class EnvironmentTests : FrameworkFixture
{
    /// <summary>
    /// Template names such as "Floor" and "Environment" have to be registered before
    /// LevelFile.Parse meets them.
    /// </summary>
    public EnvironmentTests() => LevelPlaceables.RegisterAll();

    public override void Dispose()
    {
        // The catalogue is static and would outlive this test, so it is emptied before the host
        // goes.
        PlaceableCatalog.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The entries carry no opening bracket and no trailing comma, so Build can put an Environment
    /// entry in front of them. The backdrop's height of 9.2 is twice the 4.6 at which the second
    /// floor lies.
    /// </summary>
    const string Pieces = """
        { "template": "Backdrop", "position": [0, 0], "fields": { "width": 12, "height": 9.2 } },
        { "template": "Floor", "position": [0, 0], "fields": { "width": 12, "base": 4 } },
        { "template": "Floor", "position": [0, 4.6], "fields": { "width": 12 } },
        { "template": "Wall", "position": [-6, 0] },
        { "template": "Stairs", "position": [-3, 0] },
        { "template": "Lantern", "position": [2, 0] },
        { "template": "Crate", "position": [4, 0] }
        """;

    /// <summary>Builds a level of every structure piece under the given sky and ground, with a sun, and takes its first frame.</summary>
    (SkyboxChanger Changer, Dictionary<EnvChanger, Material> Before) Build(string? environment)
    {
        // The entry ends in a comma because the pieces follow it; with null nothing is inserted
        // and the array starts with the backdrop. Of the three braces, the outer one is literal
        // and the inner two insert the fields.
        var entry = environment is null ? "" : $$"""{ "template": "Environment", "fields": {{{environment}}} },""";
        var level = LevelFile.Parse($$"""{ "objects": [ {{entry}} {{Pieces}} ] }""", "Level 7.json");
        var before = new Dictionary<EnvChanger, Material>();
        Host.Build(() =>
        {
            new SceneObject("Sun").AddComponent<Light>();
            level.ToTemplate().Instantiate();
            return 0;
        });
        // Has to be read before the first frame, in which snow materials replace these.
        foreach (var e in All<EnvChanger>()) before[e] = e.meshRenderer!.SharedMaterial;
        Host.Step();
        return (SkyboxChanger.instance!, before);
    }

    public static TheoryData<Skyboxes, Ground> Combinations()
    {
        // Four skies times two grounds give eight rows. A new enum member gets its rows by itself,
        // but the counts of 4 in the tests below would need changing.
        var data = new TheoryData<Skyboxes, Ground>();
        foreach (var sky in Enum.GetValues<Skyboxes>())
        {
            foreach (var ground in Enum.GetValues<Ground>()) data.Add(sky, ground);
        }
        return data;
    }

    [Theory, MemberData(nameof(Combinations))]
    public void Each_sky_and_ground_shows_its_backdrop_sky_light_and_materials(Skyboxes sky, Ground ground)
    {
        var (changer, before) = Build($"\"sky\": \"{sky}\", \"ground\": \"{ground}\"");
        var snow = ground == Ground.snow;

        // The sky's own mountains and nothing else; the ground's own backdrop.
        for (var i = 0; i < changer.bgMountains.Count; i++) Assert.Equal(i == (int)sky, changer.bgMountains[i]!.ActiveSelf);
        // Mountains and sky materials are looked up by the numeric value of the sky, so both lists
        // must follow the order of Skyboxes. The count matters as well: with an empty list the
        // loop above would check nothing.
        Assert.Equal(4, changer.bgMountains.Count);
        Assert.Equal(snow, changer.snowBG!.ActiveSelf);
        Assert.Equal(!snow, changer.summerBG!.ActiveSelf);

        // The sky material, its ambient light and its sunlight.
        var settings = RenderWorld.Current.Settings;
        Assert.Same(changer.materials[(int)sky], settings.Skybox);
        Assert.Equal(4, changer.materials.Select(m => m.Top).Distinct().Count());
        // The expected ambient light is worked out afresh from the same sky, so no colours are
        // written down here. It differs from the world's settings if the sky was set without
        // updating the ambient light.
        var derived = new RenderSettings { Skybox = settings.Skybox };
        derived.UpdateAmbientFromSky();
        Assert.Equal((derived.AmbientSky, derived.AmbientGround), (settings.AmbientSky, settings.AmbientGround));
        Assert.Equal(settings.Skybox!.SunColor, RenderWorld.Current.Sun!.Color);

        // Snow materials on every changeable mesh, snow decorations, falling snow: all or nothing.
        Assert.True(before.Count > 10, "the pieces have meshes that change on snow");
        // On snow the first entry of the mesh's own snow list is expected; on summer it must be
        // the very same material object as before the frame.
        foreach (var (changerOfMesh, original) in before)
            Assert.Same(snow ? changerOfMesh.snow[0] : original, changerOfMesh.meshRenderer!.SharedMaterial);
        var decorations = All<Snow>();
        Assert.True(decorations.Count >= 6, "floors, walls, crates and rooms carry snow decorations");
        // The visible decoration is the first child of the object that carries Snow, so that child
        // has to stay at index 0.
        Assert.All(decorations, d => Assert.Equal(snow, d.Transform.GetChild(0).SceneObject.ActiveInHierarchy));
        // The snowfall object exists on summer too and merely does not emit. Single throws if
        // there is none or more than one.
        var fall = All<ParticleEffect>().Single(p => p.SceneObject.Name == "Snowfall");
        Assert.Equal(snow, fall.IsEmitting);
    }

    [Fact]
    public void The_skies_light_the_level_differently()
    {
        var ambient = new HashSet<Color>();
        foreach (var sky in SkyLooksForTest())
        {
            var s = new RenderSettings { Skybox = sky };
            s.UpdateAmbientFromSky();
            ambient.Add(s.AmbientSky);
            // The sum of three channels: 0.9 is an average of 0.3 per channel, and 3 is full
            // white.
            Assert.InRange(s.AmbientSky.R + s.AmbientSky.G + s.AmbientSky.B, 0.9f, 3f); // bright enough to see by
        }
        // The set drops equal colours, so four entries mean that no two skies give the same
        // ambient light.
        Assert.Equal(4, ambient.Count);
    }

    /// <summary>
    /// Builds a whole level just to take the four sky materials from its changer.
    /// </summary>
    IReadOnlyList<SkyMaterial> SkyLooksForTest() => Build(null).Changer.materials;

    [Fact]
    public void A_level_without_an_environment_entry_gets_the_day_sky_over_summer()
    {
        var (changer, before) = Build(null);
        Assert.Equal((Skyboxes.day, Ground.summer), (changer.skybox, changer.ground));
        // Index 0 belongs to the day sky, the first in Skyboxes.
        Assert.True(changer.bgMountains[0]!.ActiveSelf);
        Assert.All(before, pair => Assert.Same(pair.Value, pair.Key.meshRenderer!.SharedMaterial));
    }

    /// <summary>
    /// Each row holds the entries, the label of the faulty one and the problem. Entries count from
    /// zero over the whole array, so with a floor between them the second Environment is entry 2.
    /// The messages list the allowed values, so a new sky or ground changes these texts.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Environment", "fields": { "sky": "night" } }""", "entry 0 (Environment)", "\"sky\" must be one of \"day\", \"orange\", \"pink\", \"purple\"")]
    [InlineData("""{ "template": "Environment", "fields": { "ground": "sand" } }""", "entry 0 (Environment)", "\"ground\" must be one of \"summer\", \"snow\"")]
    [InlineData("""{ "template": "Environment", "fields": { "weather": "rain" } }""", "entry 0 (Environment)", "unknown field \"weather\"")]
    [InlineData("""{ "template": "Environment" }, { "template": "Floor" }, { "template": "Environment", "fields": { "ground": "snow" } }""", "entry 2 (Environment)", "second Environment")]
    public void Bad_environment_entries_are_rejected_naming_the_file_and_the_entry(string entries, string entry, string problem)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse($$"""{ "objects": [ {{entries}} ] }""", "Level 7.json"));
        Assert.Contains("'Level 7.json'", ex.Message);
        Assert.Contains(entry, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void An_env_changer_with_no_snow_materials_changes_nothing_even_on_snow_and_a_scene_without_a_changer_counts_as_summer()
    {
        var plain = new Material("Plain");
        MeshRenderer? empty = null, lonely = null;
        Host.Build(() =>
        {
            // The ground is snow here, so the mesh keeps its material only because its EnvChanger
            // has no snow list to take one from.
            new SceneObject("Sky").AddComponent<SkyboxChanger>(c => c.ground = Ground.snow);
            var mesh = new SceneObject("Mesh");
            empty = mesh.AddComponent<MeshRenderer>(r => r.SharedMaterial = plain);
            mesh.AddComponent<EnvChanger>(e => e.meshRenderer = empty);
            return 0;
        });
        Host.Step();
        Assert.Same(plain, empty!.SharedMaterial);

        // The changer must be gone, and its static instance cleared, before the second mesh is
        // built; the frame after the call sees to that.
        SceneObject.Destroy(SkyboxChanger.instance!.SceneObject);
        Host.Step();
        Assert.Null(SkyboxChanger.instance);
        Host.Build(() =>
        {
            var mesh = new SceneObject("Mesh 2");
            lonely = mesh.AddComponent<MeshRenderer>(r => r.SharedMaterial = plain);
            // This mesh does have a snow material, so keeping the plain one comes from the absent
            // changer and not from an empty list.
            mesh.AddComponent<EnvChanger>(e => { e.meshRenderer = lonely; e.snow = [new Material("Snow")]; });
            return 0;
        });
        Host.Step();
        Assert.Same(plain, lonely!.SharedMaterial);
        Assert.Contains(Host.LogCapture.Messages(LogLevel.Warning), m => m.Contains("no SkyboxChanger"));
    }
}
