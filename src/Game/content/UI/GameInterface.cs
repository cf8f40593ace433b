using Nightstep.Engine;
using Nightstep.Game.Content.Scenes;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The game scene's canvas and its panels, in drawing order: the in-game display, the menu, the level
/// number, the win and lose panels, the coin display (it stays over the result panels), the pause, the
/// developer panel, and the effects layer. The canvas carries the panel manager and the pause.
/// </summary>
public static class GameInterface
{
    public static void Build(GameSceneParts parts)
    {
        var canvas = ScreenCanvas.Build(GameSceneShell.Names.Canvas);
        parts.Canvas = canvas;
        var panels = canvas.SceneObject.AddComponent<PanelManager>();
        parts.Panels = panels;
        var pause = canvas.SceneObject.AddComponent<GamePause>();
        parts.Pause = pause;

        var root = canvas.Transform;
        HudPanels.BuildGame(root, parts, pause);
        MenuPanelUi.Build(root, panels, pause);
        HudPanels.BuildLevel(root);
        ResultPanels.BuildWin(root, parts, panels);
        ResultPanels.BuildLose(root, parts, panels);
        HudPanels.BuildCoins(root, parts);
        PausePanelUi.Build(root, pause);
        DevPanelUi.Build(root, panels);
        NoticeBannerUi.Build(root);

        parts.Effects = UiKit.Stretch(GameSceneShell.Names.Effects, root);
    }
}
