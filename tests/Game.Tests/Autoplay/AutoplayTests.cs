using Nightstep.Game.Autoplay;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Autoplay;

/// <summary>The autoplayer wins every shipped level, playing through the player's own input.</summary>
public class AutoplayTests : FrameworkFixture
{
    public AutoplayTests() => UseShippedContent();

    public static TheoryData<int> SavedLevels()
    {
        var levels = new TheoryData<int>();
        for (var i = 0; i < LevelScene.LevelCount; i++) levels.Add(i);
        return levels;
    }

    [Theory, MemberData(nameof(SavedLevels))]
    public void The_autoplayer_wins_every_shipped_level(int savedLevel)
    {
        var lines = new List<string>();
        StartToMenu();
        SA.SaveData.level = savedLevel;
        var menuLevel = Nightstep.Game.Level.GameManager.instance;
        SA.ReloadScene(1);
        Assert.True(Host.StepUntil(() => !ReferenceEquals(Nightstep.Game.Level.GameManager.instance, menuLevel), 5f));
        var autoplayer = new Autoplayer(Host.Runtime, campaign: false, lines.Add);
        Host.Runtime.InputSource = autoplayer;

        var frames = 0;
        var limit = (int)((Autoplayer.TimeLimit + 30) * 60);
        while (!autoplayer.Finished && frames++ < limit) Host.Step();
        if (PlayerScript.Instance is { } ninja) lines.Add($"the ninja ends at {ninja.Transform.Position}");
        var report = string.Join("\n", lines);
        Assert.True(autoplayer.Finished, "the autoplayer never finished:\n" + report);
        Assert.True(autoplayer.ExitCode == 0, report);
        Assert.Matches($@"^level {savedLevel + 1}: won in \d+\.\d s, \d+ kills, \d+ damage taken, abilities: ", lines[^2]);
    }
}
