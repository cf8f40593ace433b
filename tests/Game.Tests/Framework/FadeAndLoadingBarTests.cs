/*
 * Tests the screen fade and the loading bar, both of which run on real time. FadeTests builds an
 * image with a FadeScript and follows its colour, its blocking of presses and the callback given
 * to StartFade. LoadingBarTests watches LoadScript's static count of open load operations: the
 * loader holds one, each bar adds its own and must give it back. When the count runs out, the
 * load-end steps run.
 */
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class FadeTests : FrameworkFixture
{
    readonly Image image;
    readonly FadeScript fade;

    public FadeTests()
    {
        (image, fade) = Host.Build(() =>
        {
            var obj = new SceneObject("Fade");
            // The image starts without catching presses, so finding it switched on later shows
            // that the fade did it.
            var i = obj.AddComponent<Image>(x => x.RaycastTarget = false);
            return (i, obj.AddComponent<FadeScript>());
        });
    }

    [Fact]
    public void Every_scene_opens_with_a_fade_from_black_that_blocks_presses_until_it_ends()
    {
        Assert.Same(fade, FadeScript.fadeScript);
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
        Assert.True(image.RaycastTarget);

        // A fade lasts 0.375 seconds, so half of that brings the alpha near 0.5. The extra 0.02
        // below is a little more than one frame and carries it past the end.
        Host.StepSeconds(0.375f / 2);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        Host.StepSeconds(0.375f / 2 + 0.02f);
        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        Assert.False(image.RaycastTarget);
        Assert.False(fade.animate);
    }

    [Fact]
    public void A_fade_started_over_a_running_one_drops_its_callback()
    {
        var calls = new List<string>();
        FadeScript.StartFade(true, () => calls.Add("A"));
        Host.StepSeconds(0.2f);
        FadeScript.StartFade(false, () => calls.Add("B"));
        // B begins afresh at 0.2 seconds and needs its full 0.375, so it is still running after
        // 0.36 and done after 0.41. A would have finished within this wait, so the empty list
        // shows that its callback was dropped.
        Host.StepSeconds(0.36f);
        Assert.Empty(calls);
        Host.StepSeconds(0.05f);
        Assert.Equal(["B"], calls);
        Host.StepSeconds(1f);
        Assert.Equal(["B"], calls);
    }

    [Fact]
    public void A_fade_runs_in_real_time_when_the_game_is_stopped_and_ends_exactly_black()
    {
        Host.Clock.TimeScale = 0f;
        var done = 0;
        FadeScript.StartFade(true, () => done++);
        // The wait stops just over one frame before the end, and the two steps below then cross
        // it.
        Host.StepSeconds(0.375f - 1 / 60f - 0.001f);
        Assert.Equal(0, done);
        Host.Step(2);
        Assert.Equal(1, done);
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
    }

    [Fact]
    public void Without_a_fade_in_the_scene_a_fade_completes_at_once()
    {
        SceneObject.Destroy(fade.SceneObject);
        // Destruction takes effect in a step, so one is needed before the fade counts as gone.
        Host.Step();
        var done = 0;
        FadeScript.StartFade(true, () => done++);
        Assert.Equal(1, done);
    }
}

public class LoadingBarTests : FrameworkFixture
{
    readonly LoadScript loader;

    public LoadingBarTests() => loader = new SceneObject("Start-up").AddComponent<LoadScript>(); // holds "Init"

    (LoadFillBar Bar, Image Fill) MakeBar(bool withImage = true) => Host.Build(() =>
    {
        var obj = new SceneObject("Bar");
        // The image starts half full, so an empty bar later shows that LoadFillBar reset it.
        var fill = obj.AddComponent<Image>(i => i.FillAmount = 0.5f);
        return (obj.AddComponent<LoadFillBar>(b => b.fillImage = withImage ? fill : null), fill);
    });

    [Fact]
    public void A_bar_without_its_image_reports_it_and_holds_no_operation()
    {
        var (bar, _) = MakeBar(withImage: false);
        Host.StepSeconds(0.5f);
        Assert.True(Host.LogCapture.Contains("SA: Set fillImage in Load Scene.", LogLevel.Error));
        Assert.False(bar.Enabled);
        // A bar that fails must not hold an operation, or the count could not run out and loading
        // would not end.
        Assert.Equal(1, LoadScript._loadOperation); // only "Init"
    }

    [Fact]
    public void With_the_black_style_the_bar_lets_go_after_a_tenth_of_a_second_and_stays_empty()
    {
        var (_, fill) = MakeBar();
        Assert.Equal(0f, fill.FillAmount);
        Host.Step();
        // The two operations are the loader's "Init" and the bar's own.
        Assert.Equal(2, LoadScript._loadOperation);
        Host.StepSeconds(0.1f + 1 / 60f);
        Assert.Equal(1, LoadScript._loadOperation);
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void The_loading_screen_bar_fills_in_real_time_as_half_t_cubed_and_then_lets_go()
    {
        SA.Settings.loadSettings.loadingStyle = LoadingStyle.loadingScreen;
        LoadScript.loadProgress = 1f;
        Host.Clock.TimeScale = 0f;
        var (bar, fill) = MakeBar();
        Host.Step();
        // The bar waits 0.1 second before it fills, so t is about 1 here and the fill about 1 / 2.
        // The range below allows 0.04 second either way for frame steps.
        Host.StepSeconds(0.1f + 1f);
        Assert.InRange(fill.FillAmount, 0.5f * 0.96f * 0.96f * 0.96f, 0.5f * 1.04f * 1.04f * 1.04f);
        Assert.Equal(2, LoadScript._loadOperation);

        // Half of t cubed reaches 1 when t is the cube root of 2, about 1.26, so roughly 0.26
        // second is left and 0.4 is enough.
        Assert.True(Host.StepUntil(() => LoadScript._loadOperation == 1, 0.4f));
        Assert.Equal(1f, fill.FillAmount);
        Assert.False(bar.Enabled);
        Assert.InRange(bar.time, Math.Cbrt(2) - 0.001, Math.Cbrt(2) + 1 / 60.0);
    }

    [Fact]
    public void Background_loading_keeps_the_bar_empty_until_the_scene_is_ready()
    {
        SA.Settings.loadSettings.loadingStyle = LoadingStyle.loadingScreen;
        SA.Settings.loadSettings.loadingType = LoadingType.async;
        LoadScript.loadProgress = 0.5f;
        var (_, fill) = MakeBar();
        Host.StepSeconds(2f);
        Assert.Equal(0f, fill.FillAmount);
        LoadScript.loadProgress = 1f;
        // Filling takes about 1.26 seconds from the moment the scene is ready, so 1.4 covers it.
        Host.StepSeconds(1.4f);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(1, LoadScript._loadOperation);
    }

    [Fact]
    public void Each_release_that_empties_the_count_runs_the_load_end_steps()
    {
        var runs = 0;
        loader.loadEnd += () => runs++;
        // The count goes from 1 to 2 and back to 1, so nothing runs until "Init" is released. The
        // stray release then finds no operation open, and the steps are expected to run once more.
        LoadScript.AddLoadOperation(true, "extra");
        LoadScript.AddLoadOperation(false, "extra");
        Assert.Equal(0, runs);
        LoadScript.AddLoadOperation(false, "Init");
        Assert.Equal(1, runs);
        LoadScript.AddLoadOperation(false, "stray");
        Assert.Equal(2, runs);
    }
}
