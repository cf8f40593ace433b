/*
 * Turns button presses on the sound panel into preference changes and shows the result. Every
 * change goes through PlayerPreferences.Change, which clamps the values, raises Changed so that
 * the mixer follows, and saves the file; only then are the labels rewritten from
 * PlayerPreferences.Current. The component keeps no copy of the settings.
 */
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Audio;

/// <summary>
/// The pause panel's sound and feel controls: three volumes stepped by 10 %, the mute and the camera shake.
/// Each change is applied at once and written to the preferences file; the labels show the settings in force.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    public enum Setting
    {
        Master,
        Effects,
        Ambient,
    }

    /// <summary>
    /// Each label may be left null; Refresh then skips it and the control still works.
    /// </summary>
    public Text? masterLabel;
    public Text? effectsLabel;
    public Text? ambientLabel;
    public Text? muteLabel;
    public Text? shakeLabel;

    /// <summary>
    /// Catches up with changes made while the panel was disabled.
    /// </summary>
    protected override void OnEnabled() => Refresh();

    public void ChangeMaster(int steps) => Change(Setting.Master, steps);
    public void ChangeEffects(int steps) => Change(Setting.Effects, steps);
    public void ChangeAmbient(int steps) => Change(Setting.Ambient, steps);

    public void MasterDown() => ChangeMaster(-1);
    public void MasterUp() => ChangeMaster(1);
    public void EffectsDown() => ChangeEffects(-1);
    public void EffectsUp() => ChangeEffects(1);
    public void AmbientDown() => ChangeAmbient(-1);
    public void AmbientUp() => ChangeAmbient(1);

    /// <summary>
    /// Steps are signed presses of 10 %, so -1 takes 0.8 to 0.7. Nudge stops at 0 and 1.
    /// </summary>
    public void Change(Setting setting, int steps)
    {
        PlayerPreferences.Change(p =>
        {
            switch (setting)
            {
                case Setting.Master: p.MasterVolume = PlayerPreferences.Nudge(p.MasterVolume, steps); break;
                case Setting.Effects: p.EffectsVolume = PlayerPreferences.Nudge(p.EffectsVolume, steps); break;
                // Ambient is the default case, so a new Setting without its own case would change
                // the ambient volume.
                default: p.AmbientVolume = PlayerPreferences.Nudge(p.AmbientVolume, steps); break;
            }
        });
        Refresh();
    }

    public void ToggleMute()
    {
        // Leaves the volumes alone, so unmuting brings back the same levels.
        PlayerPreferences.Change(static p => p.Muted = !p.Muted);
        Refresh();
    }

    public void ToggleShake()
    {
        PlayerPreferences.Change(static p => p.CameraShake = !p.CameraShake);
        Refresh();
    }

    public void Refresh()
    {
        var p = PlayerPreferences.Current;
        Set(masterLabel, "MASTER", p.MasterVolume);
        Set(effectsLabel, "EFFECTS", p.EffectsVolume);
        Set(ambientLabel, "AMBIENT", p.AmbientVolume);
        if (muteLabel is not null) muteLabel.Value = p.Muted ? "SOUND: OFF" : "SOUND: ON";
        if (shakeLabel is not null) shakeLabel.Value = p.CameraShake ? "SHAKE: ON" : "SHAKE: OFF";
    }

    static void Set(Text? label, string name, float volume)
    {
        // Rounds before the cast, which would otherwise cut a product such as 69.99999 to 69.
        if (label is not null) label.Value = $"{name} {(int)MathF.Round(volume * 100f)}%";
    }
}
