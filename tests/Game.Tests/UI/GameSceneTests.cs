/*
 * Plays the real game scene from start to finish and checks what a player would see. A test puts
 * progress into SA.SaveData and calls SA.Save first, because the scene reads it while starting;
 * then StartToMenu, or Host.Load with launch settings, brings the scene up. Host then feeds taps,
 * keys and time, and the results are read from the panels, the captions, SA and the save file.
 * PanelManager.manager and SA are static, so they reflect whichever scene was loaded last.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Content.UI;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.UI;

public class GameSceneTests : FrameworkFixture
{
    /// <summary>
    /// Reads each panel's own switch, not whether its parents are on, and merges two panels of the
    /// same type into one entry. The manager has to exist and have run its first frame, since its
    /// list is empty until then.
    /// </summary>
    HashSet<PanelType> Shown() => PanelManager.manager!.allPanels.Where(p => p.SceneObject.ActiveSelf).Select(p => p.panelType).ToHashSet();

    [Fact]
    public void The_game_scene_has_every_panel_and_opens_on_the_menu_with_the_level_and_coins()
    {
        // Levels are stored from zero and shown from one, so a stored 4 must read "LEVEL 5".
        SA.SaveData.level = 4;
        SA.Save();
        StartToMenu();
        // Compared as sets, so a missing panel type fails here but the order of the panels does
        // not matter.
        Assert.Equal(Enum.GetValues<PanelType>().ToHashSet(), PanelManager.manager!.allPanels.Select(p => p.panelType).ToHashSet());
        // Order sorts by enum value, which turns the unordered set into a fixed sequence. Expected
        // lists must therefore be written in the order PanelType declares its members.
        Assert.Equal([PanelType.menu, PanelType.level, PanelType.coins], Shown().Order());
        Assert.Equal("LEVEL 5", Named("Level Caption").GetComponent<Text>()!.Value);
        Assert.Equal(MenuPanelUi.TapToPlay, Named("Prompt Text").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The totals run from a single digit to eight digits, the widest text the pill has to hold
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10_870)]
    [InlineData(108_700)]
    [InlineData(99_999_999)]
    public void The_saved_coin_total_stays_on_one_line_inside_its_pill(int coins)
    {
        SA.SaveData.coins = coins;
        SA.Save();
        var parts = StartToMenu();
        Host.StepSeconds(3f); // the counter counts up to the saved total first
        var text = parts.MoneyText;
        // The lines and their widths come from the text's layout, so it is brought up to date
        // before they are read.
        text.EnsureLayout();
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Value);
        var line = Assert.Single(text.Lines);
        // The lower bound rules out a line measured as empty; the extra 0.01 absorbs float
        // rounding when the text fills its box exactly.
        Assert.InRange(line.Width, 1f, text.RectTransform.Size.X + 0.01f);
    }

    [Fact]
    public void A_tap_anywhere_on_the_menu_starts_the_game_and_shows_the_game_panel()
    {
        // The handler is attached only once the menu is up, so the count covers just the start
        // caused by the tap.
        var parts = StartToMenu();
        var started = 0;
        SA.onStart += () => started++;
        Host.Tap(new Vector2(270, 600));
        Assert.True(SA.IsGame);
        Assert.Equal(1, started);
        Assert.Equal([PanelType.game, PanelType.level, PanelType.coins], Shown().Order());
        // Unlike Shown, this also needs every parent to be on, so it proves the heads-up display
        // is really visible.
        Assert.True(parts.GameHud.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("Enter")]
    public void A_tap_or_Enter_pressed_and_released_between_two_frames_still_starts_the_game(string how)
    {
        StartToMenu();
        // The two flags are a press and a release inside one frame. By the time the frame looks,
        // nothing is held any more, so code that only asks whether the pointer or key is down
        // would miss the start.
        if (how == "tap") Host.PointerTransitionsWithinFrame(new Vector2(270, 600), true, false);
        else Host.TapKeyWithinFrame(Key.Enter);
        Assert.True(SA.IsGame);
        Assert.Equal([PanelType.game, PanelType.level, PanelType.coins], Shown().Order());
    }

    [Fact]
    public void Enter_starts_the_game_too_but_not_as_part_of_alt_enter()
    {
        StartToMenu();
        // Alt stays down through the first Enter and is let go before the second. The second start
        // proves that Alt alone held the first one back.
        Host.HoldKey(Key.LeftAlt);
        Host.TapKey(Key.Enter);
        Assert.False(SA.IsGame);
        Host.ReleaseKey(Key.LeftAlt);
        Host.TapKey(Key.Enter);
        Assert.True(SA.IsGame);
    }

    [Fact]
    public void A_level_asked_for_at_launch_replaces_the_saved_one_in_memory()
    {
        // The saved and the requested level differ, so the caption tells which one won: 8 gives
        // "LEVEL 9", while the saved 1 would give "LEVEL 2".
        SA.SaveData.level = 1;
        SA.Save();
        WriteQuietLevels();
        var game = new NightstepGame();
        Host.Load(game.RegisterScenes(Host.Runtime, new Nightstep.Engine.Hosting.LaunchSettings { Level = 8 }));
        // The panel list fills on the manager's first frame, so a count above zero signals that
        // the scene is up. StepUntil gives up after five seconds and returns false, which fails
        // the assertion.
        Assert.True(Host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f));
        Host.Step();
        Assert.Equal("LEVEL 9", Named("Level Caption").GetComponent<Text>()!.Value);
        Assert.Equal(1, SaveFile.Read(File.OpenRead(SavePath)).level);

        // Coins and a win in this run reach memory only: the real progress stays in the file.
        SA.StartGame(false);
        GameManager.instance?.EarnMoney(100);
        SA.EndGame(true, 0, false, false);
        // The win moves the level in memory from 8 to 9, while the file keeps level 1 and no
        // coins.
        Assert.Equal(9, SA.SaveData.level);
        using var file = File.OpenRead(SavePath);
        var onDisk = SaveFile.Read(file);
        Assert.Equal((1, 0), (onDisk.level, onDisk.coins));
    }

    [Fact]
    public void A_level_file_asked_for_at_launch_is_played_instead_of_the_saved_level_and_nothing_is_saved()
    {
        // Writes the untouched progress first, so that a save file exists to compare with at the
        // end.
        SA.Save();
        // The file name without its extension becomes the level's name, which is checked as
        // "Trial" below.
        var file = Path.Combine(DataDir, "Trial.json");
        File.WriteAllText(file, """
            { "objects": [
                { "template": "Environment", "fields": { "sky": "pink", "ground": "snow" } },
                { "template": "Floor", "position": [0, 0], "fields": { "width": 20 } },
                { "template": "Ninja", "position": [-6, 0] },
                { "template": "Guard", "position": [6, 0] } ] }
            """);
        Host.Load(new NightstepGame().RegisterScenes(Host.Runtime, new Nightstep.Engine.Hosting.LaunchSettings { LevelFile = file }));
        Assert.True(Host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f));
        Host.Step();
        // The name, sky and ground occur only in the file written above, so together they show
        // that this level was built and not the saved one.
        Assert.Equal("Trial", LevelSpawnManager.currentLevel!.Name);
        Assert.Equal((Skyboxes.pink, Ground.snow), (SkyboxChanger.instance!.skybox, SkyboxChanger.instance.ground));

        SA.StartGame(false);
        GameManager.instance!.EarnMoney(100);
        SA.EndGame(true, 0, false, false);
        Assert.Equal((1, 100), (SA.SaveData.level, SA.SaveData.coins)); // in memory only
        using var saved = File.OpenRead(SavePath);
        var onDisk = SaveFile.Read(saved);
        Assert.Equal((0, 0), (onDisk.level, onDisk.coins));
    }

    [Fact]
    public void A_win_reveals_the_completed_level_caption_then_the_rewards_then_the_continue_button()
    {
        var parts = StartToMenu();
        Host.Tap(new Vector2(270, 600));
        // With a delay of zero the result panel is open as soon as EndGame returns, so no frame is
        // stepped before the check.
        SA.EndGame(true, 0, false, true);
        Assert.Equal([PanelType.win, PanelType.coins], Shown().Order());

        var delay = parts.WinDelay;
        var elements = new[] { delay.Text!, delay.reward!, delay.continueButton! };
        // The three elements are off when the panel opens; 1.05 seconds later the staged reveal
        // has turned all of them on.
        Assert.Equal([false, false, false], elements.Select(e => e.ActiveSelf));
        Host.StepSeconds(1.05f);
        Assert.All(elements, e => Assert.True(e.ActiveSelf));
        Assert.False(delay.rewardGems!.ActiveSelf); // no gems earned
        // A popup takes a quarter of a second to reach its final scale, so 0.3 seconds is enough
        // for the continue button to settle at exactly one.
        Host.StepSeconds(0.3f);
        // A win raises the stored level, yet the caption must name the level just played: stored
        // 0, shown as 1.
        Assert.Equal("LEVEL 1 COMPLETED!", Named("Win Panel").GetComponentInChildren<GetCurrentLevel>()!.GetComponent<Text>()!.Value);
        Assert.Equal(Vector3.One, elements[2].Transform.LocalScale); // the popup settled

        Host.TapKey(Key.Enter); // continue
        // Reaching the running game took two scene loads, so the third is the one that continue
        // asks for.
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.LoadCount == 3, 1f));
    }

    [Fact]
    public void A_loss_shows_the_failed_caption_and_retry_reloads_the_level()
    {
        var parts = StartToMenu();
        Host.Tap(new Vector2(270, 600));
        SA.EndGame(false, 0, false, true);
        Host.StepSeconds(0.5f);
        Assert.Equal([PanelType.lose, PanelType.coins], Shown().Order());
        Assert.Equal("LEVEL 1 FAILED!", Named("Lose Panel").GetComponentInChildren<GetCurrentLevel>()!.GetComponent<Text>()!.Value);
        Assert.NotNull(parts.LoseEarnedMoneyText);

        // Both clicks land before a frame has run. The first starts the reload and the second must
        // be swallowed; the extra half second below gives an unwanted fourth load time to appear.
        var retry = Named("Retry Button").GetComponent<ButtonClick>()!;
        retry.Fire();
        retry.Fire();
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.LoadCount == 3, 1f));
        Host.StepSeconds(0.5f);
        Assert.Equal(3, Host.Runtime.Scenes.LoadCount); // once
        Assert.Equal([PanelType.menu, PanelType.level, PanelType.coins], Shown().Order());
    }

    [Fact]
    public void Contributors_fill_the_shell_in_order_before_anything_is_created()
    {
        var calls = new List<string>();
        // The callbacks run in list order while the panels are not yet created. What they set must
        // survive the creation that follows, which is why the enemy count is read again at the
        // end.
        var parts = StartToMenu(
        [
            p => { calls.Add("level"); new SceneObject("Level", p.World.Transform); },
            p => { calls.Add("hud"); p.EnemyCountText.Value = "3"; Assert.False(p.Panels.IsCreated); },
        ]);
        Assert.Equal(["level", "hud"], calls);
        Assert.Equal("Level", Assert.Single(parts.World.Transform.Children).SceneObject.Name);
        Assert.Same(parts.MainCamera, Nightstep.Engine.Rendering.Camera.Main);
        Assert.Equal("3", parts.EnemyCountText.Value);
    }

    [Theory]
    [InlineData(BuildType.development, true)]
    [InlineData(BuildType.release, false)]
    public void The_developer_button_and_panel_exist_only_in_development_builds(BuildType build, bool available)
    {
        // The build type has to be registered under the settings' resource name before the scene
        // starts, because the button and panel are decided from it during startup.
        SA.Settings.releaseSettings.buildType = build;
        Resources.Register(SettingsFile.ResourceName, SA.Settings);
        StartToMenu();
        Assert.Equal(available, Named("Dev Button").ActiveInHierarchy);
        // Opens the panel by a direct call and not through the button, so the release case shows
        // that even this leaves nothing of it visible.
        PanelManager.manager!.DevPanel();
        Host.Step();
        Assert.Equal(available, Named("Dev Panel").ActiveInHierarchy && Named("Dev Card").ActiveInHierarchy);
    }

    [Fact]
    public void The_developer_panel_sets_the_level_for_the_next_attempt()
    {
        StartToMenu();
        Host.Tap(Centre(Named("Dev Button")));
        Assert.Equal([PanelType.dev], Shown().Order());
        var field = Named("Level Field").GetComponent<InputField>()!;
        field.Value = "6";
        Host.Tap(Centre(Named("Set Level Button")));
        // The button changes the level in memory at once, but the caption is checked only after
        // the reload: 6 becomes "LEVEL 7".
        Assert.Equal(6, SA.SaveData.level);
        Host.Tap(Centre(Named("Reload Button")));
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.LoadCount == 3, 1f));
        Host.StepSeconds(0.1f);
        Assert.Equal("LEVEL 7", Named("Level Caption").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Gives the point to tap for a UI object. The object must have a RectTransform, or the call
    /// fails.
    /// </summary>
    static Vector2 Centre(SceneObject obj) => obj.GetComponent<RectTransform>()!.WorldRect.Center;
}
