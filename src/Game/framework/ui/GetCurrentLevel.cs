using System.Globalization;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// A level caption, written when it starts: "LEVEL 5" for the level about to be played (the saved level plus
/// one), "LEVEL 4 COMPLETED!" on the win panel (the saved level, which the win has already advanced) and
/// "LEVEL 5 FAILED!" on the lose panel. The words come from the settings.
/// </summary>
public sealed class GetCurrentLevel : Behaviour
{
    public enum TextType
    {
        level = 0,
        levelCompleted = 1,
        levelFailed = 2,
    }

    public TextType textType;
    public Text? text;

    protected override void OnStart()
    {
        text = GetComponent<Text>();
        if (text is null) return;
        text.Value = Caption(textType, SA.SaveData.level, SA.Settings.uiSettings);
    }

    /// <summary>The caption of <paramref name="type"/> for a saved level.</summary>
    public static string Caption(TextType type, int savedLevel, SettingsData.UISettings words)
    {
        var number = (type == TextType.levelCompleted ? savedLevel : savedLevel + 1).ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            TextType.levelCompleted => words.levelText + " " + number + " " + words.levelCompletedText,
            TextType.levelFailed => words.levelText + " " + number + " " + words.levelFailedText,
            _ => words.levelText + " " + number,
        };
    }
}
