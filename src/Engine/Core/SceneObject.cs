using System.Text;

namespace Nightstep.Engine;

/// <summary>
/// A named node of the scene graph: a <see cref="Engine.Transform"/>, a tag, a layer, an active flag and
/// components. Created objects belong to the current runtime. Destruction is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = [];
    bool activeSelf = true;
    int layer;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Registry = Runtime.Current.Objects;
        Registry.AddRoot(this);
        ActiveInHierarchy = true;
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    internal ObjectRegistry? Registry { get; private set; }

    /// <summary>Counts layer changes of every object, so the physics world notices one without polling each collider.</summary>
    internal static int LayerChanges { get; private set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (layer == value) return;
            layer = value;
            LayerChanges++;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Whether this root object survives scene loads.</summary>
    public bool KeptAcrossLoads { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Marks this object (made a root first) to survive scene loads with its components, routines and invocations.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        KeptAcrossLoads = true;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool was)
    {
        var now = activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == was || IsDestroyed) return;
        if (now) Activate();
        else Deactivate();
    }

    void Activate()
    {
        if (!activeSelf) return;
        ActiveInHierarchy = true;
        // Rectangles shown again are brought into step by the next layout pass (they were skipped while hidden).
        Transform.RemarkLayoutChain();
        for (var i = 0; i < components.Count; i++) Lifecycle.OnObjectActivated(components[i]);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.Activate();
    }

    void Deactivate()
    {
        if (!ActiveInHierarchy) return;
        ActiveInHierarchy = false;
        for (var i = 0; i < components.Count; i++) Lifecycle.OnObjectDeactivated(components[i]);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.Deactivate();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and sets its fields before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        configure(component);
        return AddComponent(component);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        ComponentChanges++;
        // Rectangles below this one now measure from it.
        if (component is UI.RectTransform)
        {
            Transform.NoteRectAdded();
            UI.RectTransform.LayoutChanged();
        }
        if (component is UI.Canvas) UI.UiSystem.CanvasOrderMayHaveChanged();
        Registry!.Register(component);
        if (ActiveInHierarchy) Lifecycle.OnObjectActivated(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Indexed: enumerating the children through their read-only list would box an enumerator per call.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends to <paramref name="results"/> every component of type <typeparamref name="T"/> in this subtree, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The names of this object and its ancestors, root first, joined by "/".</summary>
    public string HierarchyPath
    {
        get
        {
            if (Transform.Parent is null) return Name;
            var sb = new StringBuilder();
            Append(Transform, sb);
            return sb.ToString();

            static void Append(Transform t, StringBuilder sb)
            {
                if (t.Parent is not null)
                {
                    Append(t.Parent, sb);
                    sb.Append('/');
                }
                sb.Append(t.SceneObject.Name);
            }
        }
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its subtree at the end of this frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public static void Destroy(SceneObject obj, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (delay > 0f) Runtime.Current.Scheduler.DestroyLater(obj, null, delay);
        else obj.Registry?.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of this frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(Component component, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (delay > 0f) Runtime.Current.Scheduler.DestroyLater(null, component, delay);
        else component.SceneObject.Registry?.QueueDestroy(component);
    }

    /// <summary>Runs the disable and destroy hooks of the whole subtree now and detaches it.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable first, across the subtree, then destroy: hooks see a consistent world.
        if (ActiveInHierarchy) Deactivate();
        MarkDestroyedRecursive();
        if (Transform.Parent is { } parent) Transform.SetParent(null, keepWorldPose: false);
        Registry?.RemoveRoot(this);
    }

    void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        foreach (var c in components) Lifecycle.Destroy(c);
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyedRecursive();
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        ComponentChanges++;
    }

    /// <summary>Counts components added, destroyed or removed here, so a lookup kept by type knows when to look again.</summary>
    internal int ComponentChanges { get; set; }

    public override string ToString() => Name;
}
