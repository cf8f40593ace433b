using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Player;

/// <summary>
/// Builds the game scene's view: the main camera with its field-of-view fit, the camera rig that
/// <see cref="PlayerCamera"/> points at the ninja or a shuriken, and the aiming arrow that <see cref="Follow"/>
/// keeps on the ninja (its graphic starts hidden; the shuriken aim shows it). Until play starts the rig frames
/// the whole level (<see cref="LevelOverview"/>). Build it in the same scene as the
/// ninja; the rig and the arrow find the ninja when they start.
/// </summary>
public static class PlayerCameraRig
{
    /// <summary>Where the camera sits relative to the ninja: behind the play plane, a little above.</summary>
    public static readonly Vector3 PlayerFollow = new(0f, 2.5f, -17f);

    /// <summary>Closer in while following a thrown shuriken.</summary>
    public static readonly Vector3 ShurikenFollow = new(0f, 1.5f, -13f);

    /// <summary>
    /// Lays the arrow graphic (drawn along its own +Y, flat in its XY plane) along the aim object's forward axis,
    /// with its face toward the camera: the shuriken aim turns the aim object to look along the aim, with world up.
    /// </summary>
    static readonly Quaternion ArrowAlongAim = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        0f, 1f, 0f, 0f,
        0f, 0f, 1f, 0f,
        1f, 0f, 0f, 0f,
        0f, 0f, 0f, 1f));

    static readonly Material ArrowMaterial = new("Aim arrow", new Color(1f, 0.95f, 0.8f, 0.85f)) { Unlit = true };

    /// <summary>The pieces built, for wiring and tests.</summary>
    public readonly record struct Parts(Camera Camera, VirtualCamera Rig, PlayerCamera PlayerCamera, FOVScaler Fit, Follow Arrow);

    /// <summary>Builds the view under <paramref name="parent"/>; drives <paramref name="camera"/> when given, else makes the main camera.</summary>
    public static Parts Build(Transform? parent = null, Camera? camera = null)
    {
        camera ??= new SceneObject("Main Camera", parent) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Sky;
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        var cameraObject = camera.SceneObject;
        var fit = cameraObject.AddComponent<FOVScaler>();

        var rigObject = new SceneObject("Camera Rig", parent);
        rigObject.AddComponent<VirtualCameraFollow>(f =>
        {
            f.FollowOffset = PlayerFollow;
            f.Damping = new Vector3(0.35f, 0.5f, 0.35f);
        });
        var rig = rigObject.AddComponent<VirtualCamera>(v => v.LookAtDamping = 0.25f);
        rigObject.AddComponent<CameraShake>();
        var playerCamera = rigObject.AddComponent<PlayerCamera>(p =>
        {
            p.VirtualCamera = rig;
            p.playerFollow = PlayerFollow;
            p.shurikenFollow = ShurikenFollow;
        });
        rigObject.AddComponent<LevelOverview>(o =>
        {
            o.rig = rig;
            o.playerCamera = playerCamera;
        });

        var aim = new SceneObject("Aim", parent);
        var arrow = new SceneObject("Arrow", aim.Transform);
        arrow.Transform.LocalRotation = ArrowAlongAim;
        var shaft = new SceneObject("Shaft", arrow.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        shaft.Transform.LocalScale = new Vector3(0.12f, 1.2f, 0.04f);
        shaft.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = ArrowMaterial; });
        // The head: two bars meeting at the tip in a chevron.
        var head = new SceneObject("Head", arrow.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        for (var side = -1; side <= 1; side += 2)
        {
            var bar = new SceneObject(side < 0 ? "Bar L" : "Bar R", head.Transform);
            var angle = 38f * -side;
            var along = Vector3.Transform(Vector3.UnitY, Rotation.Euler(0f, 0f, angle));
            bar.Transform.LocalPosition = -along * 0.24f;
            bar.Transform.LocalRotation = Rotation.Euler(0f, 0f, angle);
            bar.Transform.LocalScale = new Vector3(0.13f, 0.5f, 0.04f);
            bar.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = ArrowMaterial; });
        }
        arrow.SetActive(false);
        var follow = aim.AddComponent<Follow>(f => f.arrow = arrow);

        return new Parts(camera, rig, playerCamera, fit, follow);
    }
}
