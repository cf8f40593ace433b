using Nightstep.Engine;
using Nightstep.Engine.Input;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// Developer keys for the level in play, in development builds only (the object carries
/// <see cref="DisableOnRelease"/>): F9 wins it and F10 loses it, so the result panels can be seen and tried
/// without playing a level through.
/// </summary>
public sealed class DevShortcuts : Behaviour
{
    public const Key Win = Key.F9;
    public const Key Lose = Key.F10;

    protected override void OnFrame()
    {
        if (!SA.IsGame) return;
        if (Input.GetKeyDown(Win)) SA.EndGame(true, 0f, false, true);
        else if (Input.GetKeyDown(Lose)) SA.EndGame(false, 0f, false, true);
    }
}
