using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Content.UI;
using StandardAssets;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// Scene 1, the game scene, without its level: the start-up component (which removes itself, or sends a
/// program started here to the loading scene), the world root with the camera and the sun, the interface with
/// every panel, the connection watch and the fade. The level's own objects come from the contributors
/// (<see cref="GameSceneContributors"/>), called in order with the <see cref="GameSceneParts"/> once the shell
/// stands.
/// </summary>
public static class GameSceneShell
{
    public const string Name = "Game";

    /// <summary>The parts of the game scene built last (overwritten by the next build, like the scene's singletons).</summary>
    public static GameSceneParts? Current { get; internal set; }

    public static GameSceneParts Build(IReadOnlyList<Action<GameSceneParts>> contributors)
    {
        new SceneObject("Initialize").AddComponent<Initialize>();

        var parts = new GameSceneParts();
        Current = parts;
        BuildWorld(parts);
        GameInterface.Build(parts);

        var dev = new SceneObject("Developer Keys");
        dev.AddComponent<DisableOnRelease>();
        dev.AddComponent<DevShortcuts>();

        var connection = new SceneObject("Connection");
        connection.AddComponent<ConnectionChecker>(c => c.onNoConnection = NoConnection);

        FadeLayer.Build();

        for (var i = 0; i < contributors.Count; i++) contributors[i](parts);
        return parts;
    }

    // The game plays offline; losing the network is only noted.
    static void NoConnection() => SA.Hide.EventLog("No internet connection for a while; the game goes on offline.");

    static void BuildWorld(GameSceneParts parts)
    {
        var sky = RenderWorld.Current.Settings;
        sky.SkyTop = Palette.NightTop;
        sky.SkyBottom = Palette.Horizon;
        sky.AmbientSky = new Color(0.42f, 0.45f, 0.62f);
        sky.AmbientGround = new Color(0.22f, 0.18f, 0.26f);

        parts.World = new SceneObject(GameSceneParts.Names.World);

        var camera = new SceneObject(GameSceneParts.Names.MainCamera) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 3f, -14f);
        parts.MainCamera = camera.AddComponent<Camera>(c => c.FieldOfView = 45f);

        var sun = new SceneObject(GameSceneParts.Names.Sun);
        sun.Transform.WorldRotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(0.78f, 0.8f, 1f));
    }
}
