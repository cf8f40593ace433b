using Nightstep.Desktop.Tests.Support;
using static Nightstep.Desktop.Tests.EnvironmentWindowTests;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// Reward icons and the win panel's reward lines in the real window: coins flying from a killed guard, gems
/// flying from a statue's reward (the developer key), and the gem line shown only when gems were earned.
/// </summary>
public class RewardsWindowTests
{
    static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 150 && p.G < 215 && p.B < 90;
    static bool IsGem((byte R, byte G, byte B, byte A) p) => p.R < 140 && p.G > 170 && p.B > 200;

    static int Count(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> match, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(image[x, y])) n++;
            }
        }
        return n;
    }

    [WindowFact]
    public void A_killed_guard_bursts_coins_that_fly_to_the_counter()
    {
        const string guard = """{ "template": "Guard", "position": [-3, 0], "rotation": [0, -90, 0], "fields": { "weapon": "unarmed", "health": 1, "dontPatrol": true } }""";
        // The guard stands next to the ninja and falls to the first strike; the shots end before the win panel
        // (2 s after the kill) can show its gold stars and coin line.
        var shots = Enumerable.Range(0, 15).Select(i => 3.2 + i * 0.1).ToArray();
        Play("coins", Level("day", "summer", guard), 4.8,
            ["3.0 tap Enter", "3.1 hold D", .. shots.Select((t, i) => $"{t:F2} shot {Shot($"coins-{i}")}")]);

        // Some frame shows the burst: gold icons around the guard, below the praise text and the counters.
        var best = shots.Select((_, i) => Count(PngImage.Load(Shot($"coins-{i}")), IsGold, 0, 320, 540, 900)).Max();
        Assert.True(best > 1500, $"no screenshot shows coins in flight (at most {best} gold pixels); see {Shot("coins-0")} and on");
    }

    [WindowFact]
    public void Gems_fly_to_their_counter_and_the_win_panel_shows_the_gem_line_only_when_gems_were_earned()
    {
        Play("gems", Level("pink", "summer"), 6.2,
            "3.0 tap Enter", "3.5 tap F8", $"3.65 shot {Shot("gems-flight")}", "4.6 tap F9", $"6.0 shot {Shot("gems-win")}");
        Play("no-gems", Level("pink", "summer"), 6.2, "3.0 tap Enter", "4.6 tap F9", $"6.0 shot {Shot("no-gems-win")}");

        var flight = PngImage.Load(Shot("gems-flight"));
        Assert.True(Count(flight, IsGem, 0, 150, 540, 900) > 1500, $"the gems should be in flight around the ninja; see {Shot("gems-flight")}");

        // The gem line's card lies under the coin line's on the win panel.
        var withGems = Count(PngImage.Load(Shot("gems-win")), IsGem, 90, 560, 450, 630);
        var without = Count(PngImage.Load(Shot("no-gems-win")), IsGem, 90, 560, 450, 630);
        Assert.True(withGems > 600, $"the gem line should show after gems were earned ({withGems} gem pixels); see {Shot("gems-win")}");
        Assert.True(without < 50, $"the gem line should stay hidden without gems ({without} gem pixels); see {Shot("no-gems-win")}");
    }
}
