using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>
/// The whole game, started from its menu with the shipped settings, on a small test level: one floor between
/// two outer walls, a short wall 3 units left of the ninja, and an unarmed guard 4 units to its right that
/// stands still facing away and notices nothing beyond 1 unit.
/// </summary>
public abstract class ShurikenGame : FrameworkFixture
{
    public const float NinjaX = 0f;
    public const float WallX = -3f;
    public const float GuardX = 4f;

    const string TestLevel = """
        { "objects": [
            { "template": "Floor", "position": [0, 0], "fields": { "width": 28, "base": 12 } },
            { "template": "Wall", "position": [-14, 0] },
            { "template": "Wall", "position": [14, 0] },
            { "template": "Wall", "position": [-3, 0] },
            { "template": "Ninja", "position": [0, 0] },
            { "template": "Guard", "position": [4, 0], "rotation": [0, 90, 0],
              "fields": { "weapon": "unarmed", "dontPatrol": true, "viewRadius": 1 } } ] }
        """;

    protected ShurikenGame()
    {
        CopyShippedContent();
        File.WriteAllText(Path.Combine(Resources.ContentRoot, "Levels", "Level 1.json"), TestLevel);
        // The first levels hide the shuriken's control until its own teaching level; a player who has seen
        // the whole tutorial has it everywhere (its step's hooks still answer while its own flag is 0).
        using var save = File.Create(SavePath);
        SaveFile.Write(save, new SaveData { tutorialEnd = 1 });
    }

    static void CopyShippedContent()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Resources.ContentRoot, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    protected GameSceneParts Parts { get; private set; } = null!;

    /// <summary>From the menu into the level, and a moment for the ninja to settle on the floor.</summary>
    protected void Play(IReadOnlyList<Action<GameSceneParts>>? contributors = null)
    {
        Parts = StartToMenu(contributors);
        Host.TapKey(Key.Enter);
        Assert.True(SA.IsGame, "the menu's start did not start the level");
        Host.StepSeconds(0.5f);
        Assert.True(Ninja.groundedPlayer, "the ninja stands on the floor");
    }

    protected static Shuriken Control => Shuriken.instance!;
    protected static PlayerScript Ninja => PlayerScript.Instance!;
    protected static SlowMotion Slow => SlowMotion.instance!;
    protected static Transform? CameraTarget => PlayerCamera.instance!.VirtualCamera!.Follow;

    protected SceneObject? Live => Control.createdShuriken is { ActiveSelf: true } s ? s : null;

    protected DamageHandler Guard => All<DamageHandler>().Single(d => !d.isPlayer);

    /// <summary>Centre and radius of the aim stick on the screen, in pixels.</summary>
    protected (Vector2 Centre, float Radius) Stick()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Control.joystick!.Background!.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return (new Vector2(centre.X, centre.Y), Vector3.Distance(c[0], c[1]) / 2f);
    }

    /// <summary>Aims with a key (IJKL) held for a few frames, then lets go: a throw.</summary>
    protected void ThrowWith(params Key[] keys)
    {
        foreach (var k in keys) Host.HoldKey(k);
        Host.Step(3);
        foreach (var k in keys) Host.ReleaseKey(k);
        Host.Step();
    }

    protected static void AssertNear(float expected, float actual, float tolerance = 0.1f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    protected static void AssertNormalTime(Nightstep.Engine.Time.Clock clock)
    {
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(SlowMotion.NormalFixedStep, clock.FixedStep);
    }

    protected void AssertSlowTime()
    {
        Assert.Equal(Slow._slowMotionTimeScale, Host.Clock.TimeScale);
        Assert.Equal(SlowMotion.NormalFixedStep * Slow._slowMotionTimeScale, Host.Clock.FixedStep, 7);
    }

    /// <summary>The control is ready to aim: the stick shows, the teleport face does not.</summary>
    protected static void AssertReady()
    {
        Assert.Null(Control.createdShuriken);
        Assert.True(Control.joystick!.SceneObject.ActiveSelf, "the aim stick is back");
        Assert.False(Control.shurikenDisabled!.ActiveSelf, "the teleport face is gone");
    }
}
