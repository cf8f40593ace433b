/*
 * Checks the UI components by running them in a simulated host rather than on a device. A test
 * typically builds scene objects inside Host.Build, feeds in pointer, screen, clock or
 * reachability changes, steps frames, and then asserts on the component or on counters its
 * callbacks raised. Input and state changes generally need a step before their effect can be read,
 * so the order of those calls matters. Saved data, settings and the platform services are reached
 * through statics, while xUnit creates a new class instance per test, so the instance counters
 * start from zero.
 */
using System.Numerics;
using Nightstep.Engine.Platform;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.UI;

public class ButtonTests : FrameworkFixture
{
    /// <summary>
    /// The middle of a 540 by 960 screen, which is where Make's button lands with its anchor at one
    /// half and no offset.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);
    int fired;

    /// <summary>
    /// Haptics hang on a static flag, so it is set before each test; the light impact expected on a
    /// click relies on it.
    /// </summary>
    public ButtonTests() => GameManager.canPlayHaptic = true;

    /// <summary>
    /// The options are set in the AddComponent callback, so they belong to building the button
    /// rather than being changed on a running one. Every click callback raises the shared counter.
    /// </summary>
    ButtonClick Make(bool singleClick = false, bool callOnHold = false) => Host.Build(() =>
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var r = RectTransform.Create("Button", canvas.Transform);
        r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        r.SceneObject.AddComponent<Image>();
        return r.SceneObject.AddComponent<ButtonClick>(b =>
        {
            b.singleClick = singleClick;
            b.callOnHold = callOnHold;
            b.onClick = () => fired++;
        });
    });

    [Fact]
    public void A_click_fires_once_on_release_over_the_button_with_a_light_haptic()
    {
        Make();
        Host.Step();
        Host.PointerDown(Centre);
        Host.Step();
        // Stepping a frame between press and release proves that the press alone leaves the
        // counter at zero.
        Assert.Equal(0, fired);
        Host.PointerUp();
        Host.Step();
        Assert.Equal(1, fired);
        Assert.Equal([HapticKind.LightImpact], Haptics.Played);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_fire()
    {
        Make();
        Host.Step();
        Host.PointerDown(Centre);
        Host.Step();
        // The pointer leaves the 200 by 100 button while still down, so the release lands on empty
        // canvas and must not count as a click.
        Host.PointerMove(new Vector2(10, 10));
        Host.PointerUp();
        Host.Step();
        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_single_click_button_ignores_every_later_click_even_after_being_hidden_and_shown()
    {
        var button = Make(singleClick: true);
        Host.Step();
        Host.Tap(Centre);
        // Hiding and showing the object would expose a guard that resets on enable; the two later
        // taps must still leave the count at one.
        button.SceneObject.SetActive(false);
        Host.Step();
        button.SceneObject.SetActive(true);
        Host.Step();
        Host.Tap(Centre);
        Host.Tap(Centre);
        Assert.Equal(1, fired);
        Assert.True(button._clickedOnce);
    }

    [Fact]
    public void A_hold_button_fires_on_the_press_and_not_again_on_the_click()
    {
        Make(callOnHold: true);
        Host.Step();
        Host.PointerDown(Centre);
        Host.Step();
        Assert.Equal(1, fired);
        Host.PointerUp();
        Host.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_press_shrinks_the_button_in_real_time_and_letting_go_brings_it_back_exactly()
    {
        var button = Make();
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        Host.Step();
        // With scaled time frozen, the animation can only progress if it runs on unscaled time.
        Host.Clock.TimeScale = 0f;
        Host.PointerDown(Centre);
        Host.StepSeconds(0.5f);
        // The shrink multiplies the button's own scale by 0.875: 2 becomes 1.75 and 1 becomes
        // 0.875. Starting from 2 rather than 1 shows that the resting scale is remembered, not
        // assumed.
        Assert.Equal(new Vector3(1.75f, 1.75f, 0.875f), button.Transform.LocalScale);
        Host.PointerUp();
        Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
        Assert.False(button.startAnimate);
    }
}

public class LevelCaptionTests : FrameworkFixture
{
    /// <summary>
    /// The saved level counts from zero, so the level to play or the one lost is shown as saved
    /// plus one: 4 gives 5. The completed caption uses the saved number unchanged, because by then
    /// it has already moved past the level won.
    /// </summary>
    [Theory]
    [InlineData(GetCurrentLevel.TextType.level, 4, "LEVEL 5")]
    [InlineData(GetCurrentLevel.TextType.level, 0, "LEVEL 1")]
    [InlineData(GetCurrentLevel.TextType.levelCompleted, 4, "LEVEL 4 COMPLETED!")]
    [InlineData(GetCurrentLevel.TextType.levelFailed, 4, "LEVEL 5 FAILED!")]
    public void Captions_name_the_level_to_play_the_one_just_won_or_the_one_lost(GetCurrentLevel.TextType type, int saved, string caption)
    {
        SA.SaveData.level = saved;
        var text = Host.Build(() =>
        {
            var obj = new SceneObject("Caption");
            obj.AddComponent<GetCurrentLevel>(g => g.textType = type);
            return obj.AddComponent<Text>();
        });
        Host.Step();
        Assert.Equal(caption, text.Value);
    }

    [Fact]
    public void The_words_come_from_the_settings()
    {
        SA.Settings.uiSettings.levelText = "STAGE";
        SA.Settings.uiSettings.levelCompletedText = "CLEAR";
        // Caption takes the number and settings as arguments, so the wording can be checked
        // without a scene or a step.
        Assert.Equal("STAGE 3 CLEAR", GetCurrentLevel.Caption(GetCurrentLevel.TextType.levelCompleted, 3, SA.Settings.uiSettings));
    }

    [Fact]
    public void A_caption_without_a_text_does_nothing()
    {
        Host.Build(() => new SceneObject("Caption").AddComponent<GetCurrentLevel>());
        Host.Step();
        Assert.Empty(Host.LogCapture.Entries);
    }
}

public class ScreenUtilityTests : FrameworkFixture
{
    /// <summary>
    /// Width divided by height is cut, not rounded, to one decimal before the choice: 540/960 is
    /// 0.5625 and becomes 0.5, matching width, while 768/1024 is 0.75 and becomes 0.7, matching
    /// height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]   // 9:16
    [InlineData(600, 1000, 1f)]  // exactly 0.6
    [InlineData(1200, 2000, 1f)]
    [InlineData(599, 1000, 0f)]  // 0.599 cuts to 0.5
    [InlineData(768, 1024, 1f)]  // 3:4
    [InlineData(1280, 720, 1f)]  // a wide window
    public void Canvases_match_width_on_phone_shapes_and_height_from_three_to_five_on(int width, int height, float match)
    {
        // The size must be set before building, since the asserts follow without a step and so
        // read what was applied during the build.
        Host.Runtime.Screen.SetSize(width, height);
        var scaler = Host.Build(() =>
        {
            new SceneObject("Camera").AddComponent<Nightstep.Engine.Rendering.Camera>();
            var obj = new SceneObject("Canvas");
            var s = obj.AddComponent<CanvasScaler>();
            obj.AddComponent<Canvas>();
            obj.AddComponent<CanvasModifier>();
            return s;
        });
        Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, scaler.ScaleMode);
        Assert.Equal(new Vector2(720, 1280), scaler.ReferenceResolution);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_resized_window_is_a_new_screen_shape()
    {
        var scaler = Host.Build(() =>
        {
            new SceneObject("Camera").AddComponent<Nightstep.Engine.Rendering.Camera>();
            var obj = new SceneObject("Canvas");
            var s = obj.AddComponent<CanvasScaler>();
            obj.AddComponent<CanvasModifier>();
            return s;
        });
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        Host.Runtime.Screen.SetSize(1280, 720);
        Host.Step();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void An_image_fades_in_each_time_it_is_shown_and_restarts_only_after_being_hidden()
    {
        var red = new Color(1, 0, 0, 1);
        var image = Host.Build(() =>
        {
            var obj = new SceneObject("Image");
            var i = obj.AddComponent<Image>(x => x.Color = red);
            obj.AddComponent<ImageFadeIn>();
            return i;
        });
        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        Host.Clock.TimeScale = 0f; // real time
        // Half opacity after 0.125 seconds and full colour by 0.325 fit a fade of about a quarter
        // second; the range leaves room for frame granularity.
        Host.StepSeconds(0.125f);
        Assert.InRange(image.Color.A, 0.45f, 0.6f);
        Host.StepSeconds(0.2f);
        Assert.Equal(red, image.Color);

        image.SceneObject.SetActive(false);
        // No step comes between hiding and this check, so the colour has to be cleared by the
        // deactivation itself.
        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        image.SceneObject.SetActive(true);
        Host.Step();
        Assert.InRange(image.Color.A, 0.01f, 0.1f);
    }

    [Fact]
    public void The_safe_area_anchors_the_panel_content_to_its_corners_once()
    {
        // The safe area leaves 100 pixels free at each end of a 2000 pixel height, so the anchors
        // become 100/2000 = 0.05 and 1900/2000 = 0.95.
        Host.Runtime.Screen.SetSize(1000, 2000, new PixelRect(0, 100, 1000, 1800));
        var safe = Host.Build(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var r = RectTransform.Create("Content", canvas.Transform);
            // The offset and size start non-zero so that the later zero checks prove they were
            // cleared.
            r.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 40), new Vector2(50, 50));
            return r.SceneObject.AddComponent<PanelSafeArea>();
        });
        Assert.Equal(PanelSafeArea.ObjectName, safe.SceneObject.Name);
        var rect = safe.Panel!;
        Assert.Equal(new Vector2(0, 0.05f), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Host.Step();
        // The component switches itself off after its work, so the anchors are applied once.
        Assert.False(safe.Enabled);
    }
}

public class ConnectionCheckerTests : FrameworkFixture
{
    readonly List<double> lost = [];
    int connectedFrames;

    ConnectionChecker Make() => Host.Build(() => new SceneObject("Connection").AddComponent<ConnectionChecker>(c =>
    {
        c.onNoConnection = () => lost.Add(Host.Clock.Time);
        c.onConnection = () => connectedFrames++;
    }));

    /// <summary>
    /// The cast only holds while the fixture has a FixedReachability installed as the platform
    /// service.
    /// </summary>
    static FixedReachability Reach => (FixedReachability)PlatformServices.Reachability;

    [Fact]
    public void Losing_the_connection_fires_after_the_wait_and_again_every_wait()
    {
        var checker = Make();
        Host.Step();
        Reach.Current = Reachability.NotReachable;
        var since = Host.Clock.Time;
        // 65 seconds holds two full waits of 30 but not a third. Zero decimals of precision lets
        // each callback come a fraction of a second late.
        Host.StepSeconds(65f);
        Assert.Equal(2, lost.Count);
        Assert.Equal(30, lost[0] - since, 0);
        Assert.Equal(60, lost[1] - since, 0);
        Assert.False(checker.Connected);
    }

    [Fact]
    public void While_connected_the_connected_actions_run_every_frame_and_the_wait_starts_over()
    {
        Make();
        Reach.Current = Reachability.NotReachable;
        Host.StepSeconds(20f);
        Reach.Current = Reachability.ViaCarrierData;
        Host.Step(10);
        Assert.Equal(10, connectedFrames);
        Reach.Current = Reachability.NotReachable;
        // The two offline spells total 40 seconds, more than one wait, so the list stays empty
        // only if the connected frames between them restart the count.
        Host.StepSeconds(20f);
        Assert.Empty(lost);
    }

    [Fact]
    public void A_paused_game_never_counts_the_loss()
    {
        Make();
        Reach.Current = Reachability.NotReachable;
        // The wait is measured in scaled time, so 100 seconds at scale zero add nothing.
        Host.Clock.TimeScale = 0f;
        Host.StepSeconds(100f);
        Assert.Empty(lost);
    }
}

public class DevPanelTests : FrameworkFixture
{
    readonly DevPanel panel;
    readonly InputField field;

    public DevPanelTests()
    {
        (panel, field) = Host.Build(() =>
        {
            var obj = new SceneObject("Dev");
            var f = obj.AddComponent<InputField>();
            return (obj.AddComponent<DevPanel>(d => d.ipf = f), f);
        });
        // A starting level of 3 differs from every accepted input, so both a change and a refusal
        // are visible.
        SA.SaveData.level = 3;
    }

    /// <summary>
    /// Surrounding spaces are tolerated and zero is valid. The missing save file shows that only
    /// the record in memory changes.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("0", 0)]
    public void A_whole_number_becomes_the_saved_level_without_saving(string typed, int level)
    {
        field.Value = typed;
        panel.ChangeLevel();
        Assert.Equal(level, SA.SaveData.level);
        Assert.False(File.Exists(SavePath));
    }

    /// <summary>
    /// The last three cases probe size: the first overflows an int, the second is the largest int,
    /// and one million fits easily yet is still refused, so the limit is a range check and not just
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-3")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    [InlineData("2147483647")]
    [InlineData("1000000")]
    public void Anything_else_is_reported_and_leaves_the_level_alone(string typed)
    {
        field.Value = typed;
        panel.Call();
        Assert.Equal(3, SA.SaveData.level);
        Assert.Contains(Host.LogCapture.Messages(LogLevel.Warning), m => m.Contains("not a level number"));
    }

    [Fact]
    public void Resetting_replaces_the_record_in_memory_only()
    {
        SA.SaveData.coins = 500;
        // Saving 500 coins first gives the file a value that differs from a reset record. The
        // reset swaps in a new object, so a reference taken earlier still points at the old data.
        SA.Save();
        var before = SA.SaveData;
        panel.ResetData();
        Assert.NotSame(before, SA.SaveData);
        Assert.Equal((0, 0), (SA.SaveData.level, SA.SaveData.coins));
        Assert.Equal(500, SaveFile.Read(File.OpenRead(SavePath)).coins);
    }
}
