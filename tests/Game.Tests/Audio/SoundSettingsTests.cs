/*
 * Runs the whole program from menu to level and checks sound at the points where a player meets
 * it: clicks and stings, reward chimes, pausing, slow motion and stored settings. Tests that play
 * go through StartLevel, then read the recording device's log or the audio service's volumes. The
 * preferences tests write a file into the data folder before it is loaded, either by starting the
 * program or by calling PlayerPreferencesFile directly, and then look at both the values and what
 * is left on disk.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.Platform;
using Nightstep.Game.Audio;
using StandardAssets;

namespace Nightstep.Game.Tests.Audio;

/// <summary>The program's sound as a player meets it: the interface's sounds, the pause, slow motion, and the settings that outlive a restart.</summary>
public class SoundSettingsTests : FrameworkFixture
{
    RecordingAudioDevice Device => (RecordingAudioDevice)PlatformServices.Audio.Device;
    string PreferencesPath => Path.Combine(DataDir, PlayerPreferencesFile.FileName);

    void StartLevel()
    {
        StartToMenu();
        // This point on the menu starts play; the assertion below stops a test early if the tap
        // lands on something else.
        Host.Tap(new Vector2(270, 600));
        Assert.True(SA.IsGame);
    }

    /// <summary>
    /// Fires the named button's click directly, so it does not depend on where the button is drawn.
    /// </summary>
    void Press(string name) => Named(name).GetComponent<ButtonClick>()!.Fire();

    [Fact]
    public void The_menu_the_pause_and_the_result_panels_play_the_interface_sounds_and_the_night_plays_under_everything()
    {
        StartLevel();
        Assert.Contains("UiClick", Device.Started());
        Assert.True(Device.LastStart("AmbientNight") is { Loop: true });

        PanelManager.manager!.WinPanel();
        Host.StepSeconds(1f);
        var heard = Device.Started();
        Assert.Contains("WinSting", heard);
        Assert.Contains("UiPopup", heard);
        // Showing the panel again (after a pause) does not sting twice.
        PanelManager.manager.WinPanel();
        Assert.Single(Device.Started(), "WinSting");

        PanelManager.manager.LosePanel();
        Assert.Contains("LoseSting", Device.Started());
    }

    [Theory]
    [InlineData(true, "CoinArrive")]
    [InlineData(false, "GemArrive")]
    public void Each_reward_icon_reaching_its_counter_chimes(bool isCoin, string sound)
    {
        UseShippedContent();
        StartLevel();
        var opponent = new SceneObject("Opponent");
        Nightstep.Game.Level.CoinManager.Instance!.SpawnCoin(Nightstep.Game.Level.CoinManager.BurstIcons, true, opponent, isCoin);
        Device.Clear();
        Host.StepSeconds(1.2f);
        // One chime per icon: the log was cleared after the burst was spawned, and the count must
        // equal the icons in it.
        Assert.Equal(Nightstep.Game.Level.CoinManager.BurstIcons, Device.Started().Count(s => s == sound));
    }

    [Fact]
    public void While_paused_the_level_is_silent_and_held_but_the_interface_is_heard()
    {
        StartLevel();
        Host.TapKey(Key.Escape);
        Assert.True(GamePause.IsPaused);
        Assert.Contains(Device.Entries, e => e is { Call: RecordingAudioDevice.Call.Pause, Sound: "AmbientNight" });
        Device.Clear();

        // One effect with a position and one without, since both ways of playing must be silent
        // during a pause. The exact list below then leaves only the button's click.
        GameAudio.Play(SoundCue.PistolShot, Vector3.Zero);
        GameAudio.Play(SoundCue.NinjaHurt);
        Press("Shake Button");
        Host.Step();
        Assert.Equal(["UiClick"], Device.Started());

        Host.TapKey(Key.Escape);
        Assert.Contains(Device.Entries, e => e is { Call: RecordingAudioDevice.Call.Resume, Sound: "AmbientNight" });
        GameAudio.Play(SoundCue.PistolShot, Vector3.Zero);
        Assert.Contains("PistolShot", Device.Started());
    }

    /// <summary>
    /// Pairs of time scale and expected pitch. Pitch stays between 0.5 and 1: scales of 0.25 and
    /// 0.05 both give 0.5, and double speed does not raise it above 1.
    /// </summary>
    public static TheoryData<float, float> SlowMotion => new()
    {
        { 1f, 1f },
        { 0.25f, 0.5f },
        { 0.05f, 0.5f },
        { 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(SlowMotion))]
    public void Slow_motion_pitches_the_effects_down_but_not_the_interface(float timeScale, float pitch)
    {
        StartLevel();
        Host.Clock.TimeScale = timeScale;
        Host.Step();
        GameAudio.Play(SoundCue.ShurikenThrow);
        GameAudio.Play(SoundCue.UiClick);
        // Each play may vary the pitch by this fraction, so the check is a band around the
        // expected value. The extra 1e-4 allows for float rounding.
        var variation = SoundBank.InfoOf(SoundCue.ShurikenThrow).PitchVariation;
        Assert.InRange(Device.LastStart("ShurikenThrow")!.Value.Pitch, pitch * (1f - variation) - 1e-4f, pitch * (1f + variation) + 1e-4f);
        Assert.InRange(Device.LastStart("UiClick")!.Value.Pitch, 0.95f, 1.05f);
    }

    [Fact]
    public void Volumes_mute_and_shake_set_from_the_pause_with_keys_mouse_and_gamepad_are_kept_across_a_restart()
    {
        StartLevel();
        Host.TapKey(Key.Escape);
        // Keyboard: down to the master volume, two steps down.
        Host.TapKey(Key.Down);
        Host.TapKey(Key.Left);
        Host.TapKey(Key.Left);
        // Mouse: the effects' minus button.
        Press("Effects Down");
        // Gamepad: down three rows more to the sound switch, and press it.
        for (var i = 0; i < 3; i++)
        {
            // Each press is held for one frame and released for another, so that three separate
            // presses are seen rather than one long one.
            Host.HoldButton(GamepadButton.DpadDown);
            Host.Step();
            Host.ReleaseButton(GamepadButton.DpadDown);
            Host.Step();
        }
        Host.HoldButton(GamepadButton.South);
        Host.Step();
        Host.ReleaseButton(GamepadButton.South);
        Host.Step();
        Press("Shake Button");

        var audio = PlatformServices.Audio;
        Assert.Equal(0.6f, audio.MasterVolume, 4);
        Assert.Equal(0.9f, audio.GetBusVolume(AudioBus.Effects), 4);
        Assert.True(audio.Muted);
        Assert.Equal("MASTER 60%", Named("Master Row").GetComponentInChildren<Nightstep.Engine.UI.Text>()!.Value);
        // The file must exist before the restart, so the settings are written while the program
        // runs.
        Assert.True(File.Exists(PreferencesPath));

        RestartProgram();
        StartToMenu();
        // Fetched again so that the checks read the restarted program's audio service.
        audio = PlatformServices.Audio;
        Assert.Equal(0.6f, audio.MasterVolume, 4);
        Assert.Equal(0.9f, audio.GetBusVolume(AudioBus.Effects), 4);
        // The ambient volume was never touched, so it must come back as its default.
        Assert.Equal(PlayerPreferences.DefaultAmbient, audio.GetBusVolume(AudioBus.Ambient), 4);
        Assert.True(audio.Muted);
        Assert.False(PlayerPreferences.Current.CameraShake);
        // The save file keeps its own format: no sound settings go into it.
        Assert.False(File.Exists(SavePath) && File.ReadAllText(SavePath).Contains("masterVolume"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[0.5, 0.5]")]
    [InlineData("{ \"masterVolume\": \"loud\" }")]
    [InlineData("{ \"muted\": 1 }")]
    [InlineData("")]
    public void A_damaged_preferences_file_gives_a_warning_and_the_defaults_and_is_kept_aside(string content)
    {
        // Written before the start, because the program reads it on the way to the menu. The cases
        // cover broken syntax, a list instead of an object, values of the wrong type and an empty
        // file.
        File.WriteAllText(PreferencesPath, content);
        StartToMenu();
        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("preferences file") && e.Message.Contains("damaged"));
        var audio = PlatformServices.Audio;
        Assert.Equal(PlayerPreferences.DefaultMaster, audio.MasterVolume, 4);
        Assert.False(audio.Muted);
        Assert.Equal(content, File.ReadAllText(PreferencesPath + ".bad"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_also_told_on_screen_and_a_folder_in_its_place_is_left_alone()
    {
        File.WriteAllText(PreferencesPath, "{ broken");
        // Loading directly, without starting the program, leaves the notice waiting in the queue
        // for the test to take.
        PlayerPreferencesFile.Load(PreferencesPath);
        Assert.True(Notices.TryTake(out var notice));
        Assert.Equal(PlayerPreferencesFile.DamagedNotice, notice);

        File.Delete(PreferencesPath + ".bad");
        Directory.CreateDirectory(PreferencesPath + ".dir");
        var folder = PreferencesPath + ".dir";
        Assert.Equal(PlayerPreferences.DefaultMaster, PlayerPreferencesFile.Load(folder).MasterVolume);
        Assert.True(Directory.Exists(folder));
        // A path that is a folder cannot be written as a file; saving reports this by returning
        // false instead of throwing.
        Assert.False(PlayerPreferencesFile.Save(folder, new PlayerPreferences()));
    }

    [Fact]
    public void Values_outside_the_range_are_brought_inside_and_unknown_entries_ignored()
    {
        File.WriteAllText(PreferencesPath, "{ \"masterVolume\": 7, \"ambientVolume\": -1, \"colour\": \"red\", \"muted\": true }");
        var p = PlayerPreferencesFile.Load(PreferencesPath);
        // Seven becomes 1 and -1 becomes 0, while the missing effects volume and camera shake take
        // their defaults. Out-of-range numbers do not count as damage, so no .bad copy appears.
        Assert.Equal((1f, 0f, PlayerPreferences.DefaultEffects, true, true), (p.MasterVolume, p.AmbientVolume, p.EffectsVolume, p.Muted, p.CameraShake));
        Assert.False(File.Exists(PreferencesPath + ".bad"));
    }
}
