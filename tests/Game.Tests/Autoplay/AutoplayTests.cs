using System.Globalization;
using Nightstep.Engine;
using Nightstep.Game.Autoplay;
using Nightstep.Game.Content;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Autoplay;

/// <summary>The autoplayer wins every shipped level file, playing through the player's own input.</summary>
public class AutoplayTests : FrameworkFixture
{
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public AutoplayTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        UseShippedContent();
    }

    /// <summary>The number of every level file shipped in content/Levels.</summary>
    public static TheoryData<int> LevelFiles()
    {
        var numbers = new TheoryData<int>();
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Levels");
        foreach (var file in Directory.GetFiles(folder, "Level *.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(name["Level ".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) numbers.Add(n);
        }
        return numbers;
    }

    /// <summary>
    /// Builds <paramref name="level"/> at saved level <paramref name="savedLevel"/> (whose abilities are then in
    /// hand), lets the autoplayer play it, and returns its report with where the ninja ended.
    /// </summary>
    List<string> Autoplay(Func<Template?> level, int savedLevel, Action<SaveData>? progress = null)
    {
        var lines = new List<string>();
        var autoplayer = StartAutoplay(level, savedLevel, lines, progress);

        var frames = 0;
        var limit = (int)((Autoplayer.TimeLimit + 30) * 60);
        while (!autoplayer.Finished && frames++ < limit) Host.Step();
        if (PlayerScript.Instance is { } ninja) lines.Add($"the ninja ends at {ninja.Transform.Position}");
        var report = string.Join("\n", lines);
        output.WriteLine(report);
        Assert.True(autoplayer.Finished, "the autoplayer never finished:\n" + report);
        Assert.True(autoplayer.ExitCode == 0, report);
        return lines;
    }

    /// <summary>Starts the program on <paramref name="level"/> with the autoplayer as its input; its lines go to <paramref name="lines"/>.</summary>
    Autoplayer StartAutoplay(Func<Template?> level, int savedLevel, List<string> lines, Action<SaveData>? progress = null)
    {
        Action<GameSceneParts> build = parts =>
        {
            SA.SaveData.level = savedLevel;
            progress?.Invoke(SA.SaveData);
            var spawner = parts.World.GetComponentInChildren<LevelSpawnManager>(includeInactive: true)!;
            spawner.openThis = true;
            spawner.openThisLevel = level();
        };
        var autoplayer = new Autoplayer(Host.Runtime, campaign: false, lines.Add);
        Host.Runtime.InputSource = autoplayer;
        StartProgram([.. GameSceneContributors.Default, build]);
        return autoplayer;
    }

    /// <summary>
    /// The autoplayer's reading of the scene, which keeps the ways it found, agrees every frame with a reading made
    /// afresh: the same goal, the same way there and its length, through fights, stairs and gates opening.
    /// </summary>
    [Theory]
    [InlineData(14)]
    [InlineData(18)]
    public void The_kept_reading_of_the_scene_agrees_with_a_fresh_one_every_frame(int template)
    {
        var autoplayer = StartAutoplay(() => Resources.Load<Template>(LevelResources.PathPrefix + template.ToString(CultureInfo.InvariantCulture)), template - 1, []);
        var kept = autoplayer.Pilot.Situation;
        var compared = 0;
        for (var frame = 0; frame < (Autoplayer.TimeLimit + 30) * 60 && !autoplayer.Finished; frame++)
        {
            Host.Step();
            if (!SA.IsGame) continue;
            var fresh = new Situation();
            fresh.Prepare(Host.Runtime);
            Assert.Equal(fresh.Read(Host.Runtime), kept.Read(Host.Runtime));
            Assert.Equal(fresh.OnStairs, kept.OnStairs);
            Assert.Equal(fresh.Goal, kept.Goal);
            if (kept.OnStairs || kept.Goal == GoalKind.None) continue; // nothing else is read or decided then
            Assert.Equal(fresh.GoalPosition, kept.GoalPosition);
            Assert.Equal(fresh.TargetIndex, kept.TargetIndex);
            Assert.Equal(fresh.TargetDistance, kept.TargetDistance);
            Assert.Equal(fresh.Path, kept.Path);
            compared++;
        }
        Assert.True(compared > 600, $"only {compared} frames in play");
    }

    [Theory, MemberData(nameof(LevelFiles))]
    public void The_autoplayer_wins_every_shipped_level(int template)
    {
        // Played at the saved level where the first pass plays the file.
        var lines = Autoplay(() => Resources.Load<Template>(LevelResources.PathPrefix + template.ToString(CultureInfo.InvariantCulture)), template - 1);
        Assert.Matches(@"^level \d+: won in \d+\.\d s, \d+ kills, \d+ damage taken, abilities: ", lines[0]);
    }

    /// <summary>A gallery with no stairs up to it: only a shuriken thrown up there and a teleport reach its guard.</summary>
    const string Gallery = """
        { "objects": [
            { "template": "Floor", "position": [0, 0], "fields": { "width": 24, "base": 12 } },
            { "template": "Floor", "position": [4, 4.6], "fields": { "width": 12 } },
            { "template": "Wall", "position": [-12, 0], "fields": { "height": 9.2 } },
            { "template": "Wall", "position": [12, 0], "fields": { "height": 9.2 } },
            { "template": "Ninja", "position": [-8, 0] },
            { "template": "Guard", "position": [6, 4.6], "rotation": [0, -90, 0], "fields": { "weapon": "unarmed", "dontPatrol": true, "health": 50 } } ] }
        """;

    [Fact]
    public void A_guard_no_stairs_lead_to_is_reached_by_a_shuriken_and_a_teleport()
    {
        Nightstep.Game.Content.Level.LevelPlaceables.RegisterAll();
        var level = LevelFile.Parse(Gallery, "Gallery.json").ToTemplate();
        // Past the teaching levels: the shuriken is in hand.
        var lines = Autoplay(() => level, 10, save => save.shurikenTutorial = 1);
        Assert.Matches(@"^level 11: won in .*abilities: .*shuriken \d+$", lines[0]);
    }
}
