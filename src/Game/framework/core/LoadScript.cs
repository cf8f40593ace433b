using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// The loading sequence, on the persistent start-up object. It counts pending load operations ("Init",
/// "Fill Bar", "Privacy Policy"); each time a release leaves the count at 0 or below it runs
/// <see cref="loadEnd"/>, where the loader of the loading scene has put its step into the game scene. In its
/// first frame it makes that loader: <see cref="AsyncLoad"/> for background loading, else <see cref="DirectlyLoad"/>.
/// </summary>
public sealed partial class LoadScript : Behaviour
{
    /// <summary>The build index of the game scene the loading scene leads to.</summary>
    public const int GameSceneIndex = 1;

    public static LoadScript? loadScript;

    /// <summary>Progress of the game scene's load, 0 to 1, read by the progress bar.</summary>
    public static float loadProgress;

    /// <summary>Runs when the load-operation count falls to 0 or below.</summary>
    public Action? loadEnd;

    /// <summary>The load-operation count; 0 at program start.</summary>
    public static int _loadOperation;

    protected override void OnCreated()
    {
        loadScript = this;
        AddLoadOperation(true, "Init");
    }

    /// <summary>Adds (<paramref name="add"/>) or releases one load operation, then checks the count. <paramref name="debug"/> labels it for diagnostics.</summary>
    public static void AddLoadOperation(bool add, string debug)
    {
        _loadOperation += add ? 1 : -1;
        SA.Hide.Log(debug);
        if (loadScript is { IsDestroyed: false } script) script.CheckLoadOperations();
        else SA.Hide.EventLogWarning($"The load operation \"{debug}\" was counted, but no loading sequence is running.");
    }

    /// <summary>Runs <see cref="loadEnd"/> when no load operation is pending.</summary>
    public void CheckLoadOperations()
    {
        if (_loadOperation <= 0) loadEnd?.Invoke();
    }

    public static float GetLoadProgress() => loadProgress;

    protected override void OnStart()
    {
        if (SA.Settings.loadSettings.loadingType == LoadingType.async) new SceneObject("Async Load").AddComponent<AsyncLoad>();
        else new SceneObject("Direct Load").AddComponent<DirectlyLoad>();
    }

    /// <summary>Adds a loader's step to <see cref="loadEnd"/>; reports a loader made without a loading sequence.</summary>
    static bool Subscribe(Action load, Component loader)
    {
        if (loadScript is { IsDestroyed: false } script)
        {
            script.loadEnd += load;
            return true;
        }
        SA.Hide.EventLogError($"{loader.GetType().Name} needs the LoadScript of start-up; the game scene will not be loaded.", loader.SceneObject);
        return false;
    }

    // A loader goes with the loading scene; its step must not run again from a later count.
    static void Unsubscribe(Action load)
    {
        if (loadScript is { } script) script.loadEnd -= load;
    }
}
