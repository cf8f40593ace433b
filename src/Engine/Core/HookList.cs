namespace Nightstep.Engine;

/// <summary>
/// The behaviours whose type overrides one per-step hook, in creation order, each with whether it runs now
/// (enabled, active in the hierarchy and started, and not idle in that hook). The flags sit together beside the list and are kept up to date
/// as behaviours start, stop and fail, so a frame's walk passes over the behaviours that do not run without
/// reading each of them from wherever it lies in memory.
/// </summary>
internal sealed class HookList(StepHooks hook)
{
    Behaviour[] items = new Behaviour[16];
    bool[] runs = new bool[16];
    int count;

    public int Count => count;

    public Behaviour this[int index] => items[index];

    /// <summary>Whether the behaviour at <paramref name="index"/> runs now (as its own flags say).</summary>
    public bool Runs(int index) => runs[index];

    public void Add(Behaviour b)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref runs, count * 2);
        }
        items[count] = b;
        runs[count] = b.RunsHook(hook);
        b.SetHookSlot(hook, count);
        count++;
    }

    /// <summary>Writes down whether <paramref name="b"/> (one of this list's) runs now.</summary>
    public void SetRuns(Behaviour b, bool value) => runs[b.HookSlot(hook)] = value;

    /// <summary>Drops destroyed behaviours, keeping the order of the others.</summary>
    public void RemoveDestroyed()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var b = items[read];
            if (b.IsDestroyed)
            {
                b.SetHookSlot(hook, -1); // nothing it does from now on may touch another's flag
                continue;
            }
            items[write] = b;
            runs[write] = runs[read];
            b.SetHookSlot(hook, write);
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
    }
}
