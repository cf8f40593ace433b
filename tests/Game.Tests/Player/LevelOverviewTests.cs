using Nightstep.Engine.Input;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Player;

/// <summary>Before play starts the camera shows the whole level; the tap that starts it brings the camera to the ninja.</summary>
public class LevelOverviewTests : FrameworkFixture
{
    public LevelOverviewTests() => UseShippedContent();

    public static TheoryData<int> Levels => new() { 0, 9, 19 };

    static bool OnScreen(Camera camera, System.Numerics.Vector3 world, float margin = 0f)
    {
        var p = camera.WorldToScreenPoint(world);
        var screen = Nightstep.Engine.Runtime.Current.Screen;
        return p.Z > 0f && p.X >= margin && p.X <= screen.Width - margin && p.Y >= margin && p.Y <= screen.Height - margin;
    }

    [Theory, MemberData(nameof(Levels))]
    public void The_menu_frames_every_opponent_and_the_ninja_and_play_goes_back_to_the_ninja(int savedLevel)
    {
        StartToMenu();
        var first = GameManager.instance;
        SA.SaveData.level = savedLevel;
        SA.ReloadScene(1);
        Assert.True(Host.StepUntil(() => !ReferenceEquals(GameManager.instance, first) && PanelManager.manager!.IsShown(PanelType.menu), 5f));
        Host.StepSeconds(0.5f);

        var camera = Camera.Main!;
        var ninja = Nightstep.Game.Player.PlayerScript.Instance!.Transform;
        Assert.True(OnScreen(camera, ninja.Position), "the ninja is out of the overview");
        Assert.NotEmpty(GameManager.instance!.enemies);
        foreach (var o in GameManager.instance!.enemies)
            Assert.True(OnScreen(camera, o.Transform.Position), $"{o.Name} at {o.Transform.Position} is out of the overview");

        Host.TapKey(Key.Enter);
        Host.StepSeconds(1.5f);
        // In play the camera is close again: the ninja in the middle third of the screen's width, the far guards out of view.
        var x = camera.WorldToScreenPoint(ninja.Position).X;
        Assert.InRange(x, Host.Runtime.Screen.Width / 3f, Host.Runtime.Screen.Width * 2f / 3f);
        if (savedLevel > 0) Assert.Contains(GameManager.instance.enemies, o => !OnScreen(camera, o.Transform.Position));
    }
}
