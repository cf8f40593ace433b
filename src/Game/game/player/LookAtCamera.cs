using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Player;

/// <summary>
/// Turns a billboard (a health bar, a label) toward the main camera about the world vertical only, after
/// everything else moved in the frame. With <see cref="lockY"/> it keeps a fixed yaw of 180 degrees, which
/// faces a camera that looks along +Z.
/// </summary>
public sealed class LookAtCamera : Behaviour
{
    Camera? mainCamera;
    public bool lockY;

    protected override void OnStart()
    {
        mainCamera = Camera.Main;
        if (mainCamera is null) Log.Warning("LookAtCamera: the scene has no main camera.", SceneObject);
    }

    protected override void OnLateFrame()
    {
        if (mainCamera is not { IsDestroyed: false } cam) return;
        if (lockY)
        {
            Transform.WorldRotation = Rotation.Euler(0f, 180f, 0f);
            return;
        }
        var look = Rotation.LookRotation(Transform.Position - cam.Transform.Position, cam.Transform.Up);
        Transform.WorldRotation = Rotation.Euler(0f, Rotation.ToEuler(look).Y, 0f);
    }
}
