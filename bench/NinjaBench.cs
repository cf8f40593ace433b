using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Input;
using Nightstep.Engine.Physics;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// The ninja's frame: running to and fro on a floor under the camera rig, alone and among 20 animated rigs; and its
/// controller's hook alone while it runs through guards' capsules that close in on it and press into it, as a crowd
/// does in a fight (the same frames on every run, so two builds can be compared).
/// </summary>
static class NinjaBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("ninja: one frame (1/60 s) of the ninja running with keys, camera and joystick, after warm-up");
        // A throw-away first run: the process's first scene runs before the JIT has optimised the hot paths.
        Measure.Run(Scene(20), 5_000, 6_000);
        Measure.Print("ninja running", Measure.Run(Scene(0), 3_000, 6_000));
        Measure.Print("ninja running + 20 walking rigs", Measure.Run(Scene(20), 3_000, 6_000));
        Crowd();
        return 0;
    }

    const int CrowdGuards = 6;
    const float GuardSpeed = 3f, GuardNotices = 2.5f, GuardPresses = 0.45f;

    /// <summary>The controller's hook (each call timed) while the ninja runs through guards that walk into it.</summary>
    static void Crowd()
    {
        var step = Scene(0, CrowdGuards, out var host, out var guards);
        var ninja = PlayerScript.Instance!.Transform;
        void Frame()
        {
            var x = ninja.Position.X;
            foreach (var guard in guards)
            {
                // Each walks toward the ninja once it is near, until the two capsules sink into each other.
                var p = guard.Position;
                var gap = x - p.X;
                if (MathF.Abs(gap) < GuardNotices && MathF.Abs(gap) > GuardPresses)
                    guard.Position = p with { X = p.X + MathF.Sign(gap) * MathF.Min(GuardSpeed / 60f, MathF.Abs(gap) - GuardPresses) };
            }
            step();
        }
        for (var i = 0; i < 3_000; i++) Frame();
        // The garbage is counted untimed: the timings' own table grows as it meets each hook.
        const int Counted = 3_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Counted; i++) Frame();
        var bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Counted;
        var timings = new BehaviourTimings();
        host.Objects.BehaviourTimings = timings;
        for (var i = 0; i < 6_000; i++) Frame();
        host.Objects.BehaviourTimings = null;
        foreach (var (behaviour, hook, mean, _) in timings.Entries())
        {
            if (behaviour == nameof(PlayerScript) && hook == "OnFrame")
                Console.WriteLine($"{"ninja in a crowd: " + behaviour + "." + hook,-44} mean {mean,9:F2} us over {timings.Frames} frames, {bytesPerFrame,8:F1} B/frame; {CrowdAround(ninja, guards)}");
        }
    }

    /// <summary>Where the run ended: a ninja that got through the crowd measured itself running alone.</summary>
    static string CrowdAround(Transform ninja, Transform[] guards)
    {
        var x = ninja.Position.X;
        var near = 0;
        foreach (var guard in guards)
            if (MathF.Abs(guard.Position.X - x) < GuardNotices) near++;
        return $"ninja ended at x = {x:F1} with {near} guards within {GuardNotices} m";
    }

    static Action Scene(int rigs) => Scene(rigs, 0, out _, out _);

    static Action Scene(int rigs, int crowd, out GameHost host, out Transform[] guards)
    {
        host = new GameHost();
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
            guards = new Transform[crowd];
            for (var i = 0; i < guards.Length; i++)
            {
                var guard = new SceneObject($"Crowd guard {i}") { Layer = CombatLayers.Enemy };
                guard.Transform.Position = new Vector3(-7.5f + 3f * i, 0f, 0f);
                guard.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = GuardTemplates.CapsuleRadius;
                    c.Height = GuardTemplates.CapsuleHeight;
                    c.Center = new Vector3(0f, GuardTemplates.CapsuleHeight / 2f, 0f);
                });
                guards[i] = guard.Transform;
            }
            CombatLayers.Configure();
        }
        host.Step();
        JoystickFinder.Instance!.SceneObject.SetActive(true);
        SA.StartGame(false);
        var frame = 0;
        var stepHost = host;
        return () =>
        {
            // Two seconds each way, so the ninja turns and the camera keeps catching up.
            var right = frame++ / 120 % 2 == 0;
            stepHost.ReleaseKey(right ? Key.A : Key.D);
            stepHost.HoldKey(right ? Key.D : Key.A);
            stepHost.Step();
        };
    }
}
