using Nightstep.Engine.Time;

namespace Nightstep.Engine.Animation;

/// <summary>
/// Steps every enabled, started animator of one runtime once a frame (a frame system: after routines, before
/// <c>OnLateFrame</c>), in the order they were enabled. Animators enabled during the walk join at the next
/// frame; those disabled leave at once. An animator that throws is logged and switched off.
/// </summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    readonly List<Animator> animators = [];
    bool dirty;

    public static AnimatorSystem Of(Runtime runtime) => runtime.GetService(static r =>
    {
        var system = new AnimatorSystem();
        r.AddFrameSystem(system);
        return system;
    });

    public int Count => animators.Count;

    public void Add(Animator animator)
    {
        animator.InSystem = true;
        if (animator.Listed) return;
        animator.Listed = true;
        animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        animator.InSystem = false;
        dirty = true;
    }

    public void Frame(Clock clock)
    {
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = animators[i];
            if (!a.InSystem || !a.IsActiveAndEnabled || !a.Started) continue;
            try
            {
                a.StepFrame(clock);
            }
            catch (Exception ex)
            {
                Lifecycle.Fail(a, "Animate", ex);
            }
        }
        if (!dirty) return;
        var write = 0;
        for (var read = 0; read < animators.Count; read++)
        {
            var a = animators[read];
            if (a.InSystem) animators[write++] = a;
            else a.Listed = false;
        }
        animators.RemoveRange(write, animators.Count - write);
        dirty = false;
    }
}
