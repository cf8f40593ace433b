/*
 * Plays the shipped levels through simulated keys and checks the outcome in the save, the panels,
 * the log and the ninja's position. Play brings the game from start-up through the menu into a
 * level, and each test then holds or taps keys and steps the host until a condition is met or its
 * time runs out. Game state is read through statics such as SA, GameManager.instance and
 * PlayerScript.Instance, which must be looked up again after a scene reload.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Scenarios;

/// <summary>The shipped game played headless from the menu, with the keys a desktop player uses.</summary>
public class PlaythroughTests : FrameworkFixture
{
    public PlaythroughTests() => UseShippedContent();

    /// <summary>
    /// A missing manager or panel counts as not shown, so this can be polled while a scene is still
    /// loading.
    /// </summary>
    bool PanelShown(PanelType type) => PanelManager.manager?.Find(type)?.SceneObject.ActiveInHierarchy == true;

    void Play(int savedLevel = 0)
    {
        StartToMenu();
        Assert.True(PanelShown(PanelType.menu));
        if (savedLevel != 0)
        {
            // The level is chosen when the game scene is built: set it and come back through a reload.
            SA.SaveData.level = savedLevel;
            // The menu panel alone would not show that the level has been built, so the wait after
            // this reload also asks for currentLevel.
            SA.ReloadScene(1);
            Assert.True(Host.StepUntil(() => PanelShown(PanelType.menu) && LevelSpawnManager.currentLevel is not null, 5f));
            Host.StepSeconds(0.5f);
        }
        Host.TapKey(Key.Enter);
        Assert.True(SA.IsGame, "the menu's start did not start a level");
    }

    /// <summary>
    /// Looked up on each use, so after a reload it gives the instance then in place.
    /// </summary>
    static PlayerScript Ninja => PlayerScript.Instance!;

    /// <summary>A weak ninja whose blade does nothing, so the first guard's strikes decide the level; returns its health.</summary>
    static DamageHandler DoomNinja()
    {
        var health = Ninja.GetComponent<DamageHandler>()!;
        // The maximum is set first, so that restoring fills the health to 20 and not to the former
        // maximum.
        health.SetMaxHealth(20);
        health.RestoreHealth();
        var blades = new List<Sword>();
        // Inactive children are included, so a blade that is switched off now cannot do damage
        // later.
        Ninja.SceneObject.GetComponentsInChildren(blades, includeInactive: true);
        foreach (var blade in blades) blade.Damage = 0f;
        return health;
    }

    [Fact]
    public void Walking_into_the_first_guard_kills_it_pays_and_wins_the_level()
    {
        Play();
        Assert.True(PanelShown(PanelType.game));
        Assert.Equal("1", GameManager.instance!.enemyCountTxt!.Value);

        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => GameManager.instance!.enemyCount == 0, 20f), $"the guard still stands; the ninja is at {Ninja.Transform.Position}");
        Host.ReleaseKey(Key.D);

        Assert.False(SA.IsGame);
        Assert.Equal(100, SA.SaveData.coins);
        // The file is read as well as the record in memory: the win must already be on disk when
        // the level ends, before the result panel opens.
        Assert.Equal(100, SaveFile.Read(File.OpenRead(SavePath)).coins);
        Assert.Equal(1, SA.SaveData.level);
        Assert.Equal(1, SaveFile.Read(File.OpenRead(SavePath)).level);
        Assert.Equal("0", GameManager.instance.enemyCountTxt.Value);
        Assert.Contains(DamageIndicator.scr!.damageTexts, t => t.IsShowing);

        // Brackets the panel's delay: still hidden 1.8 seconds after the win, shown by 2.1.
        Host.StepSeconds(1.8f);
        Assert.False(PanelShown(PanelType.win));
        Host.StepSeconds(0.3f);
        Assert.True(PanelShown(PanelType.win));

        var info = string.Join("", Host.LogCapture.Messages(LogLevel.Information));
        // The log counts levels from 1, so saved level 0 is logged as level_number 1.
        Assert.Contains("level_start\nlevel_number = 1\nlevel_name = 1\n", info);
        Assert.Contains("result = win\n", info);
        Assert.Contains("levelComplete_0001\n", info);
    }

    [Fact]
    public void Dying_to_a_guard_loses_without_advancing()
    {
        Play();
        var health = DoomNinja();

        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => !SA.IsGame, 30f), "the guard never killed the ninja");
        Host.ReleaseKey(Key.D);

        Assert.False(health.IsAlive);
        // A loss leaves the saved level at 0, while the log below names the failed level as 0001.
        Assert.Equal(0, SA.SaveData.level);
        Host.StepSeconds(2.1f);
        Assert.True(PanelShown(PanelType.lose));
        Assert.Contains("levelFail_0001\n", Host.LogCapture.Messages(LogLevel.Information));
    }

    [Fact]
    public void The_ninja_climbs_the_stairs_and_comes_back_down()
    {
        Play(savedLevel: 6);
        Assert.Equal("Level 7", LevelSpawnManager.currentLevel!.Name);
        var startY = Ninja.Transform.Position.Y;

        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => Ninja.Transform.Position.X > -12.3f, 5f));
        Host.ReleaseKey(Key.D);
        Host.HoldKey(Key.W);
        Assert.True(Host.StepUntil(() => Ninja.Transform.Position.Y > startY + 4.5f, 3f), $"no climb: the ninja is at {Ninja.Transform.Position}");
        Host.ReleaseKey(Key.W);
        // Half a second without a key: the ninja must rest on the upper floor, 4.5 to 4.7 above
        // the start, neither climbing on nor dropping back.
        Host.StepSeconds(0.5f);
        Assert.InRange(Ninja.Transform.Position.Y, startY + 4.5f, startY + 4.7f);

        Host.HoldKey(Key.S);
        Assert.True(Host.StepUntil(() => Ninja.Transform.Position.Y < startY + 0.1f, 3f), $"no descent: the ninja is at {Ninja.Transform.Position}");
        Host.ReleaseKey(Key.S);
    }

    [Fact]
    public void Pushing_up_at_the_drawn_foot_of_the_stairs_climbs_them()
    {
        Play(savedLevel: 6);
        // Level 7's stairs stand at x = -12 and rise to the right: x = -14 is their lowest step as drawn,
        // 1.6 short of the glowing mat.
        Ninja.Transform.Position = new Vector3(-14f, Ninja.Transform.Position.Y, 0f);
        Host.Step();
        var start = Ninja.Transform.Position;
        // Checked after a step, to be sure the ninja stayed where it was put and the climb really
        // begins at the lowest step.
        Assert.InRange(start.X, -14.2f, -13.8f);
        Host.HoldKey(Key.W);
        Assert.True(Host.StepUntil(() => Ninja.Transform.Position.Y > start.Y + 4.5f, 3f), $"no climb: the ninja is at {Ninja.Transform.Position}");
        Host.ReleaseKey(Key.W);
        Host.StepSeconds(0.3f);
        Assert.InRange(Ninja.Transform.Position.Y, start.Y + 4.5f, start.Y + 4.7f);
    }

    /// <summary>
    /// Saved levels 0 to 19 are the first pass over Levels 1 to 20; after that only the 15 from
    /// Level 6 to Level 20 repeat. So 20 gives Level 6 in loop 1, 34 is 14 further on at Level 20,
    /// and 35 starts loop 2 at Level 6.
    /// </summary>
    [Theory]
    [InlineData(19, "Level 20", 0)]
    [InlineData(20, "Level 6", 1)]
    [InlineData(34, "Level 20", 1)]
    [InlineData(35, "Level 6", 2)]
    public void After_the_first_pass_the_tutorial_levels_are_left_out_of_the_loop(int savedLevel, string level, int loops)
    {
        Play(savedLevel);
        Assert.Equal(level, LevelSpawnManager.currentLevel!.Name);
        Assert.Equal(loops, LevelSpawnManager.scr!.loops);
    }

    [Fact]
    public void R_restarts_the_level_at_once_straight_into_play_without_advancing()
    {
        Play();
        Host.HoldKey(Key.D);
        Host.StepSeconds(1f);
        Host.ReleaseKey(Key.D);
        // Taken before the key is tapped, so that a higher count later proves a reload.
        var loads = Host.Runtime.Scenes.LoadCount;

        Host.TapKey(Key.R);
        Assert.False(SA.IsGame);
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.LoadCount > loads, 2f), "the scene was not reloaded");
        // A single step after the load must be enough to be in play, with no key pressed on the
        // menu.
        Host.Step();
        Assert.True(SA.IsGame, "the restart waits on the menu");
        Assert.True(PanelShown(PanelType.game));
        Assert.False(PanelShown(PanelType.menu));
        Assert.Equal(0, SA.SaveData.level);
        // Back at the starting x of -10, to one decimal; half a second of running must then carry
        // the ninja past -9.
        Assert.Equal(-10f, Ninja.Transform.Position.X, 1);

        Host.HoldKey(Key.D);
        Host.StepSeconds(0.5f);
        Host.ReleaseKey(Key.D);
        Assert.True(Ninja.Transform.Position.X > -9f, "the restarted ninja does not run");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_before_the_result_panel_opens_drops_that_panel_for_good(bool win)
    {
        Play();
        // Left alone, the ninja wins this level; weakened, it loses, so the same walk produces
        // either result.
        if (!win) DoomNinja();
        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => !SA.IsGame, 30f), "the level never ended");
        Host.ReleaseKey(Key.D);
        var loads = Host.Runtime.Scenes.LoadCount;

        // Restarts well inside the two seconds or so before a result panel opens. The 3 seconds
        // stepped after the reload run past that moment, so a panel still pending from the old
        // scene would show up.
        Host.StepSeconds(0.5f);
        Host.TapKey(Key.R);
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.LoadCount > loads, 2f), "the scene was not reloaded");
        Host.StepSeconds(3f);
        Assert.False(PanelShown(PanelType.win));
        Assert.False(PanelShown(PanelType.lose));
        Assert.True(SA.IsGame);
        Assert.True(PanelShown(PanelType.game));
    }
}
