using System.Collections.Concurrent;
using System.Reflection;

namespace Nightstep.Engine;

/// <summary>
/// Which per-step hooks a behaviour type overrides, found once per type. The registry keeps a list per hook
/// so a frame calls only behaviours that do something in it, instead of every behaviour's empty base hook.
/// </summary>
[Flags]
internal enum StepHooks
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    TriggerStay = 8,
}

internal static class HookOverrides
{
    static readonly ConcurrentDictionary<Type, StepHooks> cache = new();

    public static StepHooks Of(Type type) => cache.GetOrAdd(type, static t => Find(t));

    static StepHooks Find(Type type)
    {
        var hooks = StepHooks.None;
        if (Overrides(type, "OnFrame")) hooks |= StepHooks.Frame;
        if (Overrides(type, "OnLateFrame")) hooks |= StepHooks.LateFrame;
        if (Overrides(type, "OnPhysicsStep")) hooks |= StepHooks.PhysicsStep;
        if (Overrides(type, "OnTriggerStay", typeof(Component))) hooks |= StepHooks.TriggerStay;
        return hooks;
    }

    static bool Overrides(Type type, string hook, params Type[] parameters)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
