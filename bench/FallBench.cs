using System.Numerics;
using System.Runtime;
using System.Runtime.CompilerServices;
using Jitter2;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// What a falling body costs the physics engine: a guard killed on an empty floor while another patrols, its fall
/// and the time it lies awake, again and again in fresh scenes. Only the steps of the first body of a scene are
/// kept, once the runtime's compiler has finished optimising: the engine's solver runs several times slower before
/// (a fresh scene sends new methods to the compiler, whose optimising waits for a quiet spell), which makes the
/// cost of a fall in a short run vary threefold. The steps are sorted, so the middle and the quarter lines read
/// past the machine's noise.
/// </summary>
static class FallBench
{
    const int WarmupScenes = 6, MaxCompilerPauses = 20, MeasuredScenes = 10, FramesAfterKill = 150;

    public static void Run()
    {
        var awake = new Steps();
        var idle = new Steps();
        var rest = new List<float>();
        var awakeFrames = 0;
        var scene = 0;
        for (; scene < WarmupScenes; scene++) Scene(scene, null, null, null, ref awakeFrames);
        // Quiet spells in which the compiler can finish the methods the scenes sent it, until it has none left.
        for (var pause = 0; pause < MaxCompilerPauses; pause++, scene++)
        {
            var compiled = JitInfo.GetCompiledMethodCount();
            Thread.Sleep(250);
            Scene(scene, null, null, null, ref awakeFrames);
            if (JitInfo.GetCompiledMethodCount() == compiled) break;
        }
        for (var measured = 0; measured < MeasuredScenes; measured++, scene++) Scene(scene, awake, idle, rest, ref awakeFrames);
        Console.WriteLine($"{"a body falling and lying awake",-44} Jitter's step {awake} over {awake.Count} steps");
        Console.WriteLine($"{"    and the same floor with none",-44} Jitter's step {idle}");
        rest.Sort();
        Console.WriteLine($"{"    awake for",-44} {awakeFrames / (double)MeasuredScenes / 60:F2} s a kill on average, {awake.TotalMicroseconds / MeasuredScenes / 1e3:F2} ms of Jitter's steps a fall; at rest {rest[0]:F2} to {rest[^1]:F2} s after the kill (every bone asleep)");
    }

    /// <summary>Jitter's step, its solver and its narrow phase, one sample a step.</summary>
    sealed class Steps
    {
        readonly List<double> total = [], solve = [], narrow = [];

        public int Count => total.Count;

        public double TotalMicroseconds => total.Sum();

        public void Add(in PhysicsStepTimings t)
        {
            total.Add(t.MeanMicroseconds.Solver);
            solve.Add(t.JitterStageMicroseconds(World.Timings.Solve));
            narrow.Add(t.JitterStageMicroseconds(World.Timings.NarrowPhase));
        }

        static string Middle(List<double> l)
        {
            if (l.Count == 0) return "-";
            var mean = l.Average();
            l.Sort();
            return $"{l[l.Count / 2]:F1} us (quarter {l[l.Count / 4]:F1}, mean {mean:F1})";
        }

        public override string ToString() => $"{Middle(total)}; solver {Middle(solve)}, narrow phase {Middle(narrow)}";
    }

    static void Scene(int scene, Steps? awake, Steps? idle, List<float>? rest, ref int awakeFrames)
    {
        using var host = new GameHost();
        CombatBench.ResetGameState();
        var (ninja, guards) = host.Build(() =>
        {
            new SceneObject("SA").AddComponent<SA>();
            new SceneObject("GameManager").AddComponent<GameManager>(g => g.feedbackTexts = ["NICE!"]);
            new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            new SceneObject("Floor") { Tag = "Ground" }.AddComponent<BoxCollider>(c => { c.Size = new Vector3(400f, 0.5f, 4f); c.Center = new Vector3(0f, -0.25f, 0f); });
            var player = NinjaTemplate.Spawn(new Vector3(-150f, 0f, 0f));
            var health = NinjaCombat.Arm(player.SceneObject);
            var list = new List<DamageHandler>();
            for (var i = 0; i < 2; i++)
            {
                var x = 10f * i;
                var root = new SceneObject("Guard " + i);
                root.Transform.SetPositionAndRotation(new Vector3(x, 0f, 0f), Rotation.Euler(0f, -90f, 0f));
                var guard = GuardTemplates.Build(root, (WeaponTypes)((scene + i) % 3), [new Vector3(x - 3f, 0f, 0f), new Vector3(x + 3f, 0f, 0f)],
                    new GuardTuning { MaxHealth = 100, StartWaitTime = 1f, ViewRadius = 12f });
                list.Add(guard.GetComponent<DamageHandler>()!);
            }
            return (health, list);
        });
        host.Step();
        ninja.SetMaxHealth(99_000);
        SA.StartGame(false);
        // Each scene kills the guard at another moment of its patrol, so the falls differ.
        for (var i = 0; i < 60 + 13 * scene; i++) host.Step();
        var world = PhysicsWorld.Current;
        var victim = guards[0];
        var body = victim.GetComponent<RagdollEnabler>()!;
        victim.TakeDamage(victim.currentHealth);
        var restAt = -1f;
        for (var frame = 0; frame < FramesAfterKill; frame++)
        {
            world.ResetTimings();
            host.Step();
            if (body.IsAtRest && restAt < 0f) restAt = (frame + 1) / 60f;
            if (world.Timings.Steps != 1) continue;
            if (!body.IsAtRest) { awake?.Add(world.Timings); if (awake is not null) awakeFrames++; }
            else if (restAt >= 0f) idle?.Add(world.Timings);
        }
        rest?.Add(restAt < 0f ? float.PositiveInfinity : restAt);
    }
}
