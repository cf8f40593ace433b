using System.Globalization;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// The developer panel's operations: jump to a level typed in <see cref="ipf"/>, or wipe progress. Both
/// change the record in memory only; the file follows at the next save, and the level in play changes when
/// the game scene is loaded again.
/// </summary>
public sealed class DevPanel : Behaviour
{
    public InputField? ipf;

    /// <summary>Shows what the last operation did (optional).</summary>
    public Text? status;

    public void Call() => ChangeLevel();

    /// <summary>
    /// Stores the field's whole, non-negative decimal number as the saved level. Anything else is reported and
    /// changes nothing: a negative saved level would break level selection later.
    /// </summary>
    public void ChangeLevel()
    {
        var typed = ipf?.Value.Trim() ?? "";
        if (!int.TryParse(typed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level) || level < 0 || level > SaveLimits.MaxLevel)
        {
            Log.Warning($"SA: DevPanel: \"{typed}\" is not a level number (a whole number from 0 to {SaveLimits.MaxLevel}); the level stays {SA.SaveData.level}.", SceneObject);
            Show($"\"{typed}\" is not a level number");
            return;
        }
        SA.SaveData.level = level;
        Show($"Saved level set to {level}: restart to play it");
    }

    /// <summary>A fresh progress record in memory; the file is overwritten at the next save.</summary>
    public void ResetData()
    {
        SA.SaveData = new SaveData();
        Show("Progress reset");
    }

    void Show(string message)
    {
        if (status is not null) status.Value = message;
    }
}
