namespace Nightstep.Engine.Scenes;

/// <summary>
/// Scenes by build index. A switch (now or from the background) always happens at the end of a frame:
/// every object not kept across loads is destroyed (disable, then destroy hooks), then the new scene is
/// built in one construction scope and its creation hooks run.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<int, SceneDefinition> scenes = [];
    readonly ObjectRegistry objects;
    SceneDefinition? pendingSwitch;
    int pendingIndex = -1;
    object? pendingResources;
    SceneLoadOperation? background;

    internal SceneManager(ObjectRegistry objects) => this.objects = objects;

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Number of scene switches done so far (the first build counts).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int buildIndex, SceneDefinition definition)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        scenes[buildIndex] = definition ?? throw new ArgumentNullException(nameof(definition));
    }

    public bool IsRegistered(int buildIndex) => scenes.ContainsKey(buildIndex);

    SceneDefinition Get(int buildIndex) =>
        scenes.TryGetValue(buildIndex, out var d) ? d : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");

    /// <summary>Replaces the current scene at the end of this frame. Its resources are read then, on the main thread.</summary>
    public void LoadScene(int buildIndex)
    {
        pendingSwitch = Get(buildIndex);
        pendingIndex = buildIndex;
        pendingResources = null;
    }

    /// <summary>Starts reading the scene's resources on a worker task; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var definition = Get(buildIndex);
        var op = new SceneLoadOperation(buildIndex, definition);
        var progress = new Progress(op);
        op.Loading = definition.LoadResources is { } load
            ? Task.Run(() => { var r = load(progress); op.LoadFraction = 1f; return r; })
            : Task.FromResult<object?>(null);
        if (definition.LoadResources is null) op.LoadFraction = 1f;
        background = op;
        return op;
    }

    /// <summary>Start of frame: a background load that is finished and allowed is switched in at this frame's end.</summary>
    internal void PollBackground()
    {
        if (background is not { } op || pendingSwitch is not null) return;
        if (!op.AllowSceneActivation || op.Loading is not { IsCompleted: true } task) return;
        if (task.IsFaulted)
        {
            Log.Error($"Loading scene {op.BuildIndex} failed: {task.Exception?.GetBaseException().Message}");
            background = null;
            return;
        }
        pendingSwitch = op.Definition;
        pendingIndex = op.BuildIndex;
        pendingResources = task.Result;
    }

    /// <summary>Builds the first scene at once (start-up), without destroying anything.</summary>
    public void BuildNow(int buildIndex)
    {
        LoadScene(buildIndex);
        SwitchIfPending();
    }

    /// <summary>End of frame: performs the pending switch, if any.</summary>
    internal void SwitchIfPending()
    {
        if (pendingSwitch is not { } definition) return;
        var index = pendingIndex;
        var resources = pendingResources;
        var op = background is { } b && b.BuildIndex == index && ReferenceEquals(b.Definition, definition) ? b : null;
        pendingSwitch = null;
        pendingResources = null;
        pendingIndex = -1;
        if (op is not null) background = null;

        objects.DestroySceneObjects();
        if (op is null && definition.LoadResources is { } load) resources = load(new Progress(null));
        ActiveSceneIndex = index;
        ActiveSceneName = definition.Name;
        LoadCount++;
        using (objects.Construct())
        {
            definition.Build(resources);
        }
        op?.Complete();
        SceneLoaded?.Invoke(index);
    }

    sealed class Progress(SceneLoadOperation? op) : IProgress<float>
    {
        public void Report(float value)
        {
            if (op is not null) op.LoadFraction = Math.Clamp(value, 0f, 1f);
        }
    }
}
