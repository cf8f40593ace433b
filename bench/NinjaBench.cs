using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Input;
using Nightstep.Engine.Physics;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>The ninja's frame: running to and fro on a floor under the camera rig, alone and among 20 animated rigs.</summary>
static class NinjaBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("ninja: one frame (1/60 s) of the ninja running with keys, camera and joystick, after warm-up");
        // A throw-away first run: the process's first scene runs before the JIT has optimised the hot paths.
        Measure.Run(Scene(20), 5_000, 6_000);
        Measure.Print("ninja running", Measure.Run(Scene(0), 3_000, 6_000));
        Measure.Print("ninja running + 20 walking rigs", Measure.Run(Scene(20), 3_000, 6_000));
        return 0;
    }

    static Action Scene(int rigs)
    {
        var host = new GameHost();
        SA.IsGame = false;
        SA.onStart = null;
        using (host.Runtime.Objects.Construct())
        {
            var floor = new SceneObject("Floor") { Tag = "Ground" };
            floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(200f, 0.5f, 4f); c.Center = new Vector3(0f, -0.25f, 0f); });
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            MoveJoystick.Build(canvas.Transform);
            PlayerCameraRig.Build();
            NinjaTemplate.Spawn(Vector3.Zero);
            for (var i = 0; i < rigs; i++)
            {
                var guard = new SceneObject($"Guard {i}");
                guard.Transform.Position = new Vector3(-40f + 4f * i, 0f, 0f);
                var rig = CharacterRig.Build(guard.Transform, CharacterLook.SwordGuard);
                rig.Animator.SetBool("walk", true);
            }
        }
        host.Step();
        JoystickFinder.Instance!.SceneObject.SetActive(true);
        SA.StartGame(false);
        var frame = 0;
        return () =>
        {
            // Two seconds each way, so the ninja turns and the camera keeps catching up.
            var right = frame++ / 120 % 2 == 0;
            host.ReleaseKey(right ? Key.A : Key.D);
            host.HoldKey(right ? Key.D : Key.A);
            host.Step();
        };
    }
}
