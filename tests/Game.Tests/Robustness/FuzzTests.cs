/*
 * Feeds seeded damage from Mutator to the save, settings, text style and level loaders, and checks
 * that each either yields values within range or refuses with a message. Each runs a check over
 * consecutive seeds and turns an escaped exception into a failure that names its seed, so one case
 * can be repeated alone. Playable damaged levels are also built and stepped in the host, and a
 * smaller set of seeds takes the whole game through start-up to the menu.
 */
using Nightstep.Engine;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Robustness;

/// <summary>
/// Thousands of damaged save, settings and level files, each from a seed printed with any failure: none may
/// throw past the loaders, hang, or leave a value outside its range; damaged settings never freeze start-up.
/// </summary>
public class FuzzTests : FrameworkFixture
{
    const int Cases = 3000;
    const int Seed = 20_261_224;

    /// <summary>
    /// Reads from the content folder beside the test binaries, not from Resources.ContentRoot,
    /// which tests may point elsewhere.
    /// </summary>
    static string Shipped(string relative) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", relative));

    static void Each(int cases, Action<int> check)
    {
        for (var i = 0; i < cases; i++)
        {
            var seed = Seed + i;
            // Assertion failures pass through untouched, so they show a seed only where the
            // check's own message includes it. Other exceptions are wrapped, since one that gets
            // past a loader is itself the failure.
            try { check(seed); }
            catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}: {ex.GetType().Name} escaped: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    [Fact]
    public void Damaged_save_files_always_load_into_a_usable_record_and_are_never_lost()
    {
        var good = SaveFile.Encode(new SaveData { levelStarts = 30, level = 12, coins = 4500, gems = 9, shurikenTutorial = 1, tutorialEnd = 1 });
        Each(Cases, seed =>
        {
            var damaged = Mutator.Bytes(good, seed);
            File.WriteAllBytes(SavePath, damaged);
            // Cleared for each case, so that a warning found below belongs to this file and not to
            // an earlier seed.
            Host.LogCapture.Clear();

            SA.Hide.LoadSaveData();

            var d = SA.SaveData;
            Assert.True(d.level is >= 0 and <= SaveLimits.MaxLevel && d.coins >= 0 && d.gems >= 0 && d.levelStarts >= 0, $"seed {seed}: a counter is out of range");
            var kept = Directory.GetFiles(DataDir, "save.data.bad*");
            // Two things count as a complaint: a Warning entry that mentions "damaged", or an
            // entry of any level that says "could not be read".
            var warned = Host.LogCapture.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("damaged") || e.Message.Contains("could not be read"));
            // A damaged file is moved or copied aside whole; a file read without complaint stays where it was.
            if (warned) Assert.True(kept.Length == 1 && File.ReadAllBytes(kept[0]).SequenceEqual(damaged), $"seed {seed}: the damaged file was not kept aside whole");
            // The next case expects exactly one file set aside, so this one's must be gone first.
            foreach (var k in kept) File.Delete(k);
            Notices.Reset();
        });
    }

    [Fact]
    public void Damaged_settings_files_always_give_settings_within_their_ranges()
    {
        var shipped = Shipped("SettingsData.json");
        var styles = Path.Combine(AppContext.BaseDirectory, "content");
        Each(Cases, seed =>
        {
            var warnings = new List<string>();
            var s = SettingsFile.Parse(Mutator.Json(shipped, seed), "SettingsData.json", name => SettingsFile.StylePath(styles, name), warnings);

            Assert.True(s.otherSettings.fadeTime is >= 0 and <= SettingsFile.MaxFadeSeconds, $"seed {seed}: fadeTime {s.otherSettings.fadeTime}");
            Assert.True(s.otherSettings.imageFadeInTime is >= 0 and <= SettingsFile.MaxFadeSeconds, $"seed {seed}: imageFadeInTime");
            Assert.True(Enum.IsDefined(s.loadSettings.loadingType) && Enum.IsDefined(s.loadSettings.loadingStyle) && Enum.IsDefined(s.releaseSettings.buildType), $"seed {seed}: an enum out of range");
            var c = s.loadSettings.loadingColor;
            // The pattern also fails for NaN, which compares false with both bounds.
            Assert.True(new[] { c.R, c.G, c.B, c.A }.All(v => v is >= 0 and <= 1), $"seed {seed}: loadingColor {c}");
            Assert.NotNull(s.uiSettings.levelText);
            // The mutator inserts escape characters, and a warning that quotes the file must not
            // pass them on to a terminal.
            Assert.All(warnings, w => Assert.DoesNotContain('\u001b', w));
        });
    }

