using Nightstep.Engine.Input;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Scenarios;

/// <summary>
/// Every shipped level can be won by playing it: a simple player presses the gate buttons on its floor, walks to
/// the nearest opponent on its floor, and takes the stairs when the opponents left stand on another floor.
/// </summary>
public class ShippedLevelsPlayTests : FrameworkFixture
{
    public ShippedLevelsPlayTests() => UseShippedContent();

    public static TheoryData<int> SavedLevels
    {
        get
        {
            // The levels this simple player can find its way through: no wall inside the room to go round (the
            // autoplayer, which plans its way, plays every level: Autoplay/AutoplayTests).
            var data = new TheoryData<int>();
            for (var saved = 0; saved < LevelScene.LevelCount; saved++)
            {
                if (!HasInnerWall(saved + 1)) data.Add(saved);
            }
            return data;
        }
    }

    static bool HasInnerWall(int template)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "Levels", $"Level {template}.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        var floorEnds = objects.Where(o => o.GetProperty("template").GetString() == "Floor")
            .SelectMany(o =>
            {
                var x = o.GetProperty("position")[0].GetSingle();
                var half = o.TryGetProperty("fields", out var f) && f.TryGetProperty("width", out var w) ? w.GetSingle() / 2f : 10f;
                return new[] { x - half, x + half };
            }).ToList();
        var (left, right) = (floorEnds.Min(), floorEnds.Max());
        return objects.Any(o => o.GetProperty("template").GetString() == "Wall"
            && o.GetProperty("position")[0].GetSingle() is var wx && wx > left + 1f && wx < right - 1f)
            // Floors that stop short of the room's walls leave gaps this player does not plan around.
            || objects.Count(o => o.GetProperty("template").GetString() == "Floor" && o.TryGetProperty("fields", out var f) && f.TryGetProperty("width", out var w) && w.GetSingle() < right - left - 1f) > 0;
    }

    [Theory, MemberData(nameof(SavedLevels))]
    public void A_player_who_seeks_out_the_guards_wins_the_level(int savedLevel)
    {
        StartToMenu();
        SA.SaveData.level = savedLevel;
        SA.ReloadScene(1);
        PlayToTheWin(savedLevel, LevelSpawnManager.scr!.levelName.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The demonstration level of hazards, opened in place of the saved level: on the way to the guards the
    /// player takes the pickup and presses the gate's button, and wins only once the statue is broken too.
    /// </summary>
    [Fact]
    public void The_hazards_level_is_won_through_its_gate_and_past_its_statue()
    {
        StartToMenu([LevelScene.Contribute, OpenLevel(21)]);
        SA.ReloadScene(1);
        PlayToTheWin(0, "21");
        Assert.True(All<GateButton>().Single().IsGreen);
        Assert.All(All<Statue>(), s => Assert.False(s.IsAlive));
        Assert.Equal(Statue.GemReward, SA.SaveData.gems);
    }

    static Action<Nightstep.Game.Content.GameSceneParts> OpenLevel(int number) => parts =>
    {
        var spawner = parts.World.GetComponentInChildren<LevelSpawnManager>()!;
        spawner.openThis = true;
        spawner.openThisLevel = Resources.Load<Template>("Levels/Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    };

    void PlayToTheWin(int savedLevel, string template)
    {
        Assert.True(Host.StepUntil(() => PanelManager.manager?.Find(PanelType.menu)?.SceneObject.ActiveInHierarchy == true && PlayerScript.Instance is not null, 5f));
        Host.StepSeconds(0.5f);
        // Stronger than usual, so the test is about reaching every guard rather than about balance.
        var health = PlayerScript.Instance!.GetComponent<DamageHandler>()!;
        health.SetMaxHealth(1000);
        health.RestoreHealth();
        Host.TapKey(Key.Enter);

        var won = Host.StepUntil(() => { Steer(); return !SA.IsGame; }, 90f);
        ReleaseAll();
        Assert.True(won, $"level {template} not won: {GameManager.instance!.enemyCount} opponents left, the ninja at {PlayerScript.Instance!.Transform.Position}");
        Assert.True(health.IsAlive);
        Assert.Equal(savedLevel + 1, SA.SaveData.level);
    }

    Key? held;

    void Steer()
    {
        var ninja = PlayerScript.Instance!.Transform.Position;
        var guards = GameManager.instance!.enemies.Where(g => !g.IsDestroyed && g.ActiveInHierarchy).Select(g => g.Transform.Position).ToList();
        if (guards.Count == 0) { Hold(null); return; }
        var feet = ninja.Y - 1.2f;
        // Buttons first: a gate may stand between the ninja and the opponents.
        var button = Host.Objects.Roots.SelectMany(Walk).Select(o => o.GetComponent<GateButton>())
            .Where(b => b is { IsGreen: false } && MathF.Abs(b.Transform.Position.Y - 0.6f - feet) < 1.5f)
            .Select(b => b!.Transform.Position.X).DefaultIfEmpty(float.NaN).MinBy(x => MathF.Abs(x - ninja.X));
        if (!float.IsNaN(button)) { Hold(button > ninja.X ? Key.D : Key.A); return; }
        var sameFloor = guards.Where(g => MathF.Abs(g.Y - feet) < 1.5f).ToList();
        if (sameFloor.Count > 0)
        {
            var target = sameFloor.MinBy(g => MathF.Abs(g.X - ninja.X));
            Hold(MathF.Abs(target.X - ninja.X) < 0.8f ? null : target.X > ninja.X ? Key.D : Key.A);
            return;
        }
        // Go to the nearest stairs and take them toward the guards.
        var up = guards.Average(g => g.Y) > feet;
        var stairs = Host.Objects.Roots.SelectMany(Walk).Where(o => o.Tag == (up ? "Ascending" : "Descending") && MathF.Abs(o.Transform.Position.Y - 1.2f - feet) < 1.5f)
            .Select(o => o.Transform.Position.X).DefaultIfEmpty(float.NaN).MinBy(x => MathF.Abs(x - ninja.X));
        if (float.IsNaN(stairs)) { Hold(null); return; }
        Hold(MathF.Abs(stairs - ninja.X) < 0.4f ? (up ? Key.W : Key.S) : stairs > ninja.X ? Key.D : Key.A);
    }

    static IEnumerable<SceneObject> Walk(SceneObject o) => new[] { o }.Concat(o.Transform.Children.SelectMany(c => Walk(c.SceneObject)));

    void Hold(Key? key)
    {
        if (key == held) return;
        if (held is { } old) Host.ReleaseKey(old);
        if (key is { } k) Host.HoldKey(k);
        held = key;
    }

    void ReleaseAll() => Hold(null);
}
