/*
 * Starts the program on a headless host and follows it from the loading scene (index 0) to the
 * game scene (index 1), checking timing, the persistent service object, and direct and background
 * loading. The constructor subscribes to SceneLoaded before a test loads anything, so the shared
 * loads list holds every load with its clock time. Tests that need other settings change
 * SA.Settings and register it as a resource before scene 0 is loaded. Tests with a background read
 * step with pauses, since a worker thread needs real time.
 */
using Nightstep.Engine;
using Nightstep.Engine.Platform;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.Scenes;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class StartupTests : FrameworkFixture
{
    /// <summary>
    /// Filled by the SceneLoaded handler in load order, so scene 0 comes before scene 1 in a normal
    /// start.
    /// </summary>
    readonly List<(int Scene, double RealTime)> loads = [];

    public StartupTests() => Host.Runtime.Scenes.SceneLoaded += i => loads.Add((i, Host.Clock.RealTime));

    const double Frame = 1 / 60.0;

    /// <summary>
    /// Assert.Single also fails when scene 1 was loaded twice or not at all, so reading the time
    /// checks that too.
    /// </summary>
    double GameSceneAt() => Assert.Single(loads, l => l.Scene == 1).RealTime;

    [Fact]
    public void With_the_default_settings_the_game_scene_follows_the_init_hold_and_one_fade()
    {
        StartProgram();
        Assert.True(Host.StepUntil(() => loads.Any(l => l.Scene == 1), 3f));

        // 0.25 s of "Init", then a 0.375 s fade to black, within a frame or two (a fade counts the frame it starts in).
        Assert.InRange(GameSceneAt(), 0.625 - Frame, 0.625 + 2 * Frame);
        Assert.Equal(0, LoadScript._loadOperation);
    }

    [Fact]
    public void Start_up_builds_one_persistent_object_with_the_services_in_order_and_caps_the_frame_rate()
    {
        StartProgram();
        // Two loads are the loading scene and the game scene. The extra frame after them lets the
        // game scene's duplicate start-up component go before the components are counted.
        Host.StepUntil(() => loads.Count == 2, 3f);
        Host.Step();

        var init = Assert.IsType<Initialize>(SA.Init);
        Assert.True(init.SceneObject.KeptAcrossLoads);
        // Assert.Equal compares sequences in order, so adding or moving a service on this object
        // means changing this list.
        Assert.Equal(
            ["Initialize", "LoadScript", "EventScript", "AdScript", "Development", "OtherSettings", "SDKScript", "SA", "GameAudioDirector"],
            init.SceneObject.Components.Select(c => c.GetType().Name));
        Assert.Same(init.SceneObject, SA.instance!.SceneObject);
        Assert.Same(init.SceneObject, EventScript.eventScript!.SceneObject);
        Assert.False(PlatformServices.Application.VSync);
        Assert.Equal(60, PlatformServices.Application.TargetFrameRate);

        // The game scene's own start-up component was a duplicate and is gone; both asked the SDKs to start.
        Assert.Single(All<Initialize>());
        var sdk = (LoggingSdkHooks)PlatformServices.Sdk;
        Assert.Equal((2, 2), (sdk.SocialInitializations, sdk.AnalyticsInitializations));
    }

    [Fact]
    public void With_the_loading_screen_style_the_game_scene_comes_only_after_the_bar_is_full()
    {
        SA.Settings.loadSettings.loadingStyle = LoadingStyle.loadingScreen;
        // Start-up reads the settings again; registering the changed object under this name makes
        // that read find it instead of falling back to the defaults.
        Resources.Register(SettingsFile.ResourceName, SA.Settings);
        StartProgram();
        // Fetched while the loading scene is still open, because the bar can no longer be found by
        // name after the scene change.
        var fill = Named(LoadingScene.Names.Fill).GetComponent<Image>()!;
        // A fill amount is never negative, so -1 remaining here would mean that the handler did
        // not run.
        float fillWhenLeaving = -1;
        Host.Runtime.Scenes.SceneLoaded += i => { if (i == 1) fillWhenLeaving = fill.FillAmount; };

        // Filling starts at 0.1 s and takes about 1.26 s, so it ends near 1.36 s. At 1.2 s the bar
        // is well along but not yet full.
        Host.StepSeconds(1.2f);
        Assert.DoesNotContain(loads, l => l.Scene == 1);
        Assert.InRange(fill.FillAmount, 0.5f, 0.99f);

        Assert.True(Host.StepUntil(() => loads.Any(l => l.Scene == 1), 3f));
        Assert.Equal(1f, fillWhenLeaving);
        // 0.1 s delay, the cube root of 2 seconds of filling, then the fade.
        Assert.InRange(GameSceneAt(), 0.1 + Math.Cbrt(2) + 0.375 - Frame, 0.1 + Math.Cbrt(2) + 0.375 + 3 * Frame);
    }

    [Theory]
    [InlineData(LoadingStyle.black)]
    [InlineData(LoadingStyle.loadingScreen)]
    public void Background_loading_always_starts_and_activates_the_game_scene(LoadingStyle style)
    {
        // With the black style the loading operations end (0.25 s) before the opening fade (0.375 s) would
        // start the background load; the closing step must start it itself.
        SA.Settings.loadSettings.loadingType = LoadingType.async;
        SA.Settings.loadSettings.loadingStyle = style;
        Resources.Register(SettingsFile.ResourceName, SA.Settings);
        var resourceLoads = 0;
        Nightstep.Game.GameScenes.Register(Host.Runtime);
        var shell = Host.Runtime.Scenes;
        // Replaces the registration that GameScenes.Register just made for scene 1, so it has to
        // come after it. The scene is built the same way; the added loader counts its runs, with
        // Interlocked because it runs on a worker thread.
        shell.Register(1, new Nightstep.Engine.Scenes.SceneDefinition(GameSceneShell.Name,
            _ => GameSceneShell.Build(GameSceneContributors.Default),
            _ => { Interlocked.Increment(ref resourceLoads); return null; }));
        Host.Load(0);

        Assert.True(StepUntilWithWorkers(() => loads.Any(l => l.Scene == 1)), "the game scene never came");
        Assert.Equal(1, resourceLoads); // read once, in the background
        Assert.True(Host.LogCapture.Contains("SA: Loading async"));
        Assert.NotNull(PanelManager.manager);
        // The background read takes the worker's own time, so only the earliest moment is certain.
        var earliest = style == LoadingStyle.black ? 0.25 + 0.375 : 0.375 + Math.Cbrt(2) + 0.375;
        // The earliest moment is 0.625 s for the black style and about 2.01 s for the loading
        // screen. One frame is allowed below it because a fade counts the frame it starts in.
        Assert.True(GameSceneAt() >= earliest - Frame, $"the game scene came at {GameSceneAt():0.000} s, before {earliest:0.000} s");
    }

    [Fact]
    public void A_background_load_that_never_gets_ready_keeps_the_bar_empty_and_the_loading_scene_open()
    {
        SA.Settings.loadSettings.loadingType = LoadingType.async;
        SA.Settings.loadSettings.loadingStyle = LoadingStyle.loadingScreen;
        Resources.Register(SettingsFile.ResourceName, SA.Settings);
        // Holds the worker inside the scene's loader until the test opens it, which stands for a
        // read that does not finish.
        using var gate = new ManualResetEventSlim();
        Nightstep.Game.GameScenes.Register(Host.Runtime);
        Host.Runtime.Scenes.Register(1, new Nightstep.Engine.Scenes.SceneDefinition(GameSceneShell.Name,
            _ => GameSceneShell.Build(GameSceneContributors.Default), _ => { gate.Wait(); return null; }));
        Host.Load(0);
        var fill = Named(LoadingScene.Names.Fill).GetComponent<Image>()!;

        // Four seconds is about twice the 2.01 s that the loading screen needs when the read is
        // quick, so time alone cannot be what keeps the scene open.
        Host.StepSeconds(4f);
        Assert.Equal(0, Host.Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(0f, fill.FillAmount);
        Assert.InRange(LoadScript.loadProgress, 0f, 0.99f);

        // Opening the gate lets the same load finish. It also releases the worker before the gate
        // is disposed at the end of the test.
        gate.Set();
        Assert.True(StepUntilWithWorkers(() => Host.Runtime.Scenes.ActiveSceneIndex == 1));
    }

    [Fact]
    public void A_program_started_in_the_game_scene_goes_to_the_loading_scene_first()
    {
        Nightstep.Game.GameScenes.Register(Host.Runtime);
        // Loading scene 1 directly skips start-up, so SA.Init is still null. One frame later the
        // program has moved to scene 0, where SA.Init gets set, and from there it returns to scene
        // 1 in the usual way.
        Host.Load(1);
        Assert.Null(SA.Init);
        Host.Step();
        Assert.Equal(0, Host.Runtime.Scenes.ActiveSceneIndex);
        Assert.NotNull(SA.Init);
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.ActiveSceneIndex == 1, 3f));
    }

    [Fact]
    public void Loading_the_loading_scene_again_does_not_start_up_twice()
    {
        StartProgram();
        var first = SA.Init;
        Host.Runtime.Scenes.LoadScene(0);
        // Gives the reload and the removal of the second start-up component their frames before
        // anything is counted.
        Host.Step(2);
        Assert.Same(first, SA.Init);
        Assert.Single(All<Initialize>());
        Assert.Single(All<LoadScript>());
    }
}
