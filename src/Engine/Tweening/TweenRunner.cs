using Nightstep.Engine.Time;

namespace Nightstep.Engine.Tweening;

/// <summary>
/// Steps every running tween of one runtime once a frame (a frame system: after routines, before
/// <c>OnLateFrame</c>), in the order they were made, with scaled or real frame time. Tweens made while it
/// steps start at the next frame. Finished and killed tweens go back to per-kind pools, so a frame of running
/// tweens allocates nothing. A tween whose callback or setter throws is logged and killed; the frame goes on.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    readonly List<TweenBase> running = new(64);
    readonly Dictionary<Type, Stack<TweenBase>> pools = [];

    TweenRunner()
    {
    }

    /// <summary>The runner of <paramref name="runtime"/>, made and registered as a frame system on first use.</summary>
    public static TweenRunner Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetService(static r =>
        {
            var runner = new TweenRunner();
            r.AddFrameSystem(runner);
            return runner;
        });
    }

    /// <summary>The runner of <see cref="Runtime.Current"/>.</summary>
    public static TweenRunner Current => Of(Runtime.Current);

    /// <summary>Tweens and sequences the runner drives that are still playing or waiting (not counting sequences' children).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in running)
            {
                if (t.Alive && t.Parent is null) n++;
            }
            return n;
        }
    }

    /// <summary>Pooled tween objects waiting for reuse, of every kind.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var stack in pools.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>A fresh tween of kind <typeparamref name="T"/> from the pool, playing (at the next step) with default settings.</summary>
    internal T Start<T>() where T : TweenBase, new()
    {
        T tween;
        if (pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) tween = (T)pool.Pop();
        else tween = new T { Runner = this };
        tween.ResetForPool();
        tween.Alive = true;
        tween.InActiveList = true;
        running.Add(tween);
        return tween;
    }

    /// <summary>Returns a dead tween to its pool (or lets the next compaction do it while it is still listed).</summary>
    internal void Recycle(TweenBase tween)
    {
        tween.Retire();
        if (tween.InActiveList)
        {
            tween.Parent = null; // the compaction recycles it when it reaches it
            return;
        }
        tween.ResetForPool();
        if (!pools.TryGetValue(tween.GetType(), out var pool))
        {
            pool = new Stack<TweenBase>();
            pools[tween.GetType()] = pool;
        }
        pool.Push(tween);
    }

    /// <summary>Advances every running tween by this frame's scaled or real time; then pools the finished ones.</summary>
    public void Frame(Clock clock)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!tween.Alive || tween.Parent is not null || tween.Paused) continue;
            if (tween.IsLinkDead)
            {
                tween.Retire();
                continue;
            }
            var dt = tween.Unscaled ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
            if (dt <= 0f) continue;
            Step(tween, dt);
        }
        Compact();
    }

    static void Step(TweenBase tween, double dt)
    {
        try
        {
            tween.GoTo(tween.Position + dt);
            if (tween.Completed) tween.Retire();
        }
        catch (Exception ex)
        {
            Fail(tween, ex);
        }
    }

    /// <summary>Jumps a tween to its end (its callbacks fire), then retires it.</summary>
    internal static void Finish(TweenBase tween)
    {
        try
        {
            tween.JumpToEnd();
        }
        catch (Exception ex)
        {
            Fail(tween, ex);
        }
        tween.Retire();
    }

    static void Fail(TweenBase tween, Exception ex)
    {
        Log.Error($"A tween threw {ex.GetType().Name}: {ex.Message}. It is killed.\n{ex.StackTrace}", tween.Context);
        tween.Retire();
    }

    /// <summary>Drops dead tweens and adopted children from the list, pooling the dead roots.</summary>
    void Compact()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var tween = running[read];
            if (tween.Alive && tween.Parent is null)
            {
                running[write++] = tween;
                continue;
            }
            tween.InActiveList = false;
            if (tween.Parent is null) Recycle(tween);
        }
        running.RemoveRange(write, running.Count - write);
    }

    /// <summary>Kills every tween linked to <paramref name="target"/> or to one of its components; returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.Alive || t.Parent is not null) continue;
            if (!ReferenceEquals(t.LinkObject, target) && !(t.LinkComponent is { } c && ReferenceEquals(c.SceneObject, target))) continue;
            new TweenHandle(t).Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(Component target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.Alive || t.Parent is not null || !ReferenceEquals(t.LinkComponent, target)) continue;
            new TweenHandle(t).Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween of this runner; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.Alive || t.Parent is not null) continue;
            new TweenHandle(t).Kill(complete);
            killed++;
        }
        return killed;
    }
}
