using Nightstep.Engine;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Level;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// Fills the game scene with the playable level: the camera rig, the feedback pools, the level spawner
/// (which builds the level file for the saved level: its floors, the ninja and the guards), the game
/// manager wired to the interface, and the movement joystick.
/// </summary>
public static class LevelScene
{
    /// <summary>Number of level files, "Levels/Level 1" to "Levels/Level N".</summary>
    public const int LevelCount = 3;

    /// <summary>Levels played only in the first pass; the others repeat after it.</summary>
    public static readonly int[] TutorialLevels = [1];

    public static void Contribute(GameSceneParts parts)
    {
        LevelPlaceables.RegisterAll();
        LevelResources.Install();
        var world = parts.World.Transform;

        PlayerCameraRig.Build(world, parts.MainCamera);
        FeedbackEffects.AddParticleManager(world);
        var (_, praisePoint) = FeedbackEffects.AddPraise(parts.Effects);
        var joystick = MoveJoystick.Build(parts.GameHud.Transform);

        new SceneObject("Level Spawner", world).AddComponent<LevelSpawnManager>(l =>
        {
            l.levelCount = LevelCount;
            l.tutorialLevels = TutorialLevels;
        });
        new SceneObject("Game Manager", world).AddComponent<GameManager>(g =>
        {
            g.joystick = joystick.SceneObject;
            g.enemyCountTxt = parts.EnemyCountText;
            g.moneyText = parts.MoneyText;
            g.gemsText = parts.GemsText;
            g.earnedMoneyText = parts.WinEarnedMoneyText;
            g.earnedGemsText = parts.WinEarnedGemsText;
            g.feedbackTexts = [.. FeedbackEffects.PraiseTexts];
            g.indicatorPos = praisePoint;
        });
        new SceneObject("Play Controls", world).AddComponent<PlayControls>(c => c.joystick = joystick.SceneObject);
    }
}
