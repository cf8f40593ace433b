/*
 * Walks through the teaching levels and checks which buttons, hands and captions the tutorial
 * shows and which steps it saves. A test fills the save through WonBefore, opens or plays a level,
 * uses the taught ability and then reads the save back from disk. PlayAgain carries on into the
 * next attempt within the same run, which shows how saved steps change the following start. The
 * step flags in the save link it all: they decide what is hidden, what is explained and which
 * abilities begin with a cooldown.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>The teaching levels played in order by a player who wins each once: what each hides, shows and saves.</summary>
public class TutorialWalkTests : AbilityGame
{
    /// <summary>
    /// Looked up on each use, so that checks made after PlayAgain do not hold on to a manager from
    /// before the reload.
    /// </summary>
    static TutorialManager Tutorial => TutorialManager.Instance!;

    /// <summary>The save record of a player who has won every level before <paramref name="level"/> once.</summary>
    static void WonBefore(SaveData s, int level)
    {
        // Each level from 0 to 4 teaches one step, so a step is done when the level lies beyond
        // its own. For level 3 the drag, stealth and whirlwind flags are 1, and fire and shuriken
        // stay 0.
        s.dragTutorial = level >= 1 ? 1 : 0;
        s.stealthTutorial = level >= 2 ? 1 : 0;
        s.whirlwindTutorial = level >= 3 ? 1 : 0;
        s.fireTutorial = level >= 4 ? 1 : 0;
        s.shurikenTutorial = level >= 5 ? 1 : 0;
    }

    /// <summary>
    /// The names listed are the buttons that must be inactive on opening. A level's own button is
    /// still among them at levels 1 to 3, as its step shows it only when play starts.
    /// </summary>
    public static TheoryData<int, string> HiddenAtStart => new()
    {
        { 0, "stealth whirlwind shield" },
        { 1, "stealth whirlwind shield" },
        { 2, "whirlwind shield" },
        { 3, "shield" },
        { 4, "" },
        { 5, "" },
    };

    [Theory, MemberData(nameof(HiddenAtStart))]
    public void Ability_buttons_of_steps_still_ahead_are_hidden_when_the_level_opens(int level, string hidden)
    {
        OpenLevel(level, s => WonBefore(s, level));
        var shown = new Dictionary<string, SceneObject?>
        {
            ["stealth"] = Tutorial.stealthObj, ["whirlwind"] = Tutorial.whirlwindObj, ["shield"] = Tutorial.shieldObj,
        };
        // The inequality holds when exactly one side is true: a listed button must be inactive and
        // an unlisted one active. At level 2, whirlwind is listed and must be off, while stealth
        // is not and must be on.
        foreach (var (name, control) in shown)
            Assert.True(hidden.Contains(name) != control!.ActiveSelf, $"{name} at level {level}");
        // The shuriken control is checked apart from the others: at level 4 it appears only when
        // its step starts, so on opening it shows from level 5 on.
        Assert.Equal(level >= 5, Tutorial.shurikenObj!.ActiveSelf);
    }

    [Fact]
    public void Level_0_shows_the_drag_hint_for_three_seconds_and_saves_the_step()
    {
        PlayLevel(0);
        Assert.True(Tutorial.dragToMove!.ActiveInHierarchy);
        Assert.Contains("1", Host.LogCapture.Messages(LogLevel.Information));
        // 2.9 s and then 0.2 s more enclose the three seconds: the hint is still there before the
        // mark and gone at 3.1 s.
        Host.StepSeconds(2.9f);
        Assert.True(Tutorial.dragToMove.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(Tutorial.dragToMove.ActiveSelf);
        Assert.Equal(1, SavedOnDisk().dragTutorial);
        Assert.False(Tutorial.stealthObj!.ActiveSelf);
    }

    /// <summary>
    /// Each row holds the level, its ability, the two log lines of the step, and the captions
    /// before and after the first use.
    /// </summary>
    public static TheoryData<int, Ability, string, string, string, string?> AbilitySteps => new()
    {
        { 1, Ability.Stealth, "2", "stealth start", TutorialManager.StealthWaiting, TutorialManager.StealthDone },
        { 2, Ability.Whirlwind, "3", "wh start", TutorialManager.WhirlwindWaiting, TutorialManager.WhirlwindDone },
        { 3, Ability.FireShield, "4", "fire start", TutorialManager.FireWaiting, TutorialManager.FireDone },
    };

    [Theory, MemberData(nameof(AbilitySteps))]
    public void An_ability_step_shows_its_button_hand_and_caption_and_its_first_use_explains_and_saves(
        int level, Ability ability, string stepLog, string startLog, string waiting, string? done)
    {
        PlayLevel(level, s => WonBefore(s, level));
        Host.Step();
        var button = Button(ability).SceneObject;
        var hand = HandOf(ability);
        var log = Host.LogCapture.Messages(LogLevel.Information).ToList();
        Assert.Contains(stepLog, log);
        Assert.Contains(startLog, log);
        Assert.True(button.ActiveInHierarchy);
        Assert.True(hand.ActiveInHierarchy);
        Assert.Equal(waiting, Tutorial.tutorialText!.Value);
        Assert.True(Tutorial.tutorialText.SceneObject.ActiveInHierarchy);
        if (ability == Ability.FireShield) Assert.Equal(new Vector3(0f, -150f, 0f), Tutorial.tutorialText.Transform.LocalPosition);
        // The ability of the level is usable at once; the ones taught before start cooling down.
        Assert.True(Handler(ability).Ready);
        // At level 1 stealth is the ability being taught and so is ready; only from level 2 on is
        // it an earlier one that starts with a cooldown.
        if (level > 1) Assert.False(Handler(Ability.Stealth).Ready);

        Host.TapKey(Keys[(int)ability]);
        Assert.True(EffectOn(ability));
        Assert.False(hand.ActiveSelf);
        Assert.Equal(done, Tutorial.tutorialText.Value);
        var saved = SavedOnDisk();
        Assert.Equal(1, ability switch { Ability.Stealth => saved.stealthTutorial, Ability.Whirlwind => saved.whirlwindTutorial, _ => saved.fireTutorial });
        // An ability step saves its own flag only; the end of the whole tutorial is left to the
        // shuriken step.
        Assert.Equal(0, saved.tutorialEnd);
        Host.StepSeconds(2.9f);
        Assert.True(Tutorial.tutorialText.SceneObject.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(Tutorial.tutorialText.SceneObject.ActiveSelf);

        // The same level again (a restart): no hand, no caption, and the ability starts cooling down.
        PlayAgain();
        Assert.True(Button(ability).SceneObject.ActiveInHierarchy);
        Assert.False(HandOf(ability).ActiveSelf);
        Assert.Equal("", Tutorial.tutorialText!.Value);
        // The flag saved by the first use has turned the ready start into a cooldown, which is how
        // the level behaves once its step is done.
        Assert.False(Handler(ability).Ready);
    }

    [Fact]
    public void Level_4_asks_for_a_throw_then_a_teleport_and_the_teleport_ends_the_tutorial()
    {
        PlayLevel(4, s => WonBefore(s, 4));
        Assert.Contains("5", Host.LogCapture.Messages(LogLevel.Information));
        Assert.Contains("shu start", Host.LogCapture.Messages(LogLevel.Information));
        Assert.Equal(TutorialManager.ShurikenWaiting, Tutorial.tutorialText!.Value);
        Assert.Equal(new Vector3(0f, -130f, 0f), Tutorial.tutorialText.Transform.LocalPosition);
        Assert.True(Tutorial.shurikenObj!.ActiveInHierarchy);
        Assert.True(Tutorial.shurikenHand!.ActiveInHierarchy);

        // Aiming (up, with I) shows the drag hint; letting go throws and asks for the teleport.
        Host.HoldKey(Key.I);
        Host.Step();
        Assert.True(Tutorial.shurikenDrag!.ActiveInHierarchy);
        Assert.False(Tutorial.shurikenHand.ActiveSelf);
        Host.ReleaseKey(Key.I);
        Host.Step();
        Assert.False(Tutorial.shurikenDrag.ActiveSelf);
        Assert.True(Tutorial.shurikenHand.ActiveSelf);
        Assert.Equal(TutorialManager.ShurikenThrown, Tutorial.tutorialText.Value);
        // The throw is only half of the step. Nothing is saved until the teleport, so a player who
        // stops here gets the step again.
        Assert.Equal(0, SA.SaveData.shurikenTutorial);

        Host.StepSeconds(0.2f);
        Host.TapKey(Key.T);
        var saved = SavedOnDisk();
        Assert.Equal(1, saved.shurikenTutorial);
        Assert.Equal(1, saved.tutorialEnd);
        Assert.False(Tutorial.shurikenHand.ActiveSelf);
        Assert.False(Tutorial.tutorialText.SceneObject.ActiveSelf);
        // Done steps ignore their hooks.
        Tutorial.ShurikenDrag();
        Assert.False(Tutorial.shurikenDrag.ActiveSelf);
    }

    [Fact]
    public void Winning_the_stealth_level_without_stealth_still_marks_the_step_so_the_next_level_starts_it_cooling()
    {
        PlayLevel(1, s => WonBefore(s, 1));
        // The damage far exceeds a guard's health and is dealt directly, so the level is won
        // without Q ever being pressed.
        foreach (var guard in LivingGuards()) guard.GetComponent<Nightstep.Game.Combat.DamageHandler>()!.TakeDamage(10_000);
        Assert.False(SA.IsGame);
        var saved = SavedOnDisk();
        Assert.Equal(1, saved.stealthTutorial);
        // The saved level has moved from 1 to 2, so the next attempt opens the whirlwind level.
        Assert.Equal(2, saved.level);

        PlayAgain();
        Assert.True(Button(Ability.Stealth).SceneObject.ActiveInHierarchy);
        Assert.False(Handler(Ability.Stealth).Ready);
        Assert.Equal(TutorialManager.WhirlwindWaiting, Tutorial.tutorialText!.Value);
    }

    /// <summary>The next attempt: R during a level, or the result panel's button after it, then the menu's start.</summary>
    void PlayAgain()
    {
        // The count is taken before the reload is asked for; taken later, it might already include
        // the new load, and the wait below would never end in success.
        var loads = Host.Runtime.Scenes.LoadCount;
        if (SA.IsGame) Host.TapKey(Key.R);
        else SA.ReloadScene(1);
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.LoadCount > loads, 3f));
        // A finished load is not enough: the menu must be showing and a level must have been
        // spawned before Enter can start play. The comparison with true turns a missing manager or
        // panel into a plain no.
        Assert.True(Host.StepUntil(() => PanelManager.manager?.Find(PanelType.menu)?.SceneObject.ActiveInHierarchy == true && LevelSpawnManager.currentLevel is not null, 5f));
        Host.StepSeconds(0.5f);
        Host.TapKey(Key.Enter);
        Assert.True(SA.IsGame);
        Host.Step();
    }

    /// <summary>
    /// The last arm takes in everything other than stealth and whirlwind, so a newly added ability
    /// would get the shield's hand until it has an arm of its own.
    /// </summary>
    SceneObject HandOf(Ability ability) => ability switch
    {
        Ability.Stealth => Tutorial.stealthHand!,
        Ability.Whirlwind => Tutorial.whirlHand!,
        _ => Tutorial.shieldHand!,
    };
}
