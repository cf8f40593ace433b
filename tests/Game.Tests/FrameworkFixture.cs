using Nightstep.Engine.Hosting;
using Nightstep.Engine.Platform;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests;

/// <summary>
/// A fresh headless world per test: a new runtime, an empty data folder of its own, the framework's static
/// state back to program start, and the headless platform services.
/// </summary>
public abstract class FrameworkFixture : IDisposable
{
    protected FrameworkFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "nightstep-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        PlatformServices.ResetToHeadless();
        DataDirectory.Override = DataDir;
        Resources.Clear();
        Resources.ContentRoot = Path.Combine(DataDir, "content");
        ResetFramework();
        Host = new GameHost();
    }

    protected GameHost Host { get; private set; }
    protected string DataDir { get; }
    protected string SavePath => Path.Combine(DataDir, "save.data");
    protected RecordingHaptics Haptics => (RecordingHaptics)PlatformServices.Haptics;

    /// <summary>Ends this program and starts a fresh one on the same data folder (nothing in memory survives).</summary>
    protected void RestartProgram()
    {
        Host.Dispose();
        PlatformServices.ResetToHeadless();
        DataDirectory.Override = DataDir;
        ResetFramework();
        Host = new GameHost();
    }

    protected static void ResetFramework()
    {
        SA.instance = null;
        SA.Init = null;
        SA.Settings = new SettingsData();
        SA.SaveData = new SaveData();
        SA.IsGame = false;
        SA.onStart = null;
        SA.onEnd = null;
        SA.TextSettingsData = null;
        SA.Hide.debugIndex = 0;
        SA.Hide.ResetSavePath();
        EventScript.eventScript = null;
        EventScript.debug = true;
        EventScript.writeEventFile = true;
        PanelManager.manager = null;
        PanelManager.playWhenLoaded = false;
        FadeScript.fadeScript = null;
        LoadScript.loadScript = null;
        LoadScript.loadProgress = 0f;
        LoadScript._loadOperation = 0;
        LoadFillBar.loadFillBar = null;
        AnimationPopupList.breakPoints.Clear();
        ConnectionChecker.instance = null;
        GamePause.instance = null;
        Nightstep.Game.Content.Scenes.GameSceneShell.Current = null;
        GameManager.canPlayHaptic = false;
        LevelSpawnManager.scr = null;
        LevelSpawnManager.currentLevel = null;
        LevelTemplateName.level = null;
        PlayerScript.Instance = null;
        PlayerScript.OnHide = null;
        PlayerScript.OnHideEnd = null;
        JoystickFinder.Instance = null;
        Follow.instance = null;
        PlayerCamera.instance = null;
        CameraShake.instance = null;
        Nightstep.Game.Abilities.Shuriken.instance = null;
        Nightstep.Game.Abilities.SlowMotion.instance = null;
        DamageHandler.enemyDied = null;
        DamageHandler.coinBurst = null;
        // A floating-text indicator left by an earlier test would show this test's hits with its own settings.
        DamageIndicator.scr = null;
        Nightstep.Game.Combat.Statue.gemBurst = null;
        TargetIndicator.ResetAll();
        Nightstep.Game.Audio.PlayerPreferences.Reset();
        Notices.Reset();
    }

    /// <summary>Makes the persistent framework object (as start-up would), with an SA and an EventScript on it.</summary>
    protected SceneObject MakeServiceObject()
    {
        var obj = new SceneObject("SA");
        obj.KeepAcrossLoads();
        obj.AddComponent<SA>();
        obj.AddComponent<EventScript>();
        return obj;
    }

    /// <summary>Registers the game's scenes and starts the program in scene 0, as the window does.</summary>
    protected void StartProgram(IReadOnlyList<Action<Nightstep.Game.Content.GameSceneParts>>? contributors = null)
    {
        WriteQuietLevels();
        if (contributors is null) Nightstep.Game.GameScenes.Register(Host.Runtime);
        else Nightstep.Game.GameScenes.Register(Host.Runtime, contributors);
        Host.Load(Nightstep.Game.GameScenes.Loading);
    }

    /// <summary>Starts the program and steps until the game scene's menu is up (its panel manager has run its first frame).</summary>
    protected Nightstep.Game.Content.GameSceneParts StartToMenu(IReadOnlyList<Action<Nightstep.Game.Content.GameSceneParts>>? contributors = null)
    {
        StartProgram(contributors);
        Assert.True(Host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f), "the game scene's menu never came up");
        Host.StepSeconds(SA.Settings.otherSettings.fadeTime + 0.05f);
        return Nightstep.Game.Content.Scenes.GameSceneShell.Current!;
    }

    /// <summary>Every component of <typeparamref name="T"/> in the world, inactive ones too, in hierarchy order.</summary>
    protected List<T> All<T>() where T : class
    {
        var found = new List<T>();
        Host.Objects.FindAll(found, includeInactive: true);
        return found;
    }

    /// <summary>The first object of that name anywhere in the world (inactive ones too), depth first.</summary>
    protected SceneObject Named(string name)
    {
        foreach (var root in Host.Objects.Roots)
        {
            if (Find(root.Transform) is { } found) return found;
        }
        throw new Xunit.Sdk.XunitException($"No object is named '{name}'.");

        SceneObject? Find(Transform t)
        {
            if (t.SceneObject.Name == name && !t.SceneObject.IsDestroyed) return t.SceneObject;
            foreach (var child in t.Children)
            {
                if (Find(child) is { } found) return found;
            }
            return null;
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, letting worker threads (background scene reads)
    /// run between frames; gives up after <paramref name="wallSeconds"/> of wall-clock time.
    /// </summary>
    protected bool StepUntilWithWorkers(Func<bool> condition, double wallSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// A level the game accepts in which nothing happens by itself: one floor, the ninja, and one guard far
    /// off that stands still and notices nothing. Written as every level the game plays, unless the test's
    /// content folder already has its own levels (an empty Levels folder means "no level files").
    /// </summary>
    public const string QuietLevel = """
        { "objects": [
            { "template": "Floor", "position": [0, 0], "fields": { "width": 60 } },
            { "template": "Ninja", "position": [-20, 0] },
            { "template": "Guard", "position": [25, 0], "fields": { "weapon": "unarmed", "dontPatrol": true, "viewRadius": 0 } } ] }
        """;

    protected static void WriteQuietLevels()
    {
        var levels = Path.Combine(Resources.ContentRoot, "Levels");
        if (Directory.Exists(levels)) return;
        Directory.CreateDirectory(levels);
        for (var n = 1; n <= Nightstep.Game.Content.Scenes.LevelScene.LevelCount; n++) File.WriteAllText(Path.Combine(levels, $"Level {n}.json"), QuietLevel);
    }

    /// <summary>Uses the content folder shipped with the game (its settings and text styles).</summary>
    protected static void UseShippedContent() => Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public virtual void Dispose()
    {
        Host.Dispose();
        DataDirectory.Override = null;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A panel manager that records which panels were asked for.</summary>
public sealed class RecordingPanels : PanelManager
{
    public List<string> Opened { get; } = [];
    public override void GamePanel() => Opened.Add("game");
    public override void WinPanel() => Opened.Add("win");
    public override void LosePanel() => Opened.Add("lose");
}
