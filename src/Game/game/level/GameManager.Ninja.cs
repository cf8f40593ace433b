using Nightstep.Game.Player;

namespace Nightstep.Game.Level;

/// <summary>What the game manager does to the ninja and its camera when a game ends.</summary>
public partial class GameManager
{
    partial void StopNinja()
    {
        if (PlayerScript.Instance is not { IsDestroyed: false } ninja) return;
        ninja.canPlayerMove = false;
        ninja.StopMove();
        ninja.Enabled = false;
    }

    partial void SwitchCameraToPlayer() => PlayerCamera.instance?.SwitchToPlayer();
}
