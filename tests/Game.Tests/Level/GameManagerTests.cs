/*
 * Checks GameManager's handling of kills, wins, losses, earnings, tutorial flags, analytics and
 * haptics. The constructor builds the service object, recording panels, a damage indicator, labels
 * and a level spawner that spawns nothing, then runs one frame. Tests drive the manager directly
 * or through SA.StartGame and SA.EndGame, and move game time with Host.StepSeconds where a result
 * is delayed. Results are read from the labels, the recorded panels, SA.SaveData, the save file
 * and the log.
 */
using Nightstep.Engine.Animation;
using Nightstep.Engine.Platform;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Level;

public class GameManagerTests : FrameworkFixture
{
    readonly GameManager manager;
    readonly RecordingPanels panels;
    readonly DamageIndicator indicator;
    readonly Text count, money, earned, gemsText;

    public GameManagerTests()
    {
        // Comes first so that SA and EventScript exist by the time the manager gets its first
        // frame.
        MakeServiceObject();
        (manager, panels, indicator, count, money, earned, gemsText) = Host.Build(() =>
        {
            var p = new SceneObject("Panels").AddComponent<RecordingPanels>();
            // The floating text needs this shape: the script on the root and the Text on a child.
            var label = new Template("Label", root =>
            {
                root.AddComponent<DamageTextScript>();
                new SceneObject("Text", root.Transform).AddComponent<Text>();
            });
            var ind = new SceneObject("Indicator").AddComponent<DamageIndicator>(d =>
            {
                d.prefText = label;
                d.moveCurve2 = AnimationCurve.Linear(0, 0, 1, 1);
                d.scaleCurve2 = AnimationCurve.Linear(0, 1, 1, 1);
            });
            Text NewText(string name) => new SceneObject(name).AddComponent<Text>();
            var (c, m, e, gems) = (NewText("Count"), NewText("Money"), NewText("Earned"), NewText("Gems"));
            // With spawning off no level brings its own guards, so the enemy count holds just what
            // a test registers.
            var levels = new SceneObject("Levels").AddComponent<LevelSpawnManager>(l => { l.levelCount = 3; l.spawn = false; });
            var gm = new SceneObject("GameManager").AddComponent<GameManager>(g =>
            {
                g.enemyCountTxt = c;
                g.moneyText = m;
                g.earnedMoneyText = e;
                g.gemsText = gems;
                // With a single text to choose from, the praise shown is predictable.
                g.feedbackTexts = ["NICE!"];
            });
            return (gm, p, ind, c, m, e, gems);
        });
        Host.Step();
    }

    [Fact]
    public void Killing_the_only_guard_praises_counts_down_and_wins_with_the_panel_two_seconds_later()
    {
        // A bare object is enough, since the manager is told of spawns and deaths by direct calls.
        var guard = new SceneObject("Guard");
        manager.EnemySpawn(guard);
        Assert.Equal("1", count.Value);
        SA.StartGame(true);

        manager.EnemyDied(guard);

        Assert.Equal("0", count.Value);
        Assert.Empty(manager.enemies);
        Assert.Contains(indicator.damageTexts, t => t.ShownText == "NICE!");
        Assert.False(SA.IsGame);
        // The win is settled at once: the game stops and the saved level goes from 0 to 1, while
        // the panel waits.
        Assert.Equal(1, SA.SaveData.level);
        // At 1.9 s just the start's panel has been opened; another 0.2 s passes the two-second
        // mark.
        Host.StepSeconds(1.9f);
        Assert.Equal(["game"], panels.Opened);
        Host.StepSeconds(0.2f);
        Assert.Equal(["game", "win"], panels.Opened);
    }

    [Fact]
    public void A_standing_opponent_keeps_the_level_going_and_a_kill_after_the_ninja_died_does_not_win()
    {
        var (guard, statue) = (new SceneObject("Guard"), new SceneObject("Statue"));
        manager.EnemySpawn(guard);
        manager.EnemySpawn(statue);
        SA.StartGame(true);
        manager.EnemyDied(guard);
        Assert.True(SA.IsGame);

        // The game is ended as lost before the last enemy falls, so clearing the list afterwards
        // must neither raise the level nor open the win panel. The 2.5 s below outlast the
        // two-second panel delay.
        SA.EndGame(false, 2, false, true);
        manager.PlayerDied();
        manager.EnemyDied(statue);
        Host.StepSeconds(2.5f);
        Assert.Equal(0, SA.SaveData.level);
        Assert.Equal(["game", "lose"], panels.Opened);
    }

