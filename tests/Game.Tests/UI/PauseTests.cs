/*
 * Checks that a pause freezes the level and that leaving it restores what was there before.
 * StartLevel starts the game with a Walker in the world, whose position, timer and physics count
 * show whether game time is running. Pausing sets Host.Clock.TimeScale to zero and remembers the
 * earlier scale, so the tests change the clock before and during the pause and look at it after
 * Resume. Other tests leave the pause by a result panel, a restart or the settings buttons.
 */
using System.Collections;
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.Platform;
using Nightstep.Engine.Scheduling;
using Nightstep.Game.Content;
using StandardAssets;

namespace Nightstep.Game.Tests.UI;

public class PauseTests : FrameworkFixture
{
    /// <summary>
    /// Filled by StartLevel; tests that only call StartToMenu leave both fields null and must not
    /// use them.
    /// </summary>
    GameSceneParts parts = null!;
    Walker walker = null!;

    void StartLevel()
    {
        // The walker is added by a contributor, so it is already part of the world when the tap
        // starts the level.
        parts = StartToMenu([p => walker = new SceneObject("Walker", p.World.Transform).AddComponent<Walker>()]);
        Host.Tap(new Vector2(270, 600));
        Assert.True(SA.IsGame);
    }

    HashSet<PanelType> Shown() => PanelManager.manager!.allPanels.Where(p => p.SceneObject.ActiveSelf).Select(p => p.panelType).ToHashSet();

    [Fact]
    public void Escape_pauses_the_level_entirely_and_again_resumes_it_where_it_was()
    {
        StartLevel();
        Host.StepSeconds(0.5f);
        Host.TapKey(Key.Escape);
        Assert.True(GamePause.IsPaused);
        Assert.Equal([PanelType.settings], Shown().Order());
        Assert.Equal(0f, Host.Clock.TimeScale);

        // Two seconds would give the walker about twenty timer ticks, so a level that still ran
        // would clearly differ from these values.
        var (x, waited, physics) = (walker.Transform.Position.X, walker.TimerTicks, walker.PhysicsSteps);
        Host.StepSeconds(2f);
        Assert.Equal(x, walker.Transform.Position.X);
        Assert.Equal(waited, walker.TimerTicks);
        Assert.Equal(physics, walker.PhysicsSteps);

        Host.TapKey(Key.Escape);
        Assert.False(GamePause.IsPaused);
        Assert.Equal([PanelType.game, PanelType.level, PanelType.coins], Shown().Order());
        Assert.Equal(1f, Host.Clock.TimeScale);
        Host.StepSeconds(0.5f);
        Assert.True(walker.Transform.Position.X > x);
    }

    [Fact]
    public void Resuming_gives_back_slow_motion_and_the_pause_holds_when_slow_motion_ends_meanwhile()
    {
        StartLevel();
        Host.Clock.TimeScale = 0.1f;
        // Held for one frame and then released, which makes a single press; the pad's Start button
        // pauses just as Escape does.
        Host.HoldButton(GamepadButton.Start);
        Host.Step();
        Host.ReleaseButton(GamepadButton.Start);
        Host.Step();
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0.1f, parts.Pause.ScaleBefore);

        // The pause takes the new scale as the one to return to and is back at zero after the next
        // frame. Resume then gives 1, not the 0.1 that was in force when the pause began.
        Host.Clock.TimeScale = 1f; // the aim ends while paused
        Host.Step();
        Assert.Equal(0f, Host.Clock.TimeScale);
        parts.Pause.Resume();
        Assert.Equal(1f, Host.Clock.TimeScale);

