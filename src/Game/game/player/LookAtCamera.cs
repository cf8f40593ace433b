using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Player;

/// <summary>
/// Turns a billboard (a health bar, a label) toward the main camera about the world vertical only, after
/// everything else moved in the frame. With <see cref="lockY"/> it keeps a fixed yaw of 180 degrees, which
/// faces a camera that looks along +Z. The turn depends only on where the billboard and the camera are, how
/// the camera is turned and how the billboard's parent is turned; while none of these moved (a guard standing
/// still, the camera at rest) the billboard already faces the way it would be turned, and is left alone.
/// The turn is worked out from the direction across the floor alone (no look rotation and angles back).
/// </summary>
public sealed class LookAtCamera : Behaviour
{
    static readonly Quaternion LockedYaw = Rotation.Euler(0f, 180f, 0f);

    Camera? mainCamera;
    public bool lockY;

    // What the last turn was worked out from, and the local rotation it left.
    bool turned;
    Vector3 lastPosition;
    Vector3 lastCameraPosition;
    Quaternion lastCameraRotation;
    Quaternion lastParentRotation;
    Quaternion lastLocalRotation;
    bool lastLockY;

    protected override void OnStart()
    {
        mainCamera = Camera.Main;
        if (mainCamera is null) Log.Warning("LookAtCamera: the scene has no main camera.", SceneObject);
    }

    protected override void OnLateFrame()
    {
        if (mainCamera is not { IsDestroyed: false } cam) return;
        var t = Transform;
        var parentRotation = t.Parent?.WorldRotation ?? Quaternion.Identity;
        var position = t.Position;
        var cameraPosition = cam.Transform.Position;
        var cameraRotation = cam.Transform.WorldRotation;
        if (turned && lockY == lastLockY && Same(parentRotation, lastParentRotation) && Same(t.LocalRotation, lastLocalRotation) &&
            (lockY || (Same(position, lastPosition) && Same(cameraPosition, lastCameraPosition) && Same(cameraRotation, lastCameraRotation))))
            return;

        if (lockY) t.WorldRotation = LockedYaw;
        else t.WorldRotation = YawToward(position - cameraPosition, cam.Transform.Up);
        turned = true;
        lastLockY = lockY;
        lastPosition = position;
        lastCameraPosition = cameraPosition;
        lastCameraRotation = cameraRotation;
        lastParentRotation = parentRotation;
        lastLocalRotation = t.LocalRotation;
    }

    /// <summary>
    /// The yaw part of the look rotation along <paramref name="away"/>: the rotation about the vertical by the
    /// angle of <paramref name="away"/> across the floor (the look's tilt and roll drop out of the yaw), written as
    /// a half-angle quaternion with a non-negative Y, as a yaw in [0, 360) degrees gives it.
    /// </summary>
    internal static Quaternion YawToward(Vector3 away, Vector3 up)
    {
        var across = MathF.Sqrt(away.X * away.X + away.Z * away.Z);
        // Looking (nearly) straight up or down, the look's angles take the yaw from its roll: work it out that way.
        if (MathF.Abs(away.Y) >= 0.9999f * away.Length() || across < 1e-12f)
            return Rotation.Euler(0f, Rotation.ToEuler(Rotation.LookRotation(away, up)).Y, 0f);
        var sin = away.X / across;
        var cos = away.Z / across;
        var halfSin = MathF.Sqrt(MathF.Max(0f, (1f - cos) * 0.5f));
        var halfCos = MathF.Sqrt(MathF.Max(0f, (1f + cos) * 0.5f));
        if (sin < 0f) halfCos = -halfCos;
        return new Quaternion(0f, halfSin, 0f, halfCos);
    }

    // Bit for bit: the same inputs give the same turn, and anything else is worked out again.
    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
