/*
 * Plays a real level and checks the timing and positions of the reward display. Burst tests place
 * an opponent at a chosen screen point, set off a burst through CoinManager, a guard's death or a
 * statue's, then let FlyAll step the game until the icons reach their counter. One test measures
 * memory to show that icons are reused, and the last checks when each part of an end panel
 * appears. StartLevel must run first in each, as it brings up the scene, the managers and the
 * camera the helpers read.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Level;

/// <summary>Reward icons bursting from opponents and flying to their counters, and the end panels' reveal.</summary>
public class RewardsDisplayTests : FrameworkFixture
{
    public RewardsDisplayTests() => UseShippedContent();

    /// <summary>
    /// Goes from the menu into play with the Enter key and returns the scene's parts, whose
    /// counters and panels the tests compare against.
    /// </summary>
    GameSceneParts StartLevel()
    {
        var parts = StartToMenu();
        // Past the first level's drag hint, whose step is saved 3 s into play (in the middle of a measurement).
        SA.SaveData.dragTutorial = 1;
        Host.TapKey(Key.Enter);
        Assert.True(SA.IsGame);
        return parts;
    }

    /// <summary>The world point in the play plane that shows at <paramref name="screen"/> (pixels from the top left).</summary>
    static Vector3 OnScreen(Vector2 screen)
    {
        var camera = Camera.Main!;
        // Follows the camera ray to the plane z = 0. With the origin at z = -10 and a direction
        // whose z is 0.5, the distance is 10 / 0.5 = 20. The ray must not run parallel to that
        // plane, or the division has no finite result.
        var ray = camera.ScreenPointToRay(screen);
        return ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    /// <summary>
    /// Screen offsets are divided by this to compare them with distances given in canvas units.
    /// </summary>
    static float Scale => GameSceneShell.Current!.Canvas.ScaleFactor;

    /// <summary>Steps until every icon of the burst has landed; returns the seconds it took, with each icon's track checked.</summary>
    float FlyAll(IReadOnlyList<Coin> icons, Vector3 counter)
    {
        var elapsed = 0f;
        // The 2 s cap ends the loop if an icon gets stuck; the assertions after it then report the
        // failure instead of the test hanging.
        while (icons.Any(i => i.InFlight) && elapsed < 2f)
        {
            Host.Step();
            elapsed += Host.FrameTime;
            // Even an icon with no delay needs the full flight time, so none may land earlier. The
            // 0.02 s leaves room for the frame on which it arrives.
            if (elapsed < Coin.FlightSeconds - 0.02f) Assert.All(icons, i => Assert.True(i.InFlight, "no icon lands before its flight's length"));
        }
        Assert.All(icons, i =>
        {
            Assert.False(i.InFlight);
            Assert.False(i.SceneObject.ActiveSelf, "a landed icon goes back to the pool");
            Assert.True(Vector3.Distance(counter, i.Transform.Position) < 0.01f, $"landed at {i.Transform.Position}, the counter is at {counter}");
        });
        return elapsed;
    }

    /// <summary>
    /// Besides the middle of the screen, the rows put the opponent close to the left, right and
    /// bottom edges, where part of the scatter falls outside the screen.
    /// </summary>
    public static TheoryData<bool, float, float> Bursts => new()
    {
        // coin or gem, where on the 540 x 960 screen the opponent stands
        { true, 270f, 600f },
        { false, 270f, 600f },
        { true, 2f, 700f },
        { false, 538f, 300f },
        { true, 400f, 955f },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_burst_scatters_five_icons_around_the_opponent_and_lands_them_on_their_counter_within_0_9_s(bool isCoin, float x, float y)
    {
        var parts = StartLevel();
        var opponent = new SceneObject("Opponent");
        opponent.Transform.Position = OnScreen(new Vector2(x, y));
        var manager = CoinManager.Instance!;

        manager.SpawnCoin(CoinManager.BurstIcons, true, opponent, isCoin);

        // The expected starting point is worked out here on its own: coins start at the opponent,
        // gems one world unit above it.
        var start = CoinManager.ObjectToUIPosition(opponent.Transform.Position + (isCoin ? Vector3.Zero : Vector3.UnitY));
        AssertNear(new Vector3(start, 0f), manager.CoinContainer!.Transform.Position);
        // Screen y grows downwards, so "higher" means a smaller y.
        if (!isCoin) Assert.True(start.Y < y - 10f, "gems start higher than the opponent");
        // Copied to an array because Flying is empty once the icons have landed, and FlyAll must
        // still look at them then.
        var icons = manager.Flying.ToArray();
        Assert.Equal(5, icons.Length);
        var counter = (isCoin ? parts.CoinImage : parts.GemImage).Transform.Position;
        Assert.All(icons, i =>
        {
            Assert.Equal(!isCoin, i.IsGem);
            Assert.Equal(counter, i.Destination);
            var offset = (i.Transform.Position - new Vector3(start, 0f)) / Scale;
            Assert.InRange(offset.X, -Coin.ScatterRange, Coin.ScatterRange);
            Assert.InRange(offset.Y, -Coin.ScatterRange, Coin.ScatterRange);
            Assert.Equal(0f, i.Transform.Position.Z);
        });
        // Five icons on one spot would pass the range checks above, so at least two different
        // positions are required.
        Assert.True(icons.Select(i => i.Transform.Position).Distinct().Count() > 1, "the icons scatter");

        var took = FlyAll(icons, counter);
        // The latest landing is the longest delay plus one flight. One and a half frames are added
        // because time is only seen in whole steps.
        Assert.True(took <= Coin.MaxDelaySeconds + Coin.FlightSeconds + 1.5f * Host.FrameTime, $"the last icon landed after {took} s");
        Assert.Empty(manager.Flying);
    }

    [Fact]
    public void A_guard_killed_at_the_screen_edge_bursts_five_coins_there_that_reach_the_coin_counter()
    {
        var parts = StartLevel();
        // Single throws unless the level has exactly one opponent, so this test relies on the
        // first level having a lone guard.
        var guard = All<DamageHandler>().Single(d => !d.isPlayer);
        guard.Transform.Position = OnScreen(new Vector2(4f, 560f));
        // Read before the blow, so that the expected point does not depend on what dying does to
        // the guard.
        var from = CoinManager.ObjectToUIPosition(guard.Transform.Position);

        // Far more damage than is needed, so one hit kills. The coins must come from the death
        // itself, as the test does not call CoinManager to spawn them.
        guard.TakeDamage(10_000);

        var icons = CoinManager.Instance!.Flying.ToArray();
        Assert.Equal(5, icons.Length);
        Assert.All(icons, i => Assert.False(i.IsGem));
        AssertNear(new Vector3(from, 0f), CoinManager.Instance.CoinContainer!.Transform.Position);
        // Scattered around the edge, off the screen as readily as on it.
        Assert.All(icons, i => Assert.InRange(i.Transform.Position.X, from.X - Coin.ScatterRange, from.X + Coin.ScatterRange));
        FlyAll(icons, parts.CoinImage.Transform.Position);
    }

    [Fact]
    public void A_destroyed_statue_bursts_five_gems_from_one_unit_above_it_that_reach_the_gem_counter()
    {
        var parts = StartLevel();
        var at = OnScreen(new Vector2(500f, 640f));
        // Builds the statue through its catalog entry with default field values, as a level would,
        // after placing the root where the burst is expected.
        var statue = Host.Build(() =>
        {
            var root = new SceneObject("Statue");
            root.Transform.Position = at;
            PlaceableCatalog.Find("Statue")!.Build(root, LevelFieldValues.Defaults(PlaceableCatalog.Find("Statue")!));
            return root.GetComponent<Statue>()!;
        });
        Host.Step();

        statue.TakeDamage(100_000);

        var icons = CoinManager.Instance!.Flying.ToArray();
        Assert.Equal(5, icons.Length);
        Assert.All(icons, i => Assert.True(i.IsGem));
        AssertNear(new Vector3(CoinManager.ObjectToUIPosition(statue.Transform.Position + Vector3.UnitY), 0f), CoinManager.Instance.CoinContainer!.Transform.Position);
        FlyAll(icons, parts.GemImage.Transform.Position);
        // Checked after the flight: the gems credited follow Statue.GemReward, not the number of
        // icons.
        Assert.Equal(Statue.GemReward, GameManager.instance!.getEarnedGems());
    }

    [Fact]
    public void Icons_are_pooled_so_later_bursts_and_their_flights_allocate_nothing()
    {
        StartLevel();
        var opponent = new SceneObject("Opponent");
        opponent.Transform.Position = OnScreen(new Vector2(270f, 500f));
        var manager = CoinManager.Instance!;
        // Sends coins and gems together, ten icons at once, then waits 1 s. That is longer than
        // the 0.9 s a burst may take, so the icons are back in the pool before the next call.
        void Burst()
        {
            manager.SpawnCoin(5, true, opponent, true);
            manager.SpawnCoin(5, true, opponent, false);
            Host.StepSeconds(1f);
        }
        // The first burst may create icons and compile code, both of which allocate, so it is kept
        // out of the measurement.
        Burst(); // warm up

        var objects = Host.Objects.BehaviourCount;
        // Counts bytes for this thread only, so work on other threads does not disturb the result.
        // Nothing that allocates may be put between this line and the comparison.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An unchanged count shows that the icons were reused rather than added to the scene.
        Assert.Equal(objects, Host.Objects.BehaviourCount);
    }

    public static TheoryData<bool, int> Panels => new()
    {
        // win or lose, gems earned in the attempt
        { true, 0 },
        { true, 10 },
        { false, 0 },
        { false, 10 },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void An_end_panel_shows_headline_coins_gems_and_button_at_0_2_0_4_0_5_and_1_s_and_hides_gems_when_none_were_earned(bool win, int gems)
    {
        var parts = StartLevel();
        GameManager.instance!.EarnMoney(100);
        if (gems > 0) GameManager.instance.EarnGems(gems);
        // The 0 asks for no delay, so the reveal times below are counted from this call.
        SA.EndGame(win, 0, false, true);
        var delay = win ? parts.WinDelay : parts.LoseDelay;
        Assert.True(delay.SceneObject.ActiveInHierarchy, "the panel opens at once with no delay asked");
        // The four parts in the order they should appear; Shown returns their own active flags in
        // the same order.
        var order = new[] { delay.Text!, delay.reward!, delay.rewardGems!, delay.continueButton! };

        bool[] Shown() => order.Select(o => o.ActiveSelf).ToArray();
        var frames = 0;
        // Takes a time since the panel opened, not a duration, and steps only the frames still
        // missing. At 60 frames a second, 0.17 s is 10 frames and 0.23 s is 13, so the second call
        // steps 3. Times must be given in rising order.
        void Until(float seconds)
        {
            var target = (int)(seconds / Host.FrameTime);
            Host.Step(target - frames);
            frames = target;
        }
        var withGems = gems > 0;
        // The checks stand 0.03 s to either side of a reveal time where both sides matter, so
        // rounding to whole frames cannot move them across it.
        Until(0.17f);
        Assert.Equal([false, false, false, false], Shown());
        Until(0.23f);
        Assert.Equal([true, false, false, false], Shown());
        Until(0.43f);
        Assert.Equal([true, true, false, false], Shown());
        Until(0.53f);
        // With no gems earned the third part stays hidden, and the button still comes at 1 s
        // rather than moving up.
        Assert.Equal([true, true, withGems, false], Shown());
        Until(0.97f);
        Assert.Equal([true, true, withGems, false], Shown());
        Until(1.03f);
        Assert.Equal([true, true, withGems, true], Shown());
        Assert.Equal("100", (win ? parts.WinEarnedMoneyText : parts.LoseEarnedMoneyText).Value);
        if (withGems) Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), (win ? parts.WinEarnedGemsText : parts.LoseEarnedGemsText).Value);
    }
}
