using System.Reflection;

namespace Nightstep.Engine.Animation;

/// <summary>One component's method that an animation event calls, as a delegate bound to the component.</summary>
internal readonly struct EventReceiver(Component owner, Action? call, Action<int>? callInt, Action<float>? callFloat, Action<string>? callString)
{
    public Component Owner => owner;

    public void Invoke(in AnimationEvent e)
    {
        if (call is not null) call();
        else if (callInt is not null) callInt(e.IntValue);
        else if (callFloat is not null) callFloat(e.FloatValue);
        else callString?.Invoke(e.StringValue);
    }
}

/// <summary>
/// Finds the methods animation events name. Methods are looked up once per component type and name
/// (public or not, inherited too) and kept; each animator then binds delegates to its own components when it
/// binds, so firing an event is a plain delegate call.
/// </summary>
internal static class AnimationEventBinding
{
    sealed record Methods(MethodInfo? None, MethodInfo? Int, MethodInfo? Float, MethodInfo? String);

    static readonly Dictionary<(Type, string), Methods> cache = [];
    static readonly Lock gate = new();

    /// <summary>Binds every event of every clip to the components of <paramref name="target"/>; warns once per event name nobody receives.</summary>
    public static void Bind(SceneObject target, ClipBinding?[] clips, Action<string> warn)
    {
        var byName = new Dictionary<(string, AnimationEventArgument), EventReceiver[]>();
        var warned = new HashSet<string>();
        var components = target.Components;
        foreach (var clip in clips)
        {
            if (clip is null) continue;
            var receivers = new EventReceiver[clip.Events.Length][];
            for (var e = 0; e < receivers.Length; e++)
            {
                var ev = clip.Events[e];
                var key = (ev.FunctionName, ev.Argument);
                if (!byName.TryGetValue(key, out var found))
                {
                    found = Resolve(components, ev);
                    byName[key] = found;
                }
                if (found.Length == 0 && warned.Add(ev.FunctionName))
                    warn($"clip '{clip.Clip.Name}' calls '{ev.FunctionName}', but no component of '{target.Name}' has that method.");
                receivers[e] = found;
            }
            clip.Receivers = receivers;
        }
    }

    static EventReceiver[] Resolve(IReadOnlyList<Component> components, in AnimationEvent ev)
    {
        var list = new List<EventReceiver>();
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            var m = Find(c.GetType(), ev.FunctionName);
            var preferred = ev.Argument switch
            {
                AnimationEventArgument.Int => m.Int,
                AnimationEventArgument.Float => m.Float,
                AnimationEventArgument.String => m.String,
                _ => null,
            };
            var chosen = preferred ?? m.None ?? m.Int ?? m.Float ?? m.String;
            if (chosen is null) continue;
            list.Add(new EventReceiver(
                c,
                chosen == m.None ? chosen.CreateDelegate<Action>(c) : null,
                chosen == m.Int ? chosen.CreateDelegate<Action<int>>(c) : null,
                chosen == m.Float ? chosen.CreateDelegate<Action<float>>(c) : null,
                chosen == m.String ? chosen.CreateDelegate<Action<string>>(c) : null));
        }
        return [.. list];
    }

    static Methods Find(Type type, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name), out var known)) return known;
            MethodInfo? none = null, withInt = null, withFloat = null, withString = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Walk down to the base types so a derived class's method wins over an inherited one of the same shape.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) none ??= m;
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) withInt ??= m;
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(float)) withFloat ??= m;
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) withString ??= m;
                }
            }
            var found = new Methods(none, withInt, withFloat, withString);
            cache[(type, name)] = found;
            return found;
        }
    }
}
