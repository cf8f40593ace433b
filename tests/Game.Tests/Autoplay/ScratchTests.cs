/*
 * Lets the autoplayer play from the menu and logs the ninja's state beside that of the first
 * listed enemy, to show how a fight unfolds. The lines are handed to Assert.Fail at the end, so
 * the trace appears as the test's failure message.
 */
using Nightstep.Game.Autoplay;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Autoplay;

public class ScratchTests : FrameworkFixture
{
    public ScratchTests() => UseShippedContent();

    [Fact]
    public void Scratch()
    {
        var lines = new List<string>();
        StartToMenu();
        var autoplayer = new Autoplayer(Host.Runtime, campaign: false, lines.Add);
        Host.Runtime.InputSource = autoplayer;
        var frames = 0;
        // The cap of 4000 frames ends the run even if the autoplayer never finishes.
        while (!autoplayer.Finished && frames++ < 4000)
        {
            Host.Step();
            if (SA.IsGame && frames % 5 == 0 && PlayerScript.Instance is { } n)
            {
                // With no enemy left this is null, and the guard's fields in the line simply come
                // out blank.
                var g = Nightstep.Game.Level.GameManager.instance!.enemies.FirstOrDefault();
                var gh = g?.GetComponent<DamageHandler>();
                var ga = g?.GetComponent<AttackSystem>();
                var na = n.GetComponent<AttackSystem>();
                lines.Add($"t={Host.Clock.Time:0.00} ninja x={n.Transform.Position.X:0.00} hp={n.GetComponent<DamageHandler>()!.currentHealth} att={na?.attacking} grounded={n.groundedPlayer} | guard x={g?.Transform.Position.X:0.00} hp={gh?.currentHealth} att={ga?.attacking} move={autoplayer.Pilot.Situation.Facing}");
            }
        }
        Assert.Fail(string.Join("\n", lines));
    }
}
