using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.Platform;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// The settings panel as the game's pause. Escape or a gamepad's start button opens and closes it, and it
/// opens by itself when the window loses focus during a level. While it is open the game's time scale is 0,
/// so nothing in the level moves and no game timer advances; closing it puts back the panels that were shown
/// and the speed the game had, slow motion included. A result panel that opens meanwhile (its delay runs in
/// real time) ends the pause. Lives on an object of the game scene that is always active (the canvas).
/// </summary>
public sealed class GamePause : Behaviour
{
    public static GamePause? instance;

    /// <summary>Whether the game is paused now.</summary>
    public static bool IsPaused => instance is { IsDestroyed: false, paused: true };

    /// <summary>Shows the fullscreen state on the panel's toggle (optional).</summary>
    public Text? fullscreenLabel;
    public string fullscreenOnText = "FULLSCREEN: ON";
    public string fullscreenOffText = "FULLSCREEN: OFF";

    bool paused;
    float scaleBefore = 1f;
    bool[] shownBefore = [];
    float normalScale = 1f;
    float normalFixedStep = 1f / 60f;
    bool labelShowsFullscreen;
    bool labelWritten;
    Action<bool>? focusChanged;

    public bool Paused => paused;

    /// <summary>The time scale the game gets back when the pause closes.</summary>
    public float ScaleBefore => scaleBefore;

    protected override void OnCreated()
    {
        instance = this;
        focusChanged = FocusChanged;
        // A fresh attempt starts at this speed; a scene torn down while paused leaves it for the next one.
        normalScale = Clock.TimeScale > 0f ? Clock.TimeScale : 1f;
        normalFixedStep = Clock.FixedStep;
    }

    protected override void OnEnabled() => Runtime.Screen.FocusChanged += focusChanged;
    protected override void OnDisabled() => Runtime.Screen.FocusChanged -= focusChanged;

    void FocusChanged(bool focused)
    {
        if (!focused && SA.IsGame) Pause();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.Start)) Toggle();
        ShowFullscreenState();
    }

    protected override void OnLateFrame()
    {
        if (!paused) return;
        // Whatever changed the speed meanwhile (slow motion ending) is what the game gets back; the pause holds.
        if (Clock.TimeScale != 0f)
        {
            scaleBefore = Clock.TimeScale;
            Clock.TimeScale = 0f;
        }
        if (PanelManager.manager is { } panels && (panels.IsShown(PanelType.win) || panels.IsShown(PanelType.lose))) EndForResult(panels);
    }

    /// <summary>Escape: closes the pause, leaves the developer panel for the menu, or opens the pause.</summary>
    public void Toggle()
    {
        if (paused)
        {
            Resume();
            return;
        }
        if (PanelManager.manager is { } panels && panels.IsShown(PanelType.dev))
        {
            panels.MenuPanel();
            return;
        }
        Pause();
    }

    /// <summary>Stops the game's time and shows the settings panel alone.</summary>
    public void Pause()
    {
        if (paused || PanelManager.manager is not { } panels) return;
        var all = panels.allPanels;
        if (shownBefore.Length != all.Count) shownBefore = new bool[all.Count];
        for (var i = 0; i < all.Count; i++) shownBefore[i] = !all[i].IsDestroyed && all[i].SceneObject.ActiveSelf;
        scaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
        paused = true;
        panels.SettingsPanel();
    }

    /// <summary>Closes the pause: the panels shown before and the game's speed come back.</summary>
    public void Resume()
    {
        if (!paused) return;
        RestorePanels();
        Close();
    }

    /// <summary>Ends the pause and reloads the level straight into play; the game's normal speed is back when the new scene starts.</summary>
    public void RestartLevel()
    {
        if (PanelManager.manager is not { } panels) return;
        // Time stays stopped under the closing fade; the teardown below puts the normal speed back.
        panels.RestartLevel();
    }

    public void ToggleFullscreen()
    {
        var screen = Runtime.Screen;
        screen.Fullscreen = !screen.Fullscreen;
        ShowFullscreenState();
    }

    public void Quit() => PlatformServices.Application.Quit();

    void EndForResult(PanelManager panels)
    {
        var win = panels.IsShown(PanelType.win);
        RestorePanels();
        Close();
        if (win) panels.WinPanel();
        else panels.LosePanel();
    }

    void RestorePanels()
    {
        if (PanelManager.manager is not { } panels) return;
        var all = panels.allPanels;
        for (var i = 0; i < all.Count && i < shownBefore.Length; i++)
        {
            if (!all[i].IsDestroyed) all[i].SceneObject.SetActive(shownBefore[i] && all[i].panelType != PanelType.settings);
        }
    }

    void Close()
    {
        paused = false;
        Clock.TimeScale = scaleBefore;
    }

    void ShowFullscreenState()
    {
        if (fullscreenLabel is null) return;
        var on = Runtime.Screen.Fullscreen;
        if (labelWritten && on == labelShowsFullscreen) return;
        fullscreenLabel.Value = on ? fullscreenOnText : fullscreenOffText;
        labelShowsFullscreen = on;
        labelWritten = true;
    }

    protected override void OnDestroyed()
    {
        if (!paused) return;
        paused = false;
        Clock.TimeScale = normalScale;
        Clock.FixedStep = normalFixedStep;
    }
}
