namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// The builders that fill the game scene's shell with the playable level, in the order they run. Each gets
/// the <see cref="GameSceneParts"/> of the scene being built. Add one line per subsystem here.
/// </summary>
public static class GameSceneContributors
{
    public static IReadOnlyList<Action<GameSceneParts>> Default { get; } =
    [
        LevelScene.Contribute,
        RewardsScene.Contribute,
        ShurikenScene.Contribute,
        TutorialScene.Contribute,
    ];
}
