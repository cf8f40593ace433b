using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Platform;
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

    protected GameHost Host { get; }
    protected string DataDir { get; }
    protected string SavePath => Path.Combine(DataDir, "save.data");
    protected RecordingHaptics Haptics => (RecordingHaptics)PlatformServices.Haptics;

    static void ResetFramework()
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
        FadeScript.instance = null;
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
        DamageHandler.enemyDied = null;
        DamageHandler.coinBurst = null;
        TargetIndicator.ResetAll();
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
