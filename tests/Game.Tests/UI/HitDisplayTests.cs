/*
 * Follows one hit from the damage handler to the two places that show it. The heads-up health and
 * the floating number are read a frame after TakeDamage, because both update during the frame.
 */
using System.Numerics;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.UI;

/// <summary>In the real game scene, a hit on the ninja floats its amount over it and shows on the heads-up health.</summary>
public class HitDisplayTests : FrameworkFixture
{
    [Fact]
    public void A_hit_on_the_ninja_floats_its_amount_and_the_heads_up_health_follows_it()
    {
        UseShippedContent();
        StartToMenu();
        Host.Tap(new Vector2(270, 600));
        Assert.True(SA.IsGame);
        var hud = All<NinjaHealthHud>().Single();
        var number = hud.number!;
        Host.Step();
        Assert.Equal("100", number.Value);

        PlayerScript.Instance!.GetComponent<DamageHandler>()!.TakeDamage(30);
        Host.Step();
        // 100 less the hit of 30 leaves 70, and the bar is filled to 70 / 100 = 0.7.
        Assert.Equal(70, hud.Shown);
        Assert.Equal("70", number.Value);
        Assert.Equal(0.7f, hud.fill!.FillAmount, 3);
        // Counts only numbers that are visible, so one that is switched off and not destroyed is
        // ignored here and in the last check.
        var floating = All<DamageTextScript>().Where(t => t.SceneObject.ActiveInHierarchy).ToList();
        var text = Assert.Single(floating).SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal("30", text.Value);
        // The expected colour is the first red entry of the indicator's own table, so a change of
        // shade there does not break the test.
        Assert.Equal(DamageIndicator.scr!.colors.First(c => c.colorType == DamageIndicator.ColorType.Red).color, text.Color);

        // The number rises and goes.
        Host.StepSeconds(2f);
        Assert.DoesNotContain(All<DamageTextScript>(), t => t.SceneObject.ActiveInHierarchy);
    }
}
