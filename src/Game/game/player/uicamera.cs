using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Player;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>Makes an overlay camera draw over the main picture with the same field of view as a reference camera.</summary>
public sealed class uicamera : Behaviour
{
    /// <summary>Drawing order of the overlay: after the main camera.</summary>
    const float OverlayDepth = 3f;

    public Camera? cam;
    public Camera? refCamera;

    protected override void OnStart() => Apply();

    /// <summary>Copies the reference camera's field of view again (also after its values were edited).</summary>
    public void Apply()
    {
        if (cam is null || refCamera is null)
        {
            Log.Warning("uicamera: needs both the overlay camera and the reference camera.", SceneObject);
            return;
        }
        cam.FieldOfView = refCamera.FieldOfView;
        cam.ClearMode = CameraClearMode.DepthOnly;
        cam.Depth = OverlayDepth;
    }
}
#pragma warning restore CS8981
