using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Audio;

namespace Nightstep.Game.Player;

/// <summary>
/// A short shake of the game camera, on top of the rig's following (<see cref="VirtualCamera.Offset"/>): a
/// jitter that dies away quickly. The player can turn it off (<see cref="PlayerPreferences.CameraShake"/>).
/// Runs on game time, so it holds still in a pause.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public static CameraShake? instance;

    /// <summary>Largest offset of a full-strength shake, in world units, and how long it lasts.</summary>
    public float amplitude = 0.28f;
    public float duration = 0.28f;

    /// <summary>Direction changes a second.</summary>
    public float frequency = 30f;

    VirtualCamera? rig;
    float left;
    float strength;
    float phase;

    public bool Shaking => left > 0f;

    protected override void OnCreated() => instance = this;

    protected override void OnStart() => rig = GetComponent<VirtualCamera>();

    /// <summary>Starts a shake of <paramref name="power"/> (1: a hit); a weaker one does not cut a stronger one short.</summary>
    public void Shake(float power = 1f)
    {
        if (!PlayerPreferences.Current.CameraShake) return;
        if (left > 0f && power * duration < strength * left) return;
        strength = power;
        left = duration;
    }

    /// <summary>Shakes the scene's camera, if it has one.</summary>
    public static void ShakeCamera(float power = 1f)
    {
        if (instance is { IsDestroyed: false } shake) shake.Shake(power);
    }

    protected override void OnFrame()
    {
        if (rig is null) return;
        var dt = Clock.DeltaTime;
        if (left <= 0f)
        {
            if (rig.Offset != Vector3.Zero) rig.Offset = Vector3.Zero;
            return;
        }
        left = MathF.Max(0f, left - dt);
        phase += dt * frequency;
        var fade = left / duration;
        var size = amplitude * strength * fade * fade;
        // Two sines at unrelated rates read as a random jolt, yet the same frames shake the same way.
        rig.Offset = new Vector3(MathF.Sin(phase * 6.1f) * size, MathF.Sin(phase * 4.3f + 1.7f) * size * 0.7f, 0f);
    }
}
