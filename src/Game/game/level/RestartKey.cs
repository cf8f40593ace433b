using Nightstep.Engine;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Level;

/// <summary>R restarts the level at once, from anywhere in the game scene: any game in play ends and the scene reloads straight into play.</summary>
public sealed class RestartKey : Behaviour
{
    bool requested;

    protected override void OnFrame()
    {
        if (requested || !ControlBindings.Pressed(PlayerAction.Restart) || PanelManager.manager is not { } panels) return;
        requested = true;
        panels.RestartLevel();
    }
}
