/*
 * Checks how SettingsData.json becomes SA.Settings and what a setting can change. Most tests write
 * JSON into the test's own content folder, call SA.Hide.LoadSettings, then read the static
 * SA.Settings and SA.TextSettingsData, which the fixture resets before each test. The files must
 * be written before the load. Problems in a file surface as log entries, which the tests read from
 * Host.LogCapture. The shipped file is read directly through SettingsFile.Read, and the
 * release-build test sets SA.Settings itself.
 */
using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class SettingsTests : FrameworkFixture
{
    [Fact]
    public void Without_settings_the_defaults_apply()
    {
        SA.Hide.LoadSettings();
        var s = SA.Settings;
        Assert.True(s.loadSettings.loadSaveData);
        Assert.Equal(LoadingType.directly, s.loadSettings.loadingType);
        Assert.Equal(LoadingStyle.black, s.loadSettings.loadingStyle);
        Assert.Equal(new Color(0, 0, 0, 1), s.loadSettings.loadingColor);
        Assert.Equal(0.375f, s.otherSettings.fadeTime);
        Assert.Equal(0.25f, s.otherSettings.imageFadeInTime);
        Assert.Equal(("LEVEL", "COMPLETED!", "FAILED!"), (s.uiSettings.levelText, s.uiSettings.levelCompletedText, s.uiSettings.levelFailedText));
        Assert.Equal(BuildType.development, s.releaseSettings.buildType);
        Assert.Null(SA.TextSettingsData);
        // Having no settings file at all is a normal case, so it must not log a warning.
        Assert.Empty(Host.LogCapture.Entries);
    }

    [Fact]
    public void A_settings_file_is_read_with_its_text_styles()
    {
        WriteContent("SettingsData.json", """
            { "loadSettings": { "loadingType": "async", "loadingStyle": "loadingScreen", "loadingColor": "#336699" },
              "otherSettings": { "fadeTime": 0.5 },
              "uiSettings": { "levelText": "STAGE", "textStyles": "Styles" } }
            """);
        // The textStyles value "Styles" names this file without its extension.
        WriteContent("Styles.json", """
            { "t2": { "fontSettings": { "font": "bold", "fontScaleSize": 1.5 }, "shadow": true, "shadowEffectDistance": [0, -4] } }
            """);

        SA.Hide.LoadSettings();

        Assert.Equal(LoadingType.async, SA.Settings.loadSettings.loadingType);
        Assert.Equal(LoadingStyle.loadingScreen, SA.Settings.loadSettings.loadingStyle);
        Assert.Equal(Color.FromHex("#336699"), SA.Settings.loadSettings.loadingColor);
        Assert.Equal(0.5f, SA.Settings.otherSettings.fadeTime);
        Assert.Equal(0.25f, SA.Settings.otherSettings.imageFadeInTime); // unspecified fields keep their defaults
        Assert.Equal("STAGE", SA.Settings.uiSettings.levelText);
        Assert.Equal("FAILED!", SA.Settings.uiSettings.levelFailedText);
        Assert.NotNull(SA.TextSettingsData);
        Assert.Equal(1.5f, SA.TextSettingsData!.t2.fontSettings!.fontScaleSize);
        Assert.Equal(new System.Numerics.Vector2(0, -4), SA.TextSettingsData.t2.shadowEffectDistance);
        // The style file gives no outline distance, so this shows that defaults also survive
        // inside a partly filled style.
        Assert.Equal(new System.Numerics.Vector2(2, 2), SA.TextSettingsData.t2.outlineEffectDistance);
    }

    /// <summary>
    /// The second value of each row must appear in the warning: a truncated file names a line, a
    /// misspelt field or bad enum value names the field, a two-number colour names the colour, and
    /// an absent style file names that file.
    /// </summary>
    [Theory]
    [InlineData("{ \"loadSettings\": { \"loadingType\": ", "line")]
    [InlineData("{ \"loadSettings\": { \"loadingTyp\": \"async\" } }", "loadingTyp")]
    [InlineData("{ \"loadSettings\": { \"loadingType\": \"sideways\" } }", "loadingType")]
    [InlineData("{ \"loadSettings\": { \"loadingColor\": [1, 2] } }", "colour")]
    [InlineData("{ \"uiSettings\": { \"textStyles\": \"Missing\" } }", "Missing")]
    public void A_malformed_settings_file_is_reported_by_name_and_the_defaults_apply(string json, string named)
    {
        WriteContent("SettingsData.json", json);

        SA.Hide.LoadSettings();

        // One fault gives exactly one log entry; a second entry, of whatever level, fails here.
        var warning = Assert.Single(Host.LogCapture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("SettingsData.json", warning.Message);
        Assert.Contains(named, warning.Message);
        Assert.Equal(LoadingType.directly, SA.Settings.loadSettings.loadingType);
    }

    [Fact]
    public void The_shipped_settings_file_is_valid()
    {
        // Read from the test program's output folder, because the fixture points
        // Resources.ContentRoot at an empty temporary folder.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "SettingsData.json");
        var warnings = new List<string>();
        var settings = SettingsFile.Read(shipped, warnings);
        Assert.Empty(warnings);
        Assert.NotNull(settings.uiSettings.textStyles);
        Assert.False(string.IsNullOrWhiteSpace(settings.releaseSettings.privacyPolicyURL));
    }

    [Theory]
    [InlineData(BuildType.release, false)]
    [InlineData(BuildType.development, true)]
    public void Objects_marked_for_development_only_are_inactive_in_a_release_build(BuildType build, bool visible)
    {
        // Must be set before the object is built: the result is asserted without stepping a frame,
        // so DisableOnRelease has to act during Host.Build.
        SA.Settings = new SettingsData { releaseSettings = { buildType = build } };
        SceneObject panel = Host.Build(() =>
        {
            var p = new SceneObject("DevPanel");
            p.AddComponent<DisableOnRelease>();
            return p;
        });
        Assert.Equal(visible, panel.ActiveSelf);
    }

    void WriteContent(string name, string text)
    {
        // The fixture does not create the content folder. Creating it again for a second file does
        // nothing.
        Directory.CreateDirectory(Resources.ContentRoot);
        File.WriteAllText(Path.Combine(Resources.ContentRoot, name), text);
    }
}
