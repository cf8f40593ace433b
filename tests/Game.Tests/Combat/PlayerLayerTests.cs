using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;
using Nightstep.Game.Tests.Abilities;

namespace Nightstep.Game.Tests.Combat;

/// <summary>
/// The guards' looks and reach rays on the player layer are cheap because the ninja's capsule is all that layer
/// holds: the physics queries then test its few colliders one by one instead of searching the tree. In shipped
/// levels in play, nothing else lies on it, and nothing at all while the ninja hides.
/// </summary>
public class PlayerLayerTests : AbilityGame
{
    public static TheoryData<int> Levels => [0, 5, 8, 14, 20];

    [Theory, MemberData(nameof(Levels))]
    public void Only_the_ninjas_capsule_lies_on_the_player_layer_and_nothing_while_it_hides(int savedLevel)
    {
        PlayLevel(savedLevel, TutorialFinished);
        Host.StepSeconds(1f);
        Assert.Equal([Ninja.characterController!], OnPlayerLayer());

        Ninja.Hide();
        Host.Step();
        Assert.Empty(OnPlayerLayer());
    }

    List<Collider> OnPlayerLayer() => All<Collider>().Where(c => c.IsInWorld && c.Layer == CombatLayers.Player).ToList();
}