    [Fact]
    public void Two_quick_kills_pay_two_hundred_saved_and_the_counter_ends_on_the_total()
    {
        SA.SaveData.coins = 50;
        manager.EarnMoney(100);
        Host.StepSeconds(0.5f);
        // Arrives while the first payment is still being counted up, so both belong to one total
        // of 200.
        manager.EarnMoney(100);
        Assert.Equal("200", earned.Value);
        // The file already holds 50 + 200 = 250 while the label is still counting, so the saved
        // amount does not depend on the animation.
        Assert.Equal(250, SaveFile.Read(File.OpenRead(SavePath)).coins);
        Host.StepSeconds(1.1f);
        Assert.Equal("250", money.Value);
    }

    [Fact]
    public void Gems_are_saved_and_counted_like_coins()
    {
        manager.EarnGems(10);
        Host.StepSeconds(1.1f);
        Assert.Equal("10", gemsText.Value);
        Assert.Equal(10, manager.getEarnedGems());
        Assert.Equal(10, SaveFile.Read(File.OpenRead(SavePath)).gems);
    }

    /// <summary>
    /// Each row gives the saved level before the game ends, whether it is won, and the flags
    /// expected. Levels 0 and 5 mark nothing, level 1 marks two steps, and losing level 1 marks
    /// none.
    /// </summary>
    public static TheoryData<int, bool, string[]> TutorialCases => new()
    {
        { 0, true, [] },
        { 1, true, ["drag", "stealth"] },
        { 2, true, ["whirlwind"] },
        { 3, true, ["fire"] },
        { 4, true, ["shuriken"] },
        { 5, true, [] },
        { 1, false, [] },
    };

    [Theory, MemberData(nameof(TutorialCases))]
    public void A_win_marks_the_tutorial_step_of_the_level_just_won(int savedLevel, bool win, string[] flags)
    {
        SA.SaveData.level = savedLevel;
        SA.StartGame(false);
        // A win raises the saved level, so the flag has to follow the level as it was before:
        // winning with level 2 saved marks whirlwind, not fire.
        SA.EndGame(win, 0, false, false);
        var s = SA.SaveData;
        // Names are added in a fixed order, which the rows must follow because the lists are
        // compared in order.
        var set = new List<string>();
        if (s.dragTutorial == 1) set.Add("drag");
        if (s.stealthTutorial == 1) set.Add("stealth");
        if (s.whirlwindTutorial == 1) set.Add("whirlwind");
        if (s.fireTutorial == 1) set.Add("fire");
        if (s.shurikenTutorial == 1) set.Add("shuriken");
        Assert.Equal(flags, set);
    }

    [Fact]
    public void Level_start_and_end_report_analytics_and_level_progression()
    {
        // The fifth start is reported as level_count = 5, so the count goes up before the event is
        // written.
        SA.SaveData.levelStarts = 4;
        SA.SaveData.level = 1;
        SA.StartGame(false);
        // 3.2 s of play are reported as time = 3, in whole seconds.
        Host.StepSeconds(3.2f);
        SA.EndGame(false, 0, false, false);

        // The messages are read by position, so another information entry logged earlier would
        // shift all four.
        var info = Host.LogCapture.Messages(LogLevel.Information).ToList();
        Assert.Equal("level_start\nlevel_number = 1\nlevel_name = 0\nlevel_count = 5\nlevel_loop = 1\nlevel_random = False\nlevel_type = normal\n", info[0]);
        Assert.Equal("levelStart_0001\n", info[1]);
        Assert.Equal("level_finish\nlevel_number = 1\nlevel_name = 0\nlevel_count = 5\nlevel_loop = 1\nresult = lose\ncontinue = 0\nlevel_random = False\nlevel_type = normal\nprogress = 100\ntime = 3\n", info[2]);
        Assert.Equal("levelFail_0001\n", info[3]);
        // The progression counts levels from one, unlike the events above: saved level 1 is
        // reported as 2.
        Assert.Equal(["start 2", "fail 2"], ((LoggingSdkHooks)PlatformServices.Sdk).Progressions);
    }

    [Fact]
    public void Haptics_are_re_armed_after_a_tenth_of_a_second_of_game_time()
    {
        Assert.False(GameManager.canPlayHaptic); // closed at program start
        Host.StepSeconds(0.1f);
        Assert.True(GameManager.canPlayHaptic);
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        // Only 0.05 s after the first haptic the gate is still closed, so the next call is
        // dropped. A further 0.1 s, 0.15 s in total, opens it again and the third call plays.
        Host.StepSeconds(0.05f);
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        Assert.Single(Haptics.Played);
        Host.StepSeconds(0.1f);
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        Assert.Equal(2, Haptics.Played.Count);
    }
}
