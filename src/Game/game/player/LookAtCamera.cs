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

        if (lockY)
        {
            t.WorldRotation = LockedYaw;
        }
        else
        {
            var look = Rotation.LookRotation(position - cameraPosition, cam.Transform.Up);
            t.WorldRotation = Rotation.Euler(0f, Rotation.ToEuler(look).Y, 0f);
        }
        turned = true;
        lastLockY = lockY;
        lastPosition = position;
        lastCameraPosition = cameraPosition;
        lastCameraRotation = cameraRotation;
        lastParentRotation = parentRotation;
        lastLocalRotation = t.LocalRotation;
    }

    // Bit for bit: the same inputs give the same turn, and anything else is worked out again.
    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
