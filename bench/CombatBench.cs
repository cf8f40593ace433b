using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Platform;
using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// Frames of combat in steady state: guards patrolling out of the ninja's sight, and a running fight (three
/// kinds of guard swinging, punching and shooting at the ninja while it cuts back) in which nobody dies; then
/// a fight to the end with guards of ordinary health, and kills one by one with the garbage each makes.
/// </summary>
static class CombatBench
{
    public static int Run(string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "nightstep-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        DataDirectory.Override = data;
        // A device's haptics keep nothing; the headless recorder would grow its list at every hit.
        var haptics = PlatformServices.Haptics;
        PlatformServices.Haptics = new SilentHaptics();
        try
        {
            Console.WriteLine("combat: one frame (1/60 s) after warm-up, ninja and guards on one floor");
            // The first scene is played once unmeasured, so every row is timed after the runtime has optimised the game's code.
            Scene(guards: 6, fight: true, "warm-up", print: false);
            Scene(guards: 6, fight: false, "6 guards patrolling, ninja out of sight");
            Scene(guards: 6, fight: true, "6 guards fighting the ninja");
            Scene(guards: 2, fight: true, "2 guards fighting the ninja");
            Scene(guards: 20, fight: false, "20 guards patrolling");
            Scene(guards: 6, fight: true, "6 guards (100 health) fought to the win", toTheEnd: true);
            Scene(guards: 6, fight: false, "6 guards killed one by one", kills: true);
            LastKillOfLevel();
            FallBench.Run();
            if (args.Length > 0) { Only = (WeaponTypes)int.Parse(args[0]); Scene(guards: 6, fight: true, "only " + Only); }
            return 0;
        }
        finally
        {
            PlatformServices.Haptics = haptics;
            DataDirectory.Override = null;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static WeaponTypes? Only;

    /// <summary>A blow of exactly the opponent's health: its number floats up from the cached texts, as a sword's hit's does.</summary>
    static void KillingBlow(IDamageable opponent) => opponent.TakeDamage(opponent switch
    {
        DamageHandler h => h.currentHealth,
        Statue s => s.currentHealth,
        _ => 1_000_000,
    });

    /// <summary>
    /// A shipped level played from the menu: every opponent killed in turn, each with the 2 s after it, and the last kill and the
    /// 4 s after it, in which the level ends and the win panel opens and reveals itself.
    /// </summary>
    static void LastKillOfLevel()
    {
        using var host = new GameHost();
        Nightstep.Game.GameScenes.Register(host.Runtime);
        host.Load(0);
        host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f);
        // A level with many guards (shown as "LEVEL 9"), opened from the menu as a player with that progress would.
        SA.SaveData.level = 8;
        SA.SaveData.tutorialEnd = 1;
        SA.ReloadScene(1);
        host.StepUntil(() => PanelManager.manager?.Find(PanelType.menu)?.SceneObject.ActiveInHierarchy == true && LevelSpawnManager.currentLevel is not null, 5f);
        host.StepSeconds(1f);
        host.TapKey(Nightstep.Engine.Input.Key.Enter);
        host.StepSeconds(1f);
        var opponents = GameManager.instance!.enemies.ConvertAll(e => e.GetComponent<IDamageable>()!);
        var perKill = new long[opponents.Count - 1];
        var inJitter = new long[perKill.Length];
        var bodies = new Bodies(opponents.Count);
        for (var i = 0; i < opponents.Count - 1; i++)
        {
            var jitter = PhysicsWorld.Current.Timings.SolverBytesAllocated;
            var start = GC.GetAllocatedBytesForCurrentThread();
            KillingBlow(opponents[i]);
            bodies.Killed(((Component)opponents[i]).GetComponent<RagdollEnabler>());
            bodies.Step(host, 2f);
            perKill[i] = GC.GetAllocatedBytesForCurrentThread() - start;
            inJitter[i] = PhysicsWorld.Current.Timings.SolverBytesAllocated - jitter;
        }
        Console.WriteLine($"{"level 9 in play: each kill and the 2 s after",-44} {string.Join(", ", perKill)} (in Jitter's step: {string.Join(", ", inJitter)})");
        bodies.Step(host, 3f);
        Console.WriteLine($"{"level 9 in play: the bodies lying still",-44} {bodies}");
        var before = GC.GetAllocatedBytesForCurrentThread();
        KillingBlow(opponents[^1]);
        host.Step();
        var killFrame = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepSeconds(4f);
        var all = GC.GetAllocatedBytesForCurrentThread() - before;
        var panel = PanelManager.manager?.Find(PanelType.win)?.SceneObject.ActiveInHierarchy == true;
        Console.WriteLine($"{"the last kill of level 9 and the 4 s after",-44} {all} B ({killFrame} in the kill's frame){(panel ? ", the win panel open" : ", no win panel!")}");
    }

    /// <summary>
    /// The killed guards' ragdolls, watched frame by frame: how long after its kill each first lay at rest (every
    /// bone asleep), in how many frames a body lay awake, and how much a body that has lain for a while still moves
    /// (a twitching corpse: its fastest bone, and the frames in which one turned faster than 4 radians a second),
    /// until the first body is switched off (those lying on it then fall again, as they should).
    /// Looking allocates nothing, so the kills' bytes stay theirs.
    /// </summary>
    sealed class Bodies(int most)
    {
        /// <summary>Seconds after its kill from which a body should lie still: it has landed and settled by then.</summary>
        const float LyingAfterSeconds = 1.5f;

        readonly RagdollEnabler?[] ragdolls = new RagdollEnabler?[most];
        readonly int[] killedAt = new int[most];
        readonly int[] restAt = new int[most];
        int count, frame, framesAwake, framesTwitching;
        float fastestLying;
        bool oneSwitchedOff;

        public void Killed(RagdollEnabler? ragdoll)
        {
            ragdolls[count] = ragdoll;
            killedAt[count] = frame;
            restAt[count] = -1;
            count++;
        }

        public void Step(GameHost host, float seconds)
        {
            for (var end = frame + (int)MathF.Round(seconds * 60f); frame < end;)
            {
                host.Step();
                frame++;
                var awake = false;
                var twitching = false;
                for (var i = 0; i < count; i++)
                {
                    if (ragdolls[i] is not { } r) continue;
                    if (!r.SceneObject.ActiveInHierarchy) { oneSwitchedOff = true; continue; }
                    if (r.IsAtRest) { if (restAt[i] < 0) restAt[i] = frame; }
                    else awake = true;
                    if (oneSwitchedOff || frame - killedAt[i] < LyingAfterSeconds * 60f) continue;
                    foreach (var bone in r.bodies)
                    {
                        if (bone.IsKinematic || bone.IsSleeping) continue;
                        var turning = bone.AngularVelocity.Length();
                        fastestLying = MathF.Max(fastestLying, turning);
                        twitching |= turning > 4f;
                    }
                }
                if (awake) framesAwake++;
                if (twitching) framesTwitching++;
            }
        }

        public override string ToString()
        {
            var times = new string[count];
            for (var i = 0; i < count; i++) times[i] = restAt[i] < 0 ? "never" : $"{(restAt[i] - killedAt[i]) / 60f:F2}";
            return $"at rest {string.Join(", ", times)} s after each kill; a body awake in {framesAwake} of {frame} frames; " +
                $"lying {LyingAfterSeconds} s or more (until one is switched off), a bone at up to {fastestLying:F1} rad/s, over 4 rad/s in {framesTwitching} frames";
        }
    }

    sealed class SilentHaptics : IHaptics
    {
        public void Play(HapticKind kind) { }
    }

    /// <summary>Clears what a previous scene left in the game's statics (save data, game hooks, indicators), so each scene starts as a fresh program would.</summary>
    internal static void ResetGameState()
    {
        SA.SaveData = new SaveData();
        SA.IsGame = false;
        SA.onStart = null;
        SA.onEnd = null;
        GameManager.OnPlayerDied = null;
        DamageHandler.enemyDied = null;
        TargetIndicator.ResetAll();
    }

    static void Scene(int guards, bool fight, string name, bool print = true, bool kills = false, bool toTheEnd = false)
    {
        using var host = new GameHost();
        ResetGameState();
        var (ninja, health, all) = host.Build(() =>
        {
            var service = new SceneObject("SA");
            service.AddComponent<SA>();
            var splash = new Template("Splash", root => root.AddComponent<ParticleEffect>());
            new SceneObject("Particles").AddComponent<ParticleManager>(p => p.particleClasses =
                [new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.splash, particleTemplate = splash, poolCount = 2 }]);
            new SceneObject("GameManager").AddComponent<GameManager>(g => g.feedbackTexts = ["NICE!"]);
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 3f, -18f);
            camera.AddComponent<Camera>();
            var floor = new SceneObject("Floor") { Tag = "Ground" };
            floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(400f, 0.5f, 4f); c.Center = new Vector3(0f, -0.25f, 0f); });

