using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// Developer keys for the level in play, in development builds only (the object carries
/// <see cref="DisableOnRelease"/>): F9 wins it and F10 loses it, so the result panels can be seen and tried
/// without playing a level through; F8 pays a destroyed statue's gems, with their burst from the ninja, so the
/// gem display can be seen in any level.
/// </summary>
public sealed class DevShortcuts : Behaviour
{
    public const Key Win = Key.F9;
    public const Key Lose = Key.F10;
    public const Key Gems = Key.F8;

    protected override void OnFrame()
    {
        if (!SA.IsGame) return;
        if (Input.GetKeyDown(Win)) SA.EndGame(true, 0f, false, true);
        else if (Input.GetKeyDown(Lose)) SA.EndGame(false, 0f, false, true);
        else if (Input.GetKeyDown(Gems)) PayGems();
    }

    static void PayGems()
    {
        GameManager.instance?.EarnGems(Nightstep.Game.Combat.Statue.GemReward);
        if (PlayerScript.Instance is { } ninja) CoinManager.Instance?.SpawnCoin(Nightstep.Game.Combat.Statue.GemIcons, true, ninja.SceneObject, false);
    }
}
