namespace Nightstep.Engine;

/// <summary>
/// Delivers the creation, enable, disable and destroy hooks, deferring creation while a construction
/// scope is open, and switches off a behaviour whose hook throws.
/// </summary>
internal static class Lifecycle
{
    /// <summary>The component's object has become active in the hierarchy (or the component was just added to an active object).</summary>
    public static void OnObjectActivated(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            var registry = c.SceneObject.Registry!;
            if (registry.IsConstructing) registry.DeferCreation(c);
            else Create(c);
            return;
        }
        if (c is Behaviour { Enabled: true, IsRunning: false } b) Enable(b);
    }

    public static void OnObjectDeactivated(Component c)
    {
        if (c is not Behaviour b) return;
        if (b.IsRunning) Disable(b);
        if (b.RoutineCount > 0) Runtime.Current.Scheduler.StopAll(b);
    }

    /// <summary>Runs <c>OnCreated</c> (and <c>OnEnabled</c>) if the component is still on an active object.</summary>
    public static void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        c.MarkCreated();
        Guard(c, static x => x.CallCreated(), "OnCreated");
        if (c is Behaviour { Enabled: true, IsRunning: false } b && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        b.IsRunning = true;
        Guard(b, static x => ((Behaviour)x).CallEnabled(), "OnEnabled");
        if (!b.Started && !b.StartQueued && b.IsRunning)
        {
            b.StartQueued = true;
            b.SceneObject.Registry!.QueueStart(b);
        }
    }

    public static void Disable(Behaviour b)
    {
        b.IsRunning = false;
        Guard(b, static x => ((Behaviour)x).CallDisabled(), "OnDisabled");
    }

    public static void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.IsRunning) Disable(b);
            Runtime.Current.Scheduler.Forget(b);
        }
        c.IsDestroyed = true;
        c.SceneObject.ComponentChanges++;
        // Rectangles below this one measured from it; when its whole object goes, they all go with it (a guard's
        // health bar at its death), and no rectangle left has anything to measure again.
        if (c is UI.RectTransform && !c.SceneObject.IsDestroyed) UI.RectTransform.LayoutChanged();
        if (c is UI.Canvas) UI.UiSystem.CanvasOrderMayHaveChanged();
        if (c.IsCreated) Guard(c, static x => x.CallDestroyed(), "OnDestroyed");
    }

    /// <summary>Calls one hook; a throwing hook is logged with the object's path and its behaviour switched off.</summary>
    public static void Guard(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Fail(c, hookName, ex);
        }
    }

    public static void Fail(Component c, string hookName, Exception ex)
    {
        Log.Error($"{c.GetType().Name}.{hookName} on '{c.SceneObject.HierarchyPath}' threw {ex.GetType().Name}: {ex.Message}. The behaviour is switched off.\n{ex.StackTrace}", c.SceneObject);
        if (c is Behaviour b && b.IsRunning)
        {
            // Switch off without re-entering the hook that failed.
            b.IsRunning = false;
            b.SuppressEnable();
        }
    }
}
