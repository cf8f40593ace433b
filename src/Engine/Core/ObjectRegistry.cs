namespace Nightstep.Engine;

/// <summary>
/// Every live object and behaviour of one runtime: roots in hierarchy order, behaviours in creation order,
/// and the queues the frame drains at named points (starts, destroys, deferred creation).
/// </summary>
public sealed class ObjectRegistry
{
    readonly List<SceneObject> roots = [];
    readonly List<Behaviour> behaviours = [];
    // Subsets of behaviours (same creation order) whose type overrides the hook each phase calls.
    readonly HookList frameBehaviours = new(StepHooks.Frame);
    readonly HookList lateFrameBehaviours = new(StepHooks.LateFrame);
    readonly HookList physicsBehaviours = new(StepHooks.PhysicsStep);
    readonly List<Behaviour> pendingStart = [];
    readonly List<Behaviour> startBatch = [];
    readonly List<SceneObject> pendingDestroyObjects = [];
    readonly List<Component> pendingDestroyComponents = [];
    readonly List<SceneObject> destroyBatch = [];
    readonly List<Component> destroyComponentBatch = [];
    readonly List<Component> deferredCreation = [];
    int constructionDepth;
    bool hasDestroyedBehaviours;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Number of live behaviours (those destroyed this frame still count until the frame ends).</summary>
    public int BehaviourCount => behaviours.Count;

    internal bool IsConstructing => constructionDepth > 0;

    internal void AddRoot(SceneObject obj)
    {
        if (!obj.IsDestroyed) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    internal void Register(Component c)
    {
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        var hooks = HookOverrides.Of(b.GetType());
        if ((hooks & StepHooks.Frame) != 0) frameBehaviours.Add(b);
        if ((hooks & StepHooks.LateFrame) != 0) lateFrameBehaviours.Add(b);
        if ((hooks & StepHooks.PhysicsStep) != 0) physicsBehaviours.Add(b);
    }

    /// <summary>A behaviour started, stopped, failed or went idle in a hook: its flag in each hook list it is in follows.</summary>
    internal void NoteRuns(Behaviour b)
    {
        if (b.InHookList(StepHooks.Frame)) frameBehaviours.SetRuns(b, b.RunsHook(StepHooks.Frame));
        if (b.InHookList(StepHooks.LateFrame)) lateFrameBehaviours.SetRuns(b, b.RunsHook(StepHooks.LateFrame));
        if (b.InHookList(StepHooks.PhysicsStep)) physicsBehaviours.SetRuns(b, b.RunsHook(StepHooks.PhysicsStep));
    }

    // ---- construction scopes ----

    /// <summary>
    /// Opens a construction scope: objects and components created inside it get their creation hooks only
    /// when the outermost scope closes, in the order they were added, after every field has been set.
    /// </summary>
    public ConstructionScope Construct()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void DeferCreation(Component c) => deferredCreation.Add(c);

    internal void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        // Creation hooks may build more objects; those are created as they come (the scope is closed now).
        for (var i = 0; i < deferredCreation.Count; i++) Lifecycle.Create(deferredCreation[i]);
        deferredCreation.Clear();
    }

    public readonly struct ConstructionScope(ObjectRegistry registry) : IDisposable
    {
        public void Dispose() => registry.EndConstruction();
    }

    // ---- frame phases ----

    internal void QueueStart(Behaviour b) => pendingStart.Add(b);

