using Nightstep.Engine;
using Nightstep.Engine.Scenes;
using Nightstep.Game.Content;
using Nightstep.Game.Content.Scenes;

namespace Nightstep.Game;

/// <summary>
/// The game's two scenes by build index: 0, the loading scene, where the program always starts, and 1, the
/// game scene (its shell and the contributors' level).
/// </summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;

    /// <summary>Registers both scenes with the default contributors; returns the scene to build first.</summary>
    public static int Register(Runtime runtime) => Register(runtime, GameSceneContributors.Default);

    /// <summary>Registers both scenes; the game scene is the shell filled by <paramref name="contributors"/>, in order.</summary>
    public static int Register(Runtime runtime, IReadOnlyList<Action<GameSceneParts>> contributors)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(contributors);
        runtime.Scenes.Register(Loading, new SceneDefinition(LoadingScene.Name, _ => LoadingScene.Build()));
        runtime.Scenes.Register(Game, new SceneDefinition(GameSceneShell.Name, _ => GameSceneShell.Build(contributors)));
        return Loading;
    }
}
