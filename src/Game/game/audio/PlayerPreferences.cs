namespace Nightstep.Game.Audio;

/// <summary>
/// The player's sound and feel settings, kept apart from the save file: master, effects and ambient volume
/// (0..1), a mute, and whether the camera shakes when the ninja is hit.
/// </summary>
public sealed class PlayerPreferences
{
    public const float DefaultMaster = 0.8f;
    public const float DefaultEffects = 1f;
    public const float DefaultAmbient = 0.6f;

    /// <summary>One press of a volume control changes it by this much.</summary>
    public const float Step = 0.1f;

    public float MasterVolume { get; set; } = DefaultMaster;
    public float EffectsVolume { get; set; } = DefaultEffects;
    public float AmbientVolume { get; set; } = DefaultAmbient;
    public bool Muted { get; set; }
    public bool CameraShake { get; set; } = true;

    /// <summary>The settings in force this run; start-up reads them from the file.</summary>
    public static PlayerPreferences Current { get; set; } = new();

    /// <summary>Raised after any setting changed through <see cref="Change"/>.</summary>
    public static event Action? Changed;

    /// <summary>Applies a change, tells the listeners (the mixer) and writes the file.</summary>
    public static void Change(Action<PlayerPreferences> change)
    {
        change(Current);
        Current.Clamp();
        Changed?.Invoke();
        PlayerPreferencesFile.Save(PlayerPreferencesFile.DefaultPath, Current);
    }

    /// <summary>A volume moved by <paramref name="steps"/> presses, kept on the 10 % grid and inside 0..1.</summary>
    public static float Nudge(float volume, int steps) => Math.Clamp(MathF.Round(volume / Step + steps) * Step, 0f, 1f);

    public void Clamp()
    {
        MasterVolume = Math.Clamp(MasterVolume, 0f, 1f);
        EffectsVolume = Math.Clamp(EffectsVolume, 0f, 1f);
        AmbientVolume = Math.Clamp(AmbientVolume, 0f, 1f);
    }

    /// <summary>Forgets the listeners and the current settings (a fresh program in tests).</summary>
    public static void Reset()
    {
        Current = new PlayerPreferences();
        Changed = null;
    }
}
