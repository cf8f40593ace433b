namespace Nightstep.Engine.Scenes;

/// <summary>
/// How to make one scene. <see cref="LoadResources"/> reads and parses files (it may run on a worker
/// thread and must not touch scene objects); <see cref="Build"/> creates the objects on the main thread
/// from what it returned.
/// </summary>
public sealed class SceneDefinition(string name, Action<object?> build, Func<IProgress<float>, object?>? loadResources = null)
{
    public string Name { get; } = name;
    public Action<object?> Build { get; } = build ?? throw new ArgumentNullException(nameof(build));
    public Func<IProgress<float>, object?>? LoadResources { get; } = loadResources;
}

/// <summary>
/// A scene loading in the background. <see cref="Progress"/> goes from 0 to 0.9 while its resources load and
/// holds at 0.9 until <see cref="AllowSceneActivation"/> is set; the scene is then built at the end of the
/// next frame and the operation completes with progress 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, SceneDefinition definition)
    {
        BuildIndex = buildIndex;
        Definition = definition;
    }

    public int BuildIndex { get; }
    internal SceneDefinition Definition { get; }
    internal Task<object?>? Loading { get; set; }
    internal volatile float LoadFraction;

    /// <summary>Whether the scene may replace the current one once it is loaded. True by default.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>0 to 0.9 while loading, 0.9 while held, 1 when done.</summary>
    public float Progress => IsDone ? 1f : MathF.Min(0.9f, LoadFraction * 0.9f);

    /// <summary>Raised on the main thread once the scene has been built.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
