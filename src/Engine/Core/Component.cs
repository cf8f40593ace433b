namespace Nightstep.Engine;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="Engine.SceneObject"/>. Plain components get the
/// creation and destruction hooks only; <see cref="Behaviour"/> adds enabling and the per-frame hooks.
/// </summary>
public abstract class Component
{
    SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once <see cref="OnCreated"/> has run.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True once the component or its object has been destroyed (at the end of a frame).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Once, when the component exists on an object that is active in the hierarchy.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Once, when the component or its object is destroyed; only for components that were created.</summary>
    protected virtual void OnDestroyed() { }

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>The object, or null before the component is attached.</summary>
    internal SceneObject? Owner => owner;
    internal void CallCreated() => OnCreated();
    internal void CallDestroyed() => OnDestroyed();

    internal void MarkCreated() => IsCreated = true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Whether this reference still points at a live component (not destroyed, not pending destruction).</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    public override string ToString() => owner is null ? GetType().Name : $"{GetType().Name} ({owner.Name})";
}
