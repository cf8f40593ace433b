/*
 * Writes small JSON files into the content folder, runs SA.Hide.LoadSettings and checks that
 * damage stays local. A bad field, section or style file falls back to its default and gives a
 * warning, while neighbouring values are still taken over. The tests cover the fields of
 * SettingsData.json, a complete start-up with damaged values, and the separate text style file
 * with the limits on where it may lie. WriteContent must run before the settings are loaded.
 */
using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

/// <summary>A damaged field of the settings file costs that field only: a warning names the file and the field, and it keeps its default.</summary>
public class SettingsRangeTests : FrameworkFixture
{
    /// <summary>
    /// Each row gives the damaged JSON section, the path the warning must name and a check of the
    /// default. The value 1e39 is beyond the range of a float, while 1e9 fits in one and is refused
    /// by the field's own limit. The colour "#-1234567" has eight characters after the sign, like a
    /// colour with alpha, but the minus is no hex digit. The last row replaces a whole section, so
    /// all of it falls back.
    /// </summary>
    public static TheoryData<string, string, Func<SettingsData, bool>> DamagedFields => new()
    {
        { "\"otherSettings\": { \"fadeTime\": 1e39 }", "otherSettings.fadeTime", s => s.otherSettings.fadeTime == 0.375f },
        { "\"otherSettings\": { \"fadeTime\": 1e9 }", "otherSettings.fadeTime", s => s.otherSettings.fadeTime == 0.375f },
        { "\"otherSettings\": { \"fadeTime\": -1 }", "otherSettings.fadeTime", s => s.otherSettings.fadeTime == 0.375f },
        { "\"otherSettings\": { \"imageFadeInTime\": \"slow\" }", "otherSettings.imageFadeInTime", s => s.otherSettings.imageFadeInTime == 0.25f },
        { "\"loadSettings\": { \"loadingType\": 7 }", "loadSettings.loadingType", s => s.loadSettings.loadingType == LoadingType.directly },
        { "\"loadSettings\": { \"loadingType\": -1 }", "loadSettings.loadingType", s => s.loadSettings.loadingType == LoadingType.directly },
        { "\"loadSettings\": { \"loadingType\": \"7\" }", "loadSettings.loadingType", s => s.loadSettings.loadingType == LoadingType.directly },
        { "\"loadSettings\": { \"loadingType\": 0.5 }", "loadSettings.loadingType", s => s.loadSettings.loadingType == LoadingType.directly },
        { "\"loadSettings\": { \"loadingColor\": \"#-1234567\" }", "loadSettings.loadingColor", s => s.loadSettings.loadingColor == new Color(0, 0, 0, 1) },
        { "\"loadSettings\": { \"loadingColor\": [2, 0, 0] }", "loadSettings.loadingColor", s => s.loadSettings.loadingColor == new Color(0, 0, 0, 1) },
        { "\"loadSettings\": { \"loadSaveData\": \"no\" }", "loadSettings.loadSaveData", s => s.loadSettings.loadSaveData },
        { "\"releaseSettings\": { \"buildType\": \"beta\" }", "releaseSettings.buildType", s => s.releaseSettings.buildType == BuildType.development },
        { "\"uiSettings\": { \"levelFailedText\": 12 }", "uiSettings.levelFailedText", s => s.uiSettings.levelFailedText == "FAILED!" },
        { "\"uiSettings\": { \"levelCompletedText\": \"" + new string('W', 300) + "\" }", "uiSettings.levelCompletedText", s => s.uiSettings.levelCompletedText == "COMPLETED!" },
        { "\"otherSettings\": 3", "otherSettings", s => s.otherSettings.fadeTime == 0.375f },
    };

    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void A_field_out_of_range_or_malformed_takes_its_default_and_the_rest_of_the_file_stays(string damaged, string field, Func<SettingsData, bool> defaulted)
    {
        // When the damaged part is itself a uiSettings or loadSettings section, that name occurs
        // twice in the JSON. Both occurrences must be applied: if the later one simply replaced
        // the earlier, the damaged field would go unseen and the expected warning would be
        // missing.
        WriteContent("SettingsData.json", $$"""{ {{damaged}}, "uiSettings": { "levelText": "STAGE" }, "loadSettings": { "loadingStyle": "loadingScreen" } }""");

        SA.Hide.LoadSettings();

        Assert.True(defaulted(SA.Settings), $"{field} did not keep its default");
        Assert.Equal("STAGE", SA.Settings.uiSettings.levelText);
        Assert.Equal(LoadingStyle.loadingScreen, SA.Settings.loadSettings.loadingStyle);
        // Counts entries of all levels, so the damaged field may cause one message and nothing
        // else.
        var warning = Assert.Single(Host.LogCapture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("SettingsData.json", warning.Message);
        Assert.Contains(field, warning.Message);
    }

    /// <summary>
    /// These values could affect how long or in what way loading runs, so here the whole start-up
    /// is played through, not just the parsing.
    /// </summary>
    [Theory]
    [InlineData("\"otherSettings\": { \"fadeTime\": 1e39 }")]
    [InlineData("\"otherSettings\": { \"fadeTime\": 1e9 }")]
    [InlineData("\"loadSettings\": { \"loadingType\": 7, \"loadingStyle\": \"loadingScreen\" }")]
    [InlineData("\"loadSettings\": { \"loadingType\": -1, \"loadingStyle\": \"loadingScreen\" }")]
    [InlineData("\"loadSettings\": { \"loadingColor\": \"#-1234567\" }")]
    public void Damaged_settings_never_hold_start_up_on_the_loading_screen(string damaged)
    {
        WriteContent("SettingsData.json", $$"""{ {{damaged}} }""");
        StartToMenu();
        Assert.Equal(1, Host.Runtime.Scenes.ActiveSceneIndex);
        // A count above zero would mean that an operation is still holding the loading screen.
        Assert.True(LoadScript._loadOperation <= 0);
    }

    /// <summary>
    /// Null means that no style file is written at all. The other rows are JSON that breaks off and
    /// valid JSON of the wrong kind, an array instead of an object.
    /// </summary>
    public static TheoryData<string?, string> DamagedStyleFiles => new()
    {
        { null, "Styles.json" },
        { "{ \"t1\": ", "Styles.json" },
        { "[1, 2, 3]", "Styles.json" },
    };

    [Theory]
    [MemberData(nameof(DamagedStyleFiles))]
    public void A_missing_or_damaged_text_style_file_empties_only_the_style_table(string? styles, string named)
    {
        // The style file is named without its extension: "Styles" refers to Styles.json.
        WriteContent("SettingsData.json", """{ "loadSettings": { "loadingType": "async" }, "uiSettings": { "textStyles": "Styles", "levelText": "STAGE" } }""");
        if (styles is not null) WriteContent("Styles.json", styles);

        SA.Hide.LoadSettings();

        // The table is null rather than filled with default styles, so code using it has to allow
        // for null.
        Assert.Null(SA.TextSettingsData);
        Assert.Equal(LoadingType.async, SA.Settings.loadSettings.loadingType);
        Assert.Equal("STAGE", SA.Settings.uiSettings.levelText);
        var warning = Assert.Single(Host.LogCapture.Entries);
        Assert.Contains(named, warning.Message);
    }

    [Fact]
    public void A_damaged_field_of_one_style_keeps_the_other_styles()
    {
        WriteContent("SettingsData.json", """{ "uiSettings": { "textStyles": "Styles" } }""");
        // Two entries have one bad value each and the third is intact. The 1e30 fits in a float,
        // so it is the range of the field that refuses it.
        WriteContent("Styles.json", """{ "t1": { "shadowEffectColor": "#-1234567", "shadow": true }, "t2": { "fontSettings": { "fontScaleSize": 1e30 } }, "t3": { "outline": true } }""");

        SA.Hide.LoadSettings();

        var table = Assert.IsType<TextSettingsData>(SA.TextSettingsData);
        // Set in the same entry as the damaged colour, so this shows that the loss is limited to a
        // single field and not to its whole style.
        Assert.True(table.t1.shadow);
        Assert.Equal(new Color(0, 0, 0, 1), table.t1.shadowEffectColor);
        Assert.Equal(1f, table.t2.fontSettings!.fontScaleSize);
        Assert.True(table.t3.outline);
        // One warning for each damaged field, not one for the file.
        Assert.Equal(2, Host.LogCapture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// The names cover climbing out directly, climbing out by way of a subfolder, an absolute path
    /// and a drive-relative path.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/../../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("C:outside")]
    public void The_text_style_file_must_lie_inside_the_content_folder(string name)
    {
        // A valid style file outside the content folder, which must not be read.
        var outside = Path.Combine(DataDir, "outside.json");
        File.WriteAllText(outside, """{ "t1": { "outline": true } }""");
        // The absolute case is swapped for the real path of the file just written, without its
        // extension, so the file does exist and only the location rule can refuse it. Serializing
        // adds the quotes and escapes backslashes in the path.
        var json = System.Text.Json.JsonSerializer.Serialize(name == "/tmp/outside" ? Path.ChangeExtension(outside, null) : name);
        WriteContent("SettingsData.json", $$"""{ "uiSettings": { "textStyles": {{json}}, "levelText": "STAGE" } }""");

        SA.Hide.LoadSettings();

        Assert.Null(SA.TextSettingsData);
        Assert.Equal("STAGE", SA.Settings.uiSettings.levelText);
        var warning = Assert.Single(Host.LogCapture.Entries);
        // The wording tells a refused location apart from a file that was merely not found.
        Assert.Contains("inside the content folder", warning.Message);
    }

    /// <summary>
    /// Creates the content folder if needed and replaces an earlier file of the same name.
    /// </summary>
    void WriteContent(string name, string text)
    {
        Directory.CreateDirectory(Resources.ContentRoot);
        File.WriteAllText(Path.Combine(Resources.ContentRoot, name), text);
    }
}
