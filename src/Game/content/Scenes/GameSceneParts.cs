using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// The places of the game scene's shell that the level's builders fill in: the world root, the camera, and
/// the interface's texts and rectangles the game keeps up to date. Handed to every
/// <see cref="GameSceneShell"/> contributor while the scene is being built (creation hooks run after all of
/// them, so whatever a contributor sets on a component is in place when the component is created).
/// </summary>
public sealed class GameSceneParts
{
    internal GameSceneParts() { }

    /// <summary>Root of the level's world objects: the level, the ninja, the guards, the managers.</summary>
    public SceneObject World { get; internal set; } = null!;

    /// <summary>The scene's main camera (tagged "MainCamera"); the camera rig may drive it or add components to it.</summary>
    public Camera MainCamera { get; internal set; } = null!;

    public Canvas Canvas { get; internal set; } = null!;
    public PanelManager Panels { get; internal set; } = null!;
    public GamePause Pause { get; internal set; } = null!;

    /// <summary>The in-game display's full-screen area inside the safe area: joysticks and in-game controls go here (below the pause button).</summary>
    public RectTransform GameHud { get; internal set; } = null!;

    /// <summary>The full-screen layer of the on-screen controls, above the in-game display and below every other panel (set by the level's builder).</summary>
    public RectTransform Controls { get; internal set; } = null!;

    /// <summary>The aiming arrow that follows the ninja (set by the level's builder with the camera rig).</summary>
    public Nightstep.Game.Player.Follow AimArrow { get; internal set; } = null!;

    /// <summary>The shuriken's on-screen control (its root): the tutorial hides it until its step and points at it.</summary>
    public SceneObject ShurikenControl { get; internal set; } = null!;

    /// <summary>The timed abilities' buttons and power-up timers, in the controls layer.</summary>
    public Nightstep.Game.Content.UI.AbilityHud.Bar Abilities { get; internal set; } = null!;

    /// <summary>The count of opponents left, on the in-game display ("enemyCountTxt").</summary>
    public Text EnemyCountText { get; internal set; } = null!;

    /// <summary>The coin total on the coin display ("moneyText").</summary>
    public Text MoneyText { get; internal set; } = null!;

    /// <summary>The gem total on the coin display ("gemsText").</summary>
    public Text GemsText { get; internal set; } = null!;

    /// <summary>The coin display's coin icon: where coin rewards fly to.</summary>
    public RectTransform CoinImage { get; internal set; } = null!;

    /// <summary>The coin display's gem icon: where gem rewards fly to.</summary>
    public RectTransform GemImage { get; internal set; } = null!;

    /// <summary>Coins earned in the attempt, on the win panel ("earnedMoneyText").</summary>
    public Text WinEarnedMoneyText { get; internal set; } = null!;

    /// <summary>Gems earned in the attempt, on the win panel ("earnedGemsText").</summary>
    public Text WinEarnedGemsText { get; internal set; } = null!;

    /// <summary>Coins earned in the attempt, on the lose panel.</summary>
    public Text LoseEarnedMoneyText { get; internal set; } = null!;

    /// <summary>Gems earned in the attempt, on the lose panel.</summary>
    public Text LoseEarnedGemsText { get; internal set; } = null!;

    /// <summary>The win panel's reveal: caption, reward lines, continue button.</summary>
    public Nightstep.Game.Level.PanelDelay WinDelay { get; internal set; } = null!;

    /// <summary>The lose panel's reveal: caption, reward lines, retry button.</summary>
    public Nightstep.Game.Level.PanelDelay LoseDelay { get; internal set; } = null!;

    /// <summary>A full-screen layer above every panel but the pause and the fade, for flying reward icons and floating texts.</summary>
    public RectTransform Effects { get; internal set; } = null!;
}
