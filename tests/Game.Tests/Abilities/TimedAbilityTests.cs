using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game.Combat;
using StandardAssets;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>The three timed abilities through their keys: ready, effect, cooldown and ready again, in scaled time.</summary>
public class TimedAbilityTests : AbilityGame
{
    public static TheoryData<Ability, float> AbilitiesAndSpeeds => new()
    {
        { Ability.Stealth, 1f },
        { Ability.Whirlwind, 1f },
        { Ability.FireShield, 1f },
        { Ability.Stealth, 0.5f },
        { Ability.FireShield, 0.25f },
    };

    [Theory, MemberData(nameof(AbilitiesAndSpeeds))]
    public void After_its_tutorial_an_ability_cools_down_first_then_runs_its_effect_and_cooldown_in_game_time(Ability ability, float timeScale)
    {
        // A guard-free moment: the level's guards are far off, and the ninja stands still.
        PlayLevel(6, TutorialFinished);
        Host.Runtime.Clock.TimeScale = timeScale;
        var handler = Handler(ability);
        var key = Keys[(int)ability];
        Host.Step();

        // Play begins with the button cooling down for a full cooldown: "10" counting to "0".
        Assert.False(handler.enabledObject!.ActiveSelf);
        Assert.True(handler.disabledObject!.ActiveSelf);
        var countdown = Record(() => handler.cdText!.Value, () => handler.Ready, 12f / timeScale);
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], countdown.Texts);
        Assert.Equal(1f, handler.fillImage!.FillAmount);
        // Play began a frame or two before the speed was set.
        Assert.InRange(countdown.GameSeconds, 9.9f, 10.05f);

        // A use: the effect is on at once with the power-up timer, which counts "4s" to "0s" and goes.
        Host.TapKey(key);
        Assert.True(EffectOn(ability));
        Assert.True(handler.puObject!.ActiveInHierarchy);
        Assert.False(handler.enabledObject.ActiveSelf);
        Assert.True(handler.disabledObject.ActiveSelf);
        Assert.Equal("10", handler.cdText!.Value);
        var cooldownStart = Host.Runtime.Clock.Time;

        var effect = Record(() => handler.puTime!.Value, () => !handler.puObject.ActiveSelf, 6f / timeScale);
        Assert.Equal(["4s", "3s", "2s", "1s", "0s"], effect.Texts);
        Assert.InRange(effect.GameSeconds, 3.98f, 4.05f);
        Assert.False(EffectOn(ability));

        // A press while cooling down does nothing; the button is ready 10 s of game time after the use.
        Host.TapKey(key);
        Assert.False(EffectOn(ability));
        Assert.True(Host.StepUntil(() => handler.Ready, 8f / timeScale));
        Assert.InRange(Host.Runtime.Clock.Time - cooldownStart, 9.98, 10.05);
        Assert.True(handler.enabledObject.ActiveSelf);
        Assert.False(handler.disabledObject.ActiveSelf);

        Host.TapKey(key);
        Assert.True(EffectOn(ability));
    }

    [Fact]
    public void Power_up_timers_stack_in_one_column_in_the_order_they_were_shown()
    {
        PlayLevel(6, s => { TutorialFinished(s); s.stealthTutorial = s.whirlwindTutorial = s.fireTutorial = 0; });
        var column = ListPosition.Instance!;
        Host.TapKey(Key.F);
        Host.TapKey(Key.Q);
        Assert.Equal(0f, Place(Ability.Stealth));
        Assert.Equal(ListPosition.Spacing, Place(Ability.FireShield));

        Host.StepSeconds(2f);
        Host.TapKey(Key.E);
        Assert.Equal(2 * ListPosition.Spacing, Place(Ability.FireShield));
        Assert.Equal(ListPosition.Spacing, Place(Ability.Whirlwind));

        // The stealth and fire timers end first; the whirlwind's moves up to the top.
        Host.StepSeconds(2.5f);
        Assert.False(Handler(Ability.Stealth).puObject!.ActiveSelf);
        Assert.Equal(0f, Place(Ability.Whirlwind));
        Assert.Equal(3, column.list.Count);

        float Place(Ability a) => Handler(a).puObject!.GetComponent<Nightstep.Engine.UI.RectTransform>()!.AnchoredPosition.Y;
    }

    public static TheoryData<string> Refusals => new() { "paused", "dead", "won" };

    /// <summary>Pressed at the wrong moment, a button starts no cooldown, no effect and no tutorial step.</summary>
    [Theory, MemberData(nameof(Refusals))]
    public void A_press_while_paused_after_death_or_after_the_level_ended_does_nothing(string moment)
    {
        PlayLevel(1, s => s.dragTutorial = 1);
        var handler = Handler(Ability.Stealth);
        Host.Step();
        Assert.True(handler.Ready);
        var button = Button(Ability.Stealth);
        switch (moment)
        {
            case "paused":
                Host.TapKey(Key.Escape);
                Assert.True(GamePause.IsPaused);
                break;
            case "dead":
                NinjaHealth.TakeDamage(10_000);
                break;
            default:
                foreach (var guard in LivingGuards()) guard.GetComponent<DamageHandler>()!.TakeDamage(10_000);
                Assert.False(SA.IsGame);
                break;
        }

        Host.TapKey(Key.Q);
        Assert.False(button.Press());
        Host.StepSeconds(0.5f);

        Assert.True(handler.Ready);
        Assert.False(Ninja.isHiding);
        Assert.False(handler.puObject!.ActiveSelf);
        Assert.NotEqual(TutorialManagerCaptionAfterUse, Caption());
        if (moment != "won") Assert.Equal(0, SA.SaveData.stealthTutorial);
    }

    const string TutorialManagerCaptionAfterUse = Nightstep.Game.Level.TutorialManager.StealthDone;

    static string? Caption() => Nightstep.Game.Level.TutorialManager.Instance?.tutorialText?.Value;

    /// <summary>Steps until <paramref name="done"/>, noting each new value of <paramref name="text"/>; returns them and the game time it took.</summary>
    (List<string> Texts, float GameSeconds) Record(Func<string> text, Func<bool> done, float realSecondsLimit)
    {
        var texts = new List<string> { text() };
        var start = Host.Runtime.Clock.Time;
        var frames = (int)(realSecondsLimit * 60f);
        for (var i = 0; i < frames && !done(); i++)
        {
            Host.Step();
            if (text() != texts[^1]) texts.Add(text());
        }
        Assert.True(done(), "did not finish in time");
        return (texts, (float)(Host.Runtime.Clock.Time - start));
    }
}
