using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.UI;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// The reward display of the game scene: a <see cref="CoinManager"/> whose icons fly in the effects layer
/// (over every panel, under the pause and the fade) to the coin and gem counters of the coin display.
/// </summary>
public static class RewardsScene
{
    public const string ContainerName = "Coin Container";

    public static void Contribute(GameSceneParts parts)
    {
        var container = RectTransform.Create(ContainerName, parts.Effects.Transform);
        container.Place(UiKit.TopLeft, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        new SceneObject("Coin Manager", parts.World.Transform).AddComponent<CoinManager>(c =>
        {
            c.CoinContainer = container;
            c.CoinTemplate = RewardIcons.Coin;
            c.gemTemplate = RewardIcons.Gem;
            c.CoinImage = parts.CoinImage;
            c.GemImage = parts.GemImage;
        });
    }
}
