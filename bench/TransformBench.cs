using System.Diagnostics;
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Bench;

/// <summary>
/// What a crowd's transforms cost per frame, as guards use them: each guard's root moves (its whole rig goes stale),
/// its bones are turned (as the animator writes them), then the world poses of its sword and left hand are read
/// (as the physics step reads its hit volumes, the first reader after the animator). Each part is timed on its own.
/// </summary>
static class TransformBench
{
    public static int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20;
        using var host = new GameHost();
        var roots = new Transform[count];
        var bones = new List<Transform[]>();
        var held = new Transform[count * 2];
        for (var i = 0; i < count; i++)
        {
            var root = new SceneObject($"guard {i}");
            root.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            var rig = CharacterRig.Build(root.Transform, GuardTemplates.LookOf(WeaponTypes.sword));
            rig.Animator.Enabled = false; // the bench turns the bones itself
            roots[i] = root.Transform;
            bones.Add([rig.Hips, rig.Spine, rig.Chest, rig.Head, rig.UpperArmL, rig.LowerArmL, rig.HandL, rig.UpperArmR,
                rig.LowerArmR, rig.HandR, rig.UpperLegL, rig.LowerLegL, rig.UpperLegR, rig.LowerLegR]);
            held[2 * i] = CharacterProps.AddKatana(rig).Transform;
            held[2 * i + 1] = rig.HandL;
        }
        Quaternion[] turns = [Rotation.Euler(10f, 5f, 0f), Rotation.Euler(-8f, 0f, 4f)];
        // The rest of a frame runs between these parts and pushes the rigs out of the nearer caches: with "cold", each
        // part starts after a sweep over more memory than a core's own caches hold (the sweep itself is not timed).
        var cold = args.Contains("cold");
        var sweep = new long[cold ? 2 << 20 >> 3 : 0]; // 2 MB: past the nearer caches, within the shared one
        void Evict()
        {
            for (var i = 0; i < sweep.Length; i += 8) sweep[i]++;
        }
        long move = 0, write = 0, read = 0;
        var sink = 0f;
        var frames = 0;
        void Frame()
        {
            Evict();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < roots.Length; i++) roots[i].Position += new Vector3((frames & 1) == 0 ? 0.01f : -0.01f, 0f, 0f);
            var t1 = Stopwatch.GetTimestamp();
            Evict();
            var ts = Stopwatch.GetTimestamp();
            var turn = turns[frames & 1];
            foreach (var rig in bones)
            {
                for (var b = 0; b < rig.Length; b++) rig[b].LocalRotation = turn;
            }
            var t2 = Stopwatch.GetTimestamp();
            Evict();
            var tr = Stopwatch.GetTimestamp();
            for (var i = 0; i < held.Length; i++)
            {
                var t = held[i];
                sink += t.WorldVersion + t.Position.X + t.WorldRotation.W;
            }
            var t3 = Stopwatch.GetTimestamp();
            move += t1 - t0;
            write += t2 - ts;
            read += t3 - tr;
            frames++;
        }

        var frameCount = cold ? 5_000 : 20_000;
        for (var i = 0; i < frameCount; i++) Frame();
        Console.WriteLine($"transforms: {count} guard rigs ({held.Length} held objects read){(cold ? ", caches swept before each part" : "")}, ns per guard and frame, 5 rounds of {frameCount:N0} frames");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 5; round++)
        {
            move = write = read = 0;
            frames = 0;
            for (var i = 0; i < frameCount; i++) Frame();
            double Ns(long ticks) => ticks * 1e9 / Stopwatch.Frequency / frames / count;
            Console.WriteLine($"  round {round + 1}: roots moved {Ns(move),6:F1}   bones turned {Ns(write),6:F1}   sword and hand read {Ns(read),6:F1}");
        }
        Console.WriteLine($"  allocated per frame: {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / (5.0 * frameCount):0.0} B{(sink == 0.5f ? " " : "")}");
        return 0;
    }
}
