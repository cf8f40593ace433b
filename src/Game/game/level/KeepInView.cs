using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Level;

/// <summary>
/// Keeps its object over the part of the play plane the main camera looks at, at <see cref="offset"/> from
/// the point straight ahead of the camera: falling snow that is always where the player looks.
/// </summary>
public sealed class KeepInView : Behaviour
{
    public Vector3 offset;

    protected override void OnLateFrame()
    {
        if (Camera.Main is not { } camera) return;
        var eye = camera.Transform.Position;
        Transform.Position = new Vector3(eye.X + offset.X, eye.Y + offset.Y, offset.Z);
    }
}
