using System.Numerics;

namespace Nightstep.Engine;

/// <summary>
/// A named recipe that builds an object hierarchy. Instantiating runs the recipe on a fresh root object
/// inside a construction scope, so every component's fields are set before any creation hook runs.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Fills the given root object with components and children.</summary>
    public Action<SceneObject> Build { get; } = build ?? throw new ArgumentNullException(nameof(build));

    public SceneObject Instantiate(Transform? parent = null) =>
        Instantiate(Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Builds a copy at a world position and rotation, under <paramref name="parent"/> (a root when null).</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var registry = Runtime.Current.Objects;
        using (registry.Construct())
        {
            var root = new SceneObject(Name, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            Build(root);
            return root;
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// Loadable resources by path ("Levels/Level 7", "SettingsData"): objects registered by code, and providers
/// that find or read them on demand (a provider returns null for paths it does not know).
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    static readonly List<Func<string, object?>> providers = [];
    static readonly Lock gate = new();

    /// <summary>The folder of shipped data files (levels, settings), beside the program by default.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static void Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        lock (gate) registered[path] = resource;
    }

    /// <summary>Adds a provider; adding the same method again changes nothing.</summary>
    public static void AddProvider(Func<string, object?> provider)
    {
        lock (gate)
        {
            if (!providers.Contains(provider)) providers.Add(provider);
        }
    }

    /// <summary>Forgets every registered resource and provider (tests, and a fresh runtime).</summary>
    public static void Clear()
    {
        lock (gate)
        {
            registered.Clear();
            providers.Clear();
        }
    }

    /// <summary>The resource at <paramref name="path"/> if it exists and is a <typeparamref name="T"/>; otherwise null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        Func<string, object?>[] snapshot;
        lock (gate)
        {
            if (registered.TryGetValue(path, out var r)) return r as T;
            snapshot = [.. providers];
        }
        foreach (var provider in snapshot)
        {
            if (provider(path) is { } found) return found as T;
        }
        return null;
    }

    /// <summary>The full path of a shipped data file, relative to <see cref="ContentRoot"/>.</summary>
    public static string ContentPath(string relative) => Path.Combine(ContentRoot, relative);
}
