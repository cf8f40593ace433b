/*
 * Builds a small character in code and lets animation tests read what an animator does to it: the
 * current state's name, the right arm's angle and the events received. The constructor makes the
 * objects, then puts the probe and the animator on the root. Clips address the arm as "Body/ArmR",
 * a path below the root, so renaming an object in the constructor would leave the clip without its
 * target.
 */
using System.Numerics;
using Nightstep.Engine.Animation;

namespace Nightstep.Engine.Tests.Animation;

/// <summary>A small character: a root with an animator, a body, two arms and a head.</summary>
sealed class TestRig
{
    public TestRig(AnimatorController controller, string name = "Guard")
    {
        Root = new SceneObject(name);
        Body = new SceneObject("Body", Root.Transform).Transform;
        ArmR = new SceneObject("ArmR", Body).Transform;
        ArmL = new SceneObject("ArmL", Body).Transform;
        Head = new SceneObject("Head", Body).Transform;
        Body.LocalPosition = new Vector3(0, 1, 0);
        ArmR.LocalPosition = new Vector3(0.5f, 0.4f, 0);
        // The probe goes on the animator's own object and before it, so it is already there when
        // the animator is created.
        Events = Root.AddComponent(new EventProbe());
        Animator = Root.AddComponent(new Animator { Controller = controller });
    }

    public SceneObject Root { get; }
    public Transform Body { get; }
    public Transform ArmR { get; }
    public Transform ArmL { get; }
    public Transform Head { get; }
    public Animator Animator { get; }
    public EventProbe Events { get; }

    public string State => Animator.CurrentStateInfo.Name;
}

/// <summary>Receives animation events and writes them down.</summary>
sealed class EventProbe : Behaviour
{
    public readonly List<string> Calls = [];
    public Action? OnSpawnBullet;

    public void SpawnBullet()
    {
        Calls.Add(nameof(SpawnBullet));
        OnSpawnBullet?.Invoke();
    }

    public void PlayHaptic() => Calls.Add(nameof(PlayHaptic));
    public void Random() => Calls.Add(nameof(Random));
    public void kickVfx() => Calls.Add(nameof(kickVfx));
    public void kickVfxEnd() => Calls.Add(nameof(kickVfxEnd));
    public void Step(int foot) => Calls.Add($"Step({foot})");
    public void Power(float amount) => Calls.Add($"Power({amount})");
    public void EventTutorial(string step) => Calls.Add($"EventTutorial({step})");
    /// <summary>
    /// Private, unlike the others: an entry "Hidden" in Calls would show that an event reached a
    /// non-public method.
    /// </summary>
    void Hidden() => Calls.Add(nameof(Hidden));
    public void Mark(string where) => Calls.Add($"Mark({where})");
}

static class Clips
{
    /// <summary>A clip that turns the right arm about Z from 0 to <paramref name="degrees"/> linearly over <paramref name="length"/>.</summary>
    public static AnimationClip Swing(string name, float length, float degrees, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        // Linear keys make the expected angle easy to work out: with length 2 and 90 degrees, the
        // arm stands at 45 after one second.
        clip.Track("Body/ArmR", KeyInterpolation.Linear)
            .RotationKey(0f, Vector3.Zero)
            .RotationKey(length, new Vector3(0, 0, degrees));
        return clip;
    }

    public static float ArmAngle(TestRig rig) => Rotation.DeltaAngle(0f, Rotation.ToEuler(rig.ArmR.LocalRotation).Z);
}
