/*
 * Tests the static SA class through which the game starts and ends levels, saves, logs, plays
 * haptics and reloads scenes. The constructor makes the service object and a recording panel
 * manager, and adds handlers that write to a shared list. Most tests start a game, end it and
 * compare that list, the opened panels and the saved level. Waiting is done by stepping the host,
 * often with a changed time scale to tell real time from scaled time. The rest check small helpers
 * such as colour conversion and hierarchy paths.
 */
using Nightstep.Engine;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class FacadeTests : FrameworkFixture
{
    readonly RecordingPanels panels;
    readonly List<string> calls = [];

    public FacadeTests()
    {
        MakeServiceObject();
        panels = new SceneObject("Panels").AddComponent<RecordingPanels>();
        SA.onStart += () => calls.Add("start");
        // The level is read when the handler runs, so the text shows whether handlers come before
        // the level advance: a first win must read level 0.
        SA.onEnd += win => calls.Add($"end {win} at level {SA.SaveData.level}");
    }

    [Fact]
    public void A_win_without_delay_runs_handlers_then_advances_saves_and_opens_the_win_panel_at_once()
    {
        SA.StartGame(true);
        // The arguments are the win, the delay in seconds before the panel, whether to force the
        // end, and whether to open a panel at all.
        SA.EndGame(true, 0, false, true);

        Assert.Equal(["start", "end True at level 0"], calls);
        Assert.Equal(1, SA.SaveData.level);
        Assert.Equal(1, SaveFile.Read(File.OpenRead(SavePath)).level);
        Assert.Equal(["game", "win"], panels.Opened);
        Assert.False(SA.IsGame);
    }

    [Fact]
    public void A_win_at_the_highest_level_keeps_the_counter_there()
    {
        SA.SaveData.level = SaveLimits.MaxLevel;
        SA.StartGame(false);
        SA.EndGame(true, 0, false, false);
        Assert.Equal(SaveLimits.MaxLevel, SA.SaveData.level);
        Assert.Equal("LEVEL 1000000", GetCurrentLevel.Caption(GetCurrentLevel.TextType.level, SA.SaveData.level, SA.Settings.uiSettings));
    }

    [Fact]
    public void A_loss_without_panel_runs_handlers_but_opens_and_saves_nothing()
    {
        SA.StartGame(false);
        SA.EndGame(false, 2, false, false);
        // Three seconds outlast the delay of two, so a panel that was merely late would show up.
        Host.StepSeconds(3);

        Assert.Equal(["start", "end False at level 0"], calls);
        Assert.Empty(panels.Opened);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_game_ends_once_unless_forced()
    {
        SA.StartGame(true);
        // Starting a running game again must not call the start handlers twice.
        SA.StartGame(true);
        SA.EndGame(true, 0, false, false);
        SA.EndGame(false, 0, false, false);
        Assert.Equal(["start", "end True at level 0"], calls);

        // The forced end runs with no game going on, and counts in full: handlers see level 1,
        // then the level rises to 2.
        SA.EndGame(true, 0, true, false);
        Assert.Equal(["start", "end True at level 0", "end True at level 1"], calls);
        Assert.Equal(2, SA.SaveData.level);
    }

    [Fact]
    public void The_result_panel_waits_real_time_even_in_slow_motion()
    {
        SA.StartGame(true);
        Host.Clock.TimeScale = 0.1f;
        SA.EndGame(false, 2, false, true);

        // The two checks lie on either side of the two-second delay, at 1.9 and 2.1 seconds. In
        // scaled time at 0.1 the panel would take 20 seconds.
        Host.StepSeconds(1.9f);
        Assert.Equal(["game"], panels.Opened);
        Host.StepSeconds(0.2f);
        Assert.Equal(["game", "lose"], panels.Opened);
    }

    [Fact]
    public void A_result_panel_still_waiting_when_another_panel_manager_takes_over_never_opens()
    {
        SA.StartGame(true);
        SA.EndGame(true, 2, false, true);
        // The new manager arrives during the wait, and the result belongs to neither: not to the
        // old one, replaced meanwhile, nor to the new one, which did not see the game end.
        var later = new SceneObject("NewPanels").AddComponent<RecordingPanels>();
        Host.StepSeconds(2.1f);
        Assert.Empty(later.Opened);
        Assert.Equal(["game"], panels.Opened);
    }

    [Fact]
    public void A_failing_end_handler_does_not_stop_the_others_or_the_level_advance()
    {
        // Clearing the list drops the constructor's handler and puts the throwing one first, so
        // the second runs only if the exception was caught for each handler.
        SA.onEnd = null;
        SA.onEnd += _ => throw new InvalidOperationException("broken");
        SA.onEnd += win => calls.Add("second");
        SA.StartGame(false);
        SA.EndGame(true, 0, false, false);
        Assert.Contains("second", calls);
        Assert.Equal(1, SA.SaveData.level);
        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));
    }

    [Fact]
    public void Haptics_play_only_with_the_token_and_spend_it()
    {
        GameManager.canPlayHaptic = true;
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        // The first call used up the token, so this one must stay silent.
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        Assert.Equal([Nightstep.Engine.Platform.HapticKind.LightImpact], Haptics.Played);
        Assert.False(GameManager.canPlayHaptic);

        GameManager.canPlayHaptic = true;
        SA.PlayHaptic(SA.HapticTypes.None);
        Assert.False(GameManager.canPlayHaptic);
        // The None type spends the token as well but plays nothing, so the count stays at one.
        Assert.Single(Haptics.Played);
    }

    [Fact]
    public void Reload_empties_the_callbacks_and_replaces_the_scene_at_the_end_of_the_frame()
    {
        var builds = 0;
        Host.WithScene(1, "Game", _ => builds++);
        SA.ReloadScene(1);
        Assert.Null(SA.onStart);
        Assert.Null(SA.onEnd);
        // The callbacks are gone as soon as ReloadScene returns, but the new scene is built during
        // this step.
        Host.Step();
        Assert.Equal(1, builds);
        Assert.True(SceneObject.IsAlive(SA.instance?.SceneObject)); // kept across the load
        Assert.True(panels.IsDestroyed);
    }

    [Fact]
    public void The_numbered_log_counts_from_zero_across_levels_and_the_silent_log_writes_nothing()
    {
        SA.Hide.Log("quiet");
        SA.Hide.EventLog("a");
        SA.Hide.EventLogWarning("b");
        var entries = Host.LogCapture.Entries;
        // Two entries for three calls: Log wrote nothing and did not use up a number either.
        Assert.Equal(2, entries.Count);
        Assert.Equal((LogLevel.Information, "SA(0): a"), (entries[0].Level, entries[0].Message));
        Assert.Equal((LogLevel.Warning, "SA(1): b"), (entries[1].Level, entries[1].Message));
    }

    /// <summary>
    /// Hue is in degrees, the other three in percent. For 60, 50, 100 the strongest channels are 1
    /// and the weakest is 1 x (1 - 0.5) = 0.5. A value of 150 gives 1.5 unclamped, and hue 360
    /// comes round to red.
    /// </summary>
    public static TheoryData<float, float, float, float, Color> HsvCases => new()
    {
        { 120, 100, 100, 50, new Color(0, 1, 0, 0.5f) },
        { 0, 100, 100, 100, new Color(1, 0, 0, 1) },
        { 240, 100, 50, 100, new Color(0, 0, 0.5f, 1) },
        { 60, 50, 100, 100, new Color(1, 1, 0.5f, 1) },
        { 0, 0, 150, 100, new Color(1.5f, 1.5f, 1.5f, 1) },
        { 360, 100, 100, 100, new Color(1, 0, 0, 1) },
    };

    [Theory, MemberData(nameof(HsvCases))]
    public void HSV_converts_by_the_hexcone_without_clamping(float h, float s, float v, float a, Color expected)
    {
        var c = SA.HSVToRGB360(h, s, v, a);
        Assert.Equal(expected.R, c.R, 4);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(expected.B, c.B, 4);
        Assert.Equal(expected.A, c.A, 4);
    }

    [Fact]
    public void Hierarchy_paths_list_names_root_first()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        var c = new SceneObject("C", b.Transform);
        Assert.Equal("A/B/C", SA.GetHierachyPath(c));
        Assert.Equal("A", SA.GetHierachyPath(a));
    }

    [Fact]
    public void Timer_waits_real_seconds_then_acts()
    {
        var fired = 0;
        Host.Clock.TimeScale = 0f;
        SA.instance!.StartRoutine(SA.Timer(0.5f, () => fired++));
        // With the time scale at 0, only a timer on real time can fire. The checks at 0.45 and
        // 0.55 seconds enclose the wait of 0.5.
        Host.StepSeconds(0.45f);
        Assert.Equal(0, fired);
        Host.StepSeconds(0.1f);
        Assert.Equal(1, fired);
    }
}