        // Paused and resumed without a frame between, so the scale must be stored and restored by
        // the calls themselves.
        Host.Clock.TimeScale = 0.1f;
        parts.Pause.Pause();
        parts.Pause.Resume();
        Assert.Equal(0.1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_level_but_not_the_menu()
    {
        StartToMenu();
        // Losing focus acts at once, without a frame, and only while a game is running.
        Host.Runtime.Screen.SetFocus(false);
        Assert.False(GamePause.IsPaused);
        Host.Runtime.Screen.SetFocus(true);

        Host.Tap(new Vector2(270, 600));
        Host.Runtime.Screen.SetFocus(false);
        Assert.True(GamePause.IsPaused);
        Host.Runtime.Screen.SetFocus(true);
        Assert.True(GamePause.IsPaused); // back to the window: the player resumes
    }

    [Fact]
    public void A_result_panel_that_opens_during_the_pause_ends_it()
    {
        StartLevel();
        // The result is due in two seconds, and the pause opens while it is pending. The delay
        // runs on in real time although the scale is zero, so the win panel opens, ends the pause
        // and brings the speed back to 1.
        SA.EndGame(true, 2, false, true);
        Host.TapKey(Key.Escape);
        Assert.True(GamePause.IsPaused);
        Host.StepSeconds(2.1f); // the result delay is real time
        Assert.False(GamePause.IsPaused);
        Assert.Equal([PanelType.win, PanelType.coins], Shown().Order());
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void Restarting_from_the_pause_reloads_the_level_straight_into_play_at_normal_speed()
    {
        StartLevel();
        // Slow motion shrinks the physics step together with the time scale, so the restart has to
        // put back both: scale 1 and a step of 1/60.
        Host.Clock.TimeScale = 0.2f;
        Host.Clock.FixedStep = 0.2f / 60f;
        parts.Pause.Pause();
        Tap("Restart Button");
        Assert.Equal(0f, Host.Clock.TimeScale); // still stopped under the closing fade
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.LoadCount == 3, 1f));
        Host.Step();
        Assert.True(SA.IsGame);
        // The game panels are open without another tap, so the reload skipped the menu.
        Assert.Equal([PanelType.game, PanelType.level, PanelType.coins], Shown().Order());
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Equal(1f / 60f, Host.Clock.FixedStep);
    }

    [Fact]
    public void The_pause_switches_fullscreen_and_quits_through_the_platform()
    {
        StartLevel();
        parts.Pause.Pause();
        Host.Step();
        var label = parts.Pause.fullscreenLabel!;
        Assert.Equal("FULLSCREEN: OFF", label.Value);
        Tap("Fullscreen Button");
        Assert.True(Host.Runtime.Screen.Fullscreen);
        Assert.Equal("FULLSCREEN: ON", label.Value);
        // Quitting only raises a flag on the platform service here, so the test can read it before
        // and after the tap.
        Assert.False(PlatformServices.Application.QuitRequested);
        Tap("Quit Button");
        Assert.True(PlatformServices.Application.QuitRequested);
    }

    [Fact]
    public void The_pause_can_be_opened_from_the_menu_and_gives_the_menu_back()
    {
        StartToMenu();
        Tap("Settings Button");
        Assert.Equal([PanelType.settings], Shown().Order());
        Tap("Resume Button");
        // Resuming returns to the panels that were open before, here the menu's and not the
        // game's, and it does not start a game.
        Assert.Equal([PanelType.menu, PanelType.level, PanelType.coins], Shown().Order());
        Assert.False(SA.IsGame);
    }

    /// <summary>
    /// Goes through pointer input at the button's centre instead of calling its handler, so the
    /// button must be visible and reachable.
    /// </summary>
    void Tap(string button) => Host.Tap(Named(button).GetComponent<Nightstep.Engine.UI.RectTransform>()!.WorldRect.Center);

    /// <summary>Something of the level that moves with game time: a walk, a game-time timer and physics steps.</summary>
    sealed class Walker : Behaviour
    {
        public int TimerTicks;
        public int PhysicsSteps;

        protected override void OnStart() => StartRoutine(Tick());

        /// <summary>
        /// The wait counts game time, so no tick is added at scale zero. The loop has no end and
        /// stops with the object.
        /// </summary>
        IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                TimerTicks++;
            }
        }

        /// <summary>
        /// Moves one unit per second of game time; at scale zero the delta is zero and the position
        /// stays exactly the same.
        /// </summary>
        protected override void OnFrame() => Transform.Position += new Vector3(Clock.DeltaTime, 0, 0);
        protected override void OnPhysicsStep() => PhysicsSteps++;
    }
}