    /// <summary>Runs <c>OnStart</c> for every behaviour queued since the last pass that is still running.</summary>
    internal void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsRunning) continue; // queued again when it is next enabled
                b.Started = true;
                try { b.CallStart(); }
                catch (Exception ex) { Lifecycle.Fail(b, "OnStart", ex); }
            }
            startBatch.Clear();
        }
    }

    /// <summary>When set, every hook call of the frame phases adds its time here by behaviour type (benchmarks).</summary>
    public BehaviourTimings? BehaviourTimings { get; set; }

    internal void RunFrame()
    {
        if (BehaviourTimings is { } timings)
        {
            RunTimed(frameBehaviours, timings, BehaviourTimings.Frame);
            return;
        }
        var count = frameBehaviours.Count;
        for (var i = 0; i < count; i++)
        {
            if (!frameBehaviours.Runs(i)) continue;
            var b = frameBehaviours[i];
            try { b.CallFrame(); }
            catch (Exception ex) { Lifecycle.Fail(b, "OnFrame", ex); }
        }
    }

    internal void RunLateFrame()
    {
        if (BehaviourTimings is { } timings)
        {
            RunTimed(lateFrameBehaviours, timings, BehaviourTimings.LateFrame);
            timings.Frames++;
            return;
        }
        var count = lateFrameBehaviours.Count;
        for (var i = 0; i < count; i++)
        {
            if (!lateFrameBehaviours.Runs(i)) continue;
            var b = lateFrameBehaviours[i];
            try { b.CallLateFrame(); }
            catch (Exception ex) { Lifecycle.Fail(b, "OnLateFrame", ex); }
        }
    }

    internal void RunPhysicsStep()
    {
        if (BehaviourTimings is { } timings)
        {
            RunTimed(physicsBehaviours, timings, BehaviourTimings.PhysicsStep);
            return;
        }
        var count = physicsBehaviours.Count;
        for (var i = 0; i < count; i++)
        {
            if (!physicsBehaviours.Runs(i)) continue;
            var b = physicsBehaviours[i];
            try { b.CallPhysicsStep(); }
            catch (Exception ex) { Lifecycle.Fail(b, "OnPhysicsStep", ex); }
        }
    }

    /// <summary>One phase's hooks as the untimed loops run them, each call timed by its behaviour's type.</summary>
    static void RunTimed(HookList list, BehaviourTimings timings, int hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (!list.Runs(i)) continue;
            var b = list[i];
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                switch (hook)
                {
                    case BehaviourTimings.Frame: b.CallFrame(); break;
                    case BehaviourTimings.LateFrame: b.CallLateFrame(); break;
                    default: b.CallPhysicsStep(); break;
                }
            }
            catch (Exception ex) { Lifecycle.Fail(b, BehaviourTimings.Hooks[hook], ex); }
            timings.Add(b.GetType(), hook, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        pendingDestroyComponents.Add(c);
    }

    /// <summary>Destroys everything queued this frame. Destroy hooks that queue more are handled in the same pass.</summary>
    internal void FlushDestroys()
    {
        while (pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0)
        {
            destroyComponentBatch.AddRange(pendingDestroyComponents);
            pendingDestroyComponents.Clear();
            foreach (var c in destroyComponentBatch)
            {
                if (c.IsDestroyed) continue;
                Lifecycle.Destroy(c);
                c.SceneObject.RemoveComponent(c);
                hasDestroyedBehaviours |= c is Behaviour;
            }
            destroyComponentBatch.Clear();

            destroyBatch.AddRange(pendingDestroyObjects);
            pendingDestroyObjects.Clear();
            foreach (var obj in destroyBatch)
            {
                if (obj.IsDestroyed) continue;
                obj.DestroyNow();
                hasDestroyedBehaviours = true;
            }
            destroyBatch.Clear();
        }
        if (hasDestroyedBehaviours)
        {
            behaviours.RemoveAll(static b => b.IsDestroyed);
            frameBehaviours.RemoveDestroyed();
            lateFrameBehaviours.RemoveDestroyed();
            physicsBehaviours.RemoveDestroyed();
            hasDestroyedBehaviours = false;
        }
    }

    /// <summary>Destroys every root not kept across loads (a scene switch).</summary>
    internal void DestroySceneObjects()
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (!roots[i].KeptAcrossLoads) QueueDestroy(roots[i]);
        }
        FlushDestroys();
    }

    // ---- finding ----

    /// <summary>Appends every component of type <typeparamref name="T"/> in hierarchy order (roots in order, depth first).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in roots) root.GetComponentsInChildren(results, includeInactive);
    }

    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null) return found;
        }
        return null;

        static SceneObject? FindWithTag(SceneObject obj, string tag)
        {
            if (!obj.ActiveInHierarchy) return null;
            if (obj.Tag == tag) return obj;
            foreach (var child in obj.Transform.Children)
            {
                var found = FindWithTag(child.SceneObject, tag);
                if (found is not null) return found;
            }
            return null;
        }
    }

    /// <summary>The first active root object with this name, or a path "Root/Child/..." from a root.</summary>
    public SceneObject? FindByName(string pathOrName)
    {
        var slash = pathOrName.IndexOf('/');
        var rootName = slash < 0 ? pathOrName : pathOrName[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(pathOrName[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }
}