            var player = NinjaTemplate.Spawn(new Vector3(fight ? 0f : -150f, 0f, 0f));
            var ninjaHealth = NinjaCombat.Arm(player.SceneObject);
            var list = new List<AIController>();
            for (var i = 0; i < guards; i++)
            {
                // Pistol guards keep their distance from a ninja that stands its ground, so the fight to the end has none.
                var weapon = toTheEnd ? (i % 2 == 0 ? WeaponTypes.sword : WeaponTypes.unarmed) : Only ?? (WeaponTypes)(i % 3);
                // In the fight to the end they all come from ahead of the ninja.
                var x = toTheEnd ? 3f + 1.5f * i : fight ? (i % 2 == 0 ? 3f + i : -3f - i) : 10f * i;
                var root = new SceneObject("Guard " + i);
                root.Transform.SetPositionAndRotation(new Vector3(x, 0f, 0f), Rotation.Euler(0f, x > 0f ? -90f : 90f, 0f));
                Vector3[] route = fight ? [] : [new Vector3(x - 3f, 0f, 0f), new Vector3(x + 3f, 0f, 0f)];
                list.Add(GuardTemplates.Build(root, weapon, route, new GuardTuning { MaxHealth = toTheEnd ? 100 : 99_000, StartWaitTime = 1f, ViewRadius = 12f }));
            }
            return (player, ninjaHealth, list);
        });
        host.Step();
        health.SetMaxHealth(99_000);
        // The ninja stands still (no input) but moves as a player would, so it stays grounded and strikes whatever is in reach.
        SA.StartGame(false);
        host.Step();

        if (toTheEnd)
        {
            // The ninja stands its ground and cuts down each guard that comes into reach.
            var fighters = all.ConvertAll(g => g.GetComponent<DamageHandler>()!);
            var ragdolls = all.ConvertAll(g => g.GetComponent<RagdollEnabler>());
            var seenDead = new bool[all.Count];
            var pile = new Bodies(all.Count);
            var jitter = PhysicsWorld.Current.Timings.SolverBytesAllocated;
            var start = GC.GetAllocatedBytesForCurrentThread();
            var frames = 0;
            while (frames < 120 * 60 && SA.IsGame)
            {
                pile.Step(host, 1f / 60f);
                frames++;
                for (var i = 0; i < fighters.Count; i++)
                {
                    if (seenDead[i] || fighters[i].IsAlive) continue;
                    seenDead[i] = true;
                    pile.Killed(ragdolls[i]);
                }
            }
            var killed = all.Count(g => !g.GetComponent<DamageHandler>()!.IsAlive);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            Console.WriteLine($"{name,-44} {killed} of {all.Count} down in {frames / 60f:F1} s (level {(SA.IsGame ? "still on" : "won")}), the ninja took {99_000 - health.currentHealth}; {bytes} B in all, with the win ({PhysicsWorld.Current.Timings.SolverBytesAllocated - jitter} in Jitter's step)");
            // The bodies lie where they fell after the win, until each is switched off.
            pile.Step(host, 4f);
            Console.WriteLine($"{"    and the pile they make",-44} {pile}");
            return;
        }
        if (kills)
        {
            // One guard at a time: the kill and the two seconds after it (ragdoll, coins, splash, greying).
            for (var k = 0; k < 60; k++) host.Step();
            var perKill = new long[all.Count];
            var inJitter = new long[all.Count];
            var bodies = new Bodies(all.Count);
            for (var i = 0; i < all.Count; i++)
            {
                var jitter = PhysicsWorld.Current.Timings.SolverBytesAllocated;
                var before = GC.GetAllocatedBytesForCurrentThread();
                KillingBlow(all[i].GetComponent<DamageHandler>()!);
                bodies.Killed(all[i].GetComponent<RagdollEnabler>());
                bodies.Step(host, 2f);
                perKill[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                inJitter[i] = PhysicsWorld.Current.Timings.SolverBytesAllocated - jitter;
            }
            Console.WriteLine($"{name,-44} bytes per kill and the 2 s after it: first {perKill[0]}, then {string.Join(", ", perKill.Skip(1))} (in Jitter's step: {string.Join(", ", inJitter)})");
            bodies.Step(host, 2f);
            Console.WriteLine($"{"    and their bodies lying still",-44} {bodies}");
            return;
        }
        var result = Measure.Run(() => host.Step(), 3_000, 6_000);
        if (!print) return;
        Measure.Print(name, result);
        var hits = 99_000 - health.currentHealth;
        var cut = 0;
        foreach (var g in all) cut += 99_000 - g.GetComponent<DamageHandler>()!.currentHealth;
        if (fight) Console.WriteLine($"    (in {(3_000 + 6_000) / 60} s the ninja took {hits} damage and dealt {cut}; every guard alive: {all.TrueForAll(g => g.GetComponent<DamageHandler>()!.IsAlive)})");
    }
}