    [Fact]
    public void Damaged_text_style_files_always_read_or_are_refused_with_a_warning()
    {
        var shipped = Shipped("TextSettingsData.json");
        var path = Path.Combine(DataDir, "Styles.json");
        Each(Cases / 3, seed =>
        {
            File.WriteAllText(path, Mutator.Json(shipped, seed));
            var warnings = new List<string>();
            var table = SettingsFile.ReadTextStyles(path, warnings);
            // A null table means the file was refused, which needs at least one warning. In a
            // table that was read, a style may lack fontSettings, but a scale that is present must
            // lie in 0.1 to 10.
            if (table is null) Assert.NotEmpty(warnings);
            else Assert.All(new[] { table.t1, table.t2, table.t3, table.t4, table.b1 }, t => Assert.True(t.fontSettings is null || t.fontSettings.fontScaleSize is >= 0.1f and <= 10f, $"seed {seed}"));
        });
    }

    [Fact]
    public void Damaged_level_files_are_refused_by_name_or_validate_and_build_completely()
    {
        // The placeables must be registered before a level can be turned into a template and
        // built.
        LevelPlaceables.RegisterAll();
        // Sorted because GetFiles promises no order; without it the same seed could pick another
        // level on another machine.
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Levels"), "Level *.json").Order().Select(File.ReadAllText).ToArray();
        var built = 0;
        Each(Cases, seed =>
        {
            var json = Mutator.Json(shipped[seed % shipped.Length], seed);
            LevelFile level;
            // LevelFileException is the one accepted refusal; any other exception goes on to Each
            // and fails the seed.
            try { level = LevelFile.Parse(json, "Level 1.json"); }
            catch (LevelFileException ex)
            {
                Assert.Contains("'Level 1.json'", ex.Message);
                Assert.DoesNotContain('\u001b', ex.Message);
                return;
            }
            // Of 3000 consecutive seeds exactly 300 divide by ten, so at most 300 levels are
            // built; the rest end after parsing and validation.
            if (LevelValidator.Check(level, StructurePlaceables.FloorHeight).Count > 0 || seed % 10 != 0) return;
            // Every tenth playable one is built and run for a moment.
            var root = Host.Build(() => level.ToTemplate().Instantiate());
            Host.Step(3);
            SceneObject.Destroy(root);
            // Stepping once more after Destroy keeps any trouble from the removal inside this
            // seed's case.
            Host.Step();
            built++;
        });
        // Without this count the test could pass with no level ever built.
        Assert.True(built > 0, "no damaged level was playable, so none was built");
    }

    /// <summary>
    /// Twelve seeds 7919 apart: the second is 20269143, already outside the range that Each covers.
    /// </summary>
    public static TheoryData<int> StartUpSeeds => [.. Enumerable.Range(0, 12).Select(i => Seed + 7919 * i)];

    [Theory]
    [MemberData(nameof(StartUpSeeds))]
    public void Start_up_with_damaged_settings_always_reaches_the_menu(int seed)
    {
        Directory.CreateDirectory(Resources.ContentRoot);
        // Damage aimed at start-up: the loading fields get the extreme values.
        var settings = Mutator.Json("""{ "loadSettings": { "loadingType": 0, "loadingStyle": 1, "loadingColor": [0, 0, 0, 1] }, "otherSettings": { "fadeTime": 0.375, "imageFadeInTime": 0.25 } }""", seed);
        // Written before StartToMenu, since the settings have to be in place when the game starts.
        File.WriteAllText(Path.Combine(Resources.ContentRoot, "SettingsData.json"), settings);
        StartToMenu();
        Assert.Equal(1, Host.Runtime.Scenes.ActiveSceneIndex);
    }
}
