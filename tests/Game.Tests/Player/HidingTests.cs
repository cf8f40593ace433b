/*
 * Checks what stealth, the whirlwind and the fire shield change on the ninja: flags, layer,
 * colours, sword damage and which objects are active. The constructor builds the level, hands the
 * ninja a sword and a health bar the tests can watch, subscribes to the hide callbacks and starts
 * the game. The tests then call the ninja's methods directly and assert without stepping a frame,
 * so the effects must be there as soon as a call returns. xUnit makes a new instance for each test
 * case, so the list of heard callbacks starts empty.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Player;

/// <summary>Stealth and the other looks: callbacks first, translucency, sword damage, the concealed layer.</summary>
public class HidingTests : PlayerWorld
{
    readonly Sword sword;
    readonly SceneObject bar;
    readonly List<string> heard = [];

    public HidingTests()
    {
        Build(Vector3.Zero, () => Floor(0f, 0f));
        sword = new SceneObject("sword").AddComponent<Sword>(s => s.Damage = 35f);
        bar = new SceneObject("Health bar");
        Ninja.sword = sword;
        Ninja.hpCavnas = bar;
        // The text is built while the callback runs, so it records the flag and layer at that
        // moment. That is how the tests can tell whether the guards hear before or after the
        // change.
        PlayerScript.OnHide += () => heard.Add($"hide (hiding: {Ninja.isHiding}, layer {Ninja.SceneObject.Layer})");
        PlayerScript.OnHideEnd += () => heard.Add($"end (hiding: {Ninja.isHiding}, layer {Ninja.SceneObject.Layer})");
        Start();
    }

    [Fact]
    public void Hiding_tells_the_guards_first_then_fades_the_ninja_raises_the_sword_and_conceals_it()
    {
        // Read before Hide, since the later checks compare against these colours with only the
        // alpha replaced.
        var colours = Ninja.renderers.ConvertAll(r => r.Material.Color);
        Ninja.Hide();

        // Still not hiding and on layer 7: the callback comes before the flag and the layer
        // change.
        Assert.Equal(["hide (hiding: False, layer 7)"], heard);
        Assert.True(Ninja.isHiding);
        Assert.True(Ninja.hideVFX!.SceneObject.ActiveSelf);
        Assert.Equal(200f, sword.Damage);
        Assert.Equal(PlayerScript.ConcealedLayer, Ninja.SceneObject.Layer);
        Assert.NotEmpty(Ninja.renderers);
        for (var i = 0; i < colours.Count; i++)
            Assert.Equal(colours[i] with { A = 0.3f }, Ninja.renderers[i].Material.Color);

        Ninja.HideEnd();

        // The end callback also runs first, while the ninja is still hiding and on the concealed
        // layer 13.
        Assert.Equal(["hide (hiding: False, layer 7)", "end (hiding: True, layer 13)"], heard);
        Assert.False(Ninja.isHiding);
        Assert.False(Ninja.hideVFX.SceneObject.ActiveSelf);
        // Ending stealth sets 100; it does not bring back the 35 the sword was given in the
        // constructor.
        Assert.Equal(100f, sword.Damage);
        Assert.Equal(PlayerScript.VisibleLayer, Ninja.SceneObject.Layer);
        for (var i = 0; i < colours.Count; i++) Assert.Equal(colours[i] with { A = 1f }, Ninja.renderers[i].Material.Color);
    }

    /// <summary>
    /// Method names called in order, and the layer expected after the last. After Hide,
    /// StartWhirlwind, HideEnd the whirlwind still runs, so the ninja stays concealed; adding
    /// EndWhirlwind makes it visible.
    /// </summary>
    public static TheoryData<string[], int> Overlaps => new()
    {
        { ["Hide", "StartWhirlwind", "HideEnd"], PlayerScript.ConcealedLayer },
        { ["Hide", "StartWhirlwind", "HideEnd", "EndWhirlwind"], PlayerScript.VisibleLayer },
        { ["StartWhirlwind", "Hide", "EndWhirlwind"], PlayerScript.ConcealedLayer },
        { ["StartWhirlwind", "Hide", "EndWhirlwind", "HideEnd"], PlayerScript.VisibleLayer },
        { ["StartWhirlwind"], PlayerScript.ConcealedLayer },
        { ["StartWhirlwind", "EndWhirlwind"], PlayerScript.VisibleLayer },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Stealth_and_the_whirlwind_keep_the_ninja_concealed_until_both_are_over(string[] steps, int layer)
    {
        // Looks each step up by name among the public methods, so renaming one in PlayerScript
        // breaks these rows at run time, not at compile time.
        foreach (var step in steps) typeof(PlayerScript).GetMethod(step)!.Invoke(Ninja, null);
        Assert.Equal(layer, Ninja.SceneObject.Layer);
    }

    [Fact]
    public void The_whirlwind_swaps_the_body_and_health_bar_for_the_whirlwind_object()
    {
        Ninja.StartWhirlwind();
        Assert.True(Ninja.OnSkill);
        Assert.False(bar.ActiveSelf);
        Assert.False(Ninja.playerModel!.ActiveSelf);
        Assert.True(Ninja.whirlwind!.ActiveSelf);
        Ninja.EndWhirlwind();
        Assert.False(Ninja.OnSkill);
        Assert.True(bar.ActiveSelf);
        Assert.True(Ninja.playerModel.ActiveSelf);
        Assert.False(Ninja.whirlwind.ActiveSelf);
    }

    [Fact]
    public void The_fire_shield_shows_its_object_while_the_flag_is_up()
    {
        Assert.False(Ninja.fireballObject!.ActiveSelf);
        Ninja.Fire();
        Assert.True(Ninja.fireShield);
        Assert.True(Ninja.fireballObject.ActiveSelf);
        Ninja.FireEnd();
        Assert.False(Ninja.fireShield);
        Assert.False(Ninja.fireballObject.ActiveSelf);
    }
}
