using System.Numerics;

namespace Nightstep.Engine.Rendering;

/// <summary>
/// A camera rig: every frame, after all per-frame steps, it places the driven camera (the main camera unless
/// <see cref="Camera"/> is set) at the <see cref="Follow"/> target plus the follow offset of its
/// <see cref="VirtualCameraFollow"/> component, and turns it toward the <see cref="LookAt"/> target. Damping
/// smooths both; the first frame after enabling, or after a target switch with <see cref="Snap"/>, jumps.
/// Without a follow component the camera stays where it is and only turns.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    bool placed;
    VirtualCameraFollow? framing;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>The camera moved by this rig; null means the main camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>When set, the driven camera's vertical field of view is set to this (degrees).</summary>
    public float? FieldOfView { get; set; }

    /// <summary>Seconds (scaled time) for the aim to close most (99 %) of a change; 0 turns at once.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>The rig's follow component (the follow offset and damping), on the same object.</summary>
    public VirtualCameraFollow? GetFollowComponent() => framing ??= GetComponent<VirtualCameraFollow>();

    /// <summary>The next update places the camera exactly, without damping.</summary>
    public void Snap() => placed = false;

    protected override void OnEnabled() => placed = false;

    protected override void OnLateFrame() => UpdateCamera(Clock.DeltaTime);

    /// <summary>Moves the driven camera for a frame of <paramref name="deltaTime"/> seconds.</summary>
    public void UpdateCamera(float deltaTime)
    {
        var cam = Camera is { IsDestroyed: false } own ? own : Rendering.Camera.Main;
        if (cam is null) return;
        var t = cam.Transform;
        // Last frame's offset comes off first, so following and damping work from the rig's own place.
        if (placed) t.Position -= appliedOffset;
        if (FieldOfView is { } fov) cam.FieldOfView = fov;

        var follow = GetFollowComponent();
        if (Follow is { } target && !target.SceneObject.IsDestroyed && follow is not null)
        {
            var desired = target.Position + follow.FollowOffset;
            if (!placed) t.Position = desired;
            else
            {
                var p = t.Position;
                var d = follow.Damping;
                t.Position = new Vector3(
                    Approach(p.X, desired.X, d.X, deltaTime),
                    Approach(p.Y, desired.Y, d.Y, deltaTime),
                    Approach(p.Z, desired.Z, d.Z, deltaTime));
            }
        }

        if (LookAt is { } aim && !aim.SceneObject.IsDestroyed)
        {
            var dir = aim.Position - t.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var wanted = Rotation.LookRotation(dir, Vector3.UnitY);
                t.WorldRotation = placed && LookAtDamping > 0f
                    ? Quaternion.Slerp(t.WorldRotation, wanted, DampingFraction(LookAtDamping, deltaTime))
                    : wanted;
            }
        }
        t.Position += Offset;
        appliedOffset = Offset;
        placed = true;
    }

    /// <summary>Added to the camera's place after it follows its target (a shake); it never enters the follow's damping.</summary>
    public Vector3 Offset { get; set; }

    Vector3 appliedOffset;

    static float Approach(float from, float to, float damping, float dt) =>
        damping <= 0f ? to : from + (to - from) * DampingFraction(damping, dt);

    /// <summary>The share of the remaining gap closed in <paramref name="dt"/>, so that 99 % is closed in <paramref name="damping"/> seconds.</summary>
    internal static float DampingFraction(float damping, float dt) =>
        damping <= 0f ? 1f : 1f - MathF.Exp(-4.6051702f * dt / damping);
}

/// <summary>The follow part of a <see cref="VirtualCamera"/> rig: where the camera sits relative to its target, and how softly it gets there.</summary>
public sealed class VirtualCameraFollow : Component
{
    /// <summary>Camera position relative to the follow target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 2f, -10f);

    /// <summary>Seconds (scaled time) per world axis for the camera to close most (99 %) of a gap; 0 follows at once.</summary>
    public Vector3 Damping { get; set; } = new(0.3f, 0.3f, 0.3f);
}
