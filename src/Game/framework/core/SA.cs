using System.Collections;
using Nightstep.Engine.Platform;
using Nightstep.Engine.Scheduling;
using Nightstep.Engine;
using Nightstep.Game.Level;

namespace StandardAssets;

/// <summary>
/// The framework's facade: the configuration in force, the progress record, the in-game flag with its
/// start and end callbacks, scene changes through a fade, throttled haptics and small utilities. All of it
/// is static and main-thread only. One <c>SA</c> component lives on the persistent start-up object and
/// hosts the routine that opens the result panel after a game ends, so that routine survives scene loads.
/// </summary>
public sealed partial class SA : Behaviour
{
    public enum HapticTypes
    {
        Selection = 0,
        Success = 1,
        Warning = 2,
        Failure = 3,
        LightImpact = 4,
        MediumImpact = 5,
        HeavyImpact = 6,
        None = 7,
    }

    public static SA? instance;
    public static Initialize? Init;
    public static SettingsData Settings = new();
    public static SaveData SaveData = new();
    static bool _isGame;
    public static Action? onStart;
    public static Action<bool>? onEnd;
    public static TextSettingsData? TextSettingsData;

    protected override void OnCreated() => instance = this;

    public static bool IsGame
    {
        get => _isGame;
        set
        {
            _isGame = value;
            Hide.Log(value ? "IsGame set true" : "IsGame set false");
        }
    }

    public static void StartGame(bool openPanel)
    {
        if (IsGame)
        {
            Hide.Log("Game already started");
            return;
        }
        // A level that could not be built cannot be won or lost: it is neither started nor counted.
        if (Notices.LevelProblem is { } problem)
        {
            Hide.EventLogWarning($"The game does not start: {problem.Replace('\n', ' ')}");
            return;
        }
        IsGame = true;
        InvokeEach(onStart);
        if (openPanel) PanelManager.manager?.GamePanel();
    }

    public static void EndGame(bool win, float delay, bool forceEnd, bool openPanel)
    {
        if (!IsGame && !forceEnd)
        {
            Hide.Log("SA.IsGame is false.");
            return;
        }
        IsGame = false;
        InvokeEach(onEnd, win);
        if (win)
        {
            SaveData.level = SaveLimits.Add(SaveData.level, 1, SaveLimits.MaxLevel);
            Save();
        }
        if (!openPanel) return;
        if (delay == 0f)
        {
            OpenResultPanel(win);
            return;
        }
        if (instance is { IsDestroyed: false } host && host.SceneObject.ActiveInHierarchy)
        {
            host.StartRoutine(EndDelay(win, delay));
        }
        else
        {
            Hide.EventLogWarning("No SA component is running to wait before the result panel; it opens at once.");
            OpenResultPanel(win);
        }
    }

    static IEnumerator EndDelay(bool win, float delay)
    {
        yield return Wait.RealSeconds(delay);
        OpenResultPanel(win);
    }

    static void OpenResultPanel(bool win)
    {
        var panels = PanelManager.manager;
        if (panels is null) return;
        if (win) panels.WinPanel();
        else panels.LosePanel();
    }

    /// <summary>
    /// Writes the progress record to the save file (nothing when persistence is off): at the end of the
    /// current frame, once however many saves the frame asked for, or at once outside a frame.
    /// </summary>
    public static void Save()
    {
        if (!Settings.loadSettings.loadSaveData) return;
        SaveWriter.Request();
    }

    public static int GetLevel() => SaveData.level;

    /// <summary>Fades to black, then empties the start and end callbacks and loads the scene.</summary>
    public static void ReloadScene(int sceneIndex) =>
        FadeScript.StartFade(true, () =>
        {
            EventScript.NextScene();
            LoadScene(sceneIndex);
        });

    /// <summary>Replaces the current scene by the one with this build index (at the end of the frame).</summary>
    public static void LoadScene(int sceneIndex) => Runtime.Current.Scenes.LoadScene(sceneIndex);

    /// <summary>Plays a haptic if the game's token allows it; requests while the token is spent are dropped.</summary>
    public static void PlayHaptic(HapticTypes haptic)
    {
        if (!GameManager.canPlayHaptic) return;
        GameManager.canPlayHaptic = false;
        if (haptic is >= HapticTypes.Selection and <= HapticTypes.HeavyImpact) PlatformServices.Haptics.Play((HapticKind)(int)haptic);
    }

    /// <summary>A routine that waits <paramref name="time"/> seconds of real time, then runs <paramref name="action"/>.</summary>
    public static IEnumerator Timer(float time, Action? action)
    {
        yield return Wait.RealSeconds(time);
        action?.Invoke();
    }

    public static string GetHierachyPath(SceneObject obj) => obj.HierarchyPath;

    /// <summary>Hexcone HSV to RGB, all inputs fractions of 1, the result not clamped.</summary>
    public static Color HSVToRGB(float h, float s, float v, float alpha)
    {
        if (s == 0f) return new Color(v, v, v, alpha);
        var h6 = h * 6f;
        var sector = (int)MathF.Floor(h6);
        var f = h6 - sector;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return (((sector % 6) + 6) % 6) switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>HSV with hue in degrees and saturation, value and alpha in percent.</summary>
    public static Color HSVToRGB360(float h, float s, float v, float alpha) => HSVToRGB(h / 360f, s / 100f, v / 100f, alpha / 100f);

    // A failing subscriber is logged and the others still run: one broken handler must not stop a game from ending.
    static void InvokeEach(Action? callbacks)
    {
        if (callbacks is null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Hide.EventLogError($"A game start handler ({d.Method.DeclaringType?.Name}.{d.Method.Name}) threw {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    static void InvokeEach(Action<bool>? callbacks, bool win)
    {
        if (callbacks is null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action<bool>)d)(win); }
            catch (Exception ex) { Hide.EventLogError($"A game end handler ({d.Method.DeclaringType?.Name}.{d.Method.Name}) threw {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
