using Nightstep.Engine;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Content.UI;
using Nightstep.Game.Level;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// Fills the game scene with the playable level: the camera rig, the feedback pools, the level spawner
/// (which builds the level file for the saved level: its floors, the ninja and the guards), the game
/// manager wired to the interface, the movement joystick and the ability buttons.
/// </summary>
public static class LevelScene
{
    /// <summary>Number of level files, "Levels/Level 1" to "Levels/Level N".</summary>
    public const int LevelCount = 20;

    /// <summary>The teaching levels, played only in the first pass; the fifteen after them repeat in a loop.</summary>
    public static readonly int[] TutorialLevels = [1, 2, 3, 4, 5];

    /// <summary>The level that teaches the shuriken and its teleport; from it on a level may need them.</summary>
    public const int ShurikenLevel = 5;

    /// <summary>Whether the player has the shuriken at the saved level (its teaching level reached, or its step done).</summary>
    public static bool ShurikenTaught(StandardAssets.SaveData save) =>
        save is not null && (save.level >= ShurikenLevel - 1 || save.shurikenTutorial == 1);

    public static void Contribute(GameSceneParts parts)
    {
        LevelPlaceables.RegisterAll();
        LevelResources.Install(static level => LevelValidator.Check(level, StructurePlaceables.FloorHeight, teleport: ShurikenTaught(StandardAssets.SA.SaveData)));
        var world = parts.World.Transform;

        parts.AimArrow = PlayerCameraRig.Build(world, parts.MainCamera).Arrow;
        FeedbackEffects.AddParticleManager(world);
        var (_, praisePoint) = FeedbackEffects.AddPraise(parts.Effects);
        parts.Controls = ControlsLayer(parts);
        var joystick = MoveJoystick.Build(parts.Controls.Transform);
        var abilities = AbilityHud.Build(parts.Controls.Transform);
        parts.Abilities = abilities;

        var spawner = new SceneObject("Level Spawner", world);
        spawner.AddComponent<LevelSpawnManager>(l =>
        {
            l.levelCount = LevelCount;
            l.tutorialLevels = TutorialLevels;
        });
        // After the spawner (creation order): the level exists when the surroundings look for its floors.
        spawner.AddComponent<Nightstep.Game.Content.Level.LevelSurroundings>();
        new SceneObject("Game Manager", world).AddComponent<GameManager>(g =>
        {
            g.joystick = joystick.SceneObject;
            g.powerupMenu = abilities.Root;
            g.enemyCountTxt = parts.EnemyCountText;
            g.moneyText = parts.MoneyText;
            g.gemsText = parts.GemsText;
            g.earnedMoneyText = parts.WinEarnedMoneyText;
            g.loseEarnedMoneyText = parts.LoseEarnedMoneyText;
            g.earnedGemsText = parts.WinEarnedGemsText;
            g.loseEarnedGemsText = parts.LoseEarnedGemsText;
            g.feedbackTexts = [.. FeedbackEffects.PraiseTexts];
            g.indicatorPos = praisePoint;
        });
        var controls = new SceneObject("Play Controls", world);
        controls.AddComponent<PlayControls>(c =>
        {
            c.joystick = joystick.SceneObject;
            c.abilities = abilities.Root;
        });
        controls.AddComponent<RestartKey>();
    }

    /// <summary>
    /// A full-screen layer for the on-screen controls, drawn just above the in-game display and below every
    /// other panel (pause, results, fade). It stays active while the menu shows, so the joystick exists (hidden)
    /// before the ninja looks for it.
    /// </summary>
    static Nightstep.Engine.UI.RectTransform ControlsLayer(GameSceneParts parts)
    {
        var gamePanel = parts.GameHud.Transform;
        while (gamePanel.Parent is { } p && !ReferenceEquals(p, parts.Canvas.Transform)) gamePanel = p;
        var layer = Nightstep.Engine.UI.RectTransform.Create("Controls", parts.Canvas.Transform);
        layer.Stretch(0, 0, 0, 0);
        layer.Transform.SetSiblingIndex(gamePanel.SiblingIndex + 1);
        return layer;
    }
}
