using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Input;
using Nightstep.Engine.Platform;
using Nightstep.Game;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Content;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// The whole game headless on a stress level under falling snow: 20 guards patrolling 4 floors joined by stairs
/// (or as many as asked on the same floors: <c>stress SECONDS GUARDS-PER-FLOOR</c>), a statue on every floor
/// spitting fireballs along it (the ground floor's at the ninja, harmlessly), the ninja running to and fro on the
/// ground floor and using stealth, the whirlwind and the fire shield in turn whenever they are ready. Reports
/// simulated seconds per real second and bytes allocated per frame once the level is running, then where the time of
/// a frame goes (phase by phase, over as many frames again, timed apart so the timing does not weigh on the first figures),
/// and the behaviours' hooks that cost most (over as many frames once more, each call timed).
/// </summary>
static class StressBench
{
    const int Floors = 4;
    static int GuardsPerFloor = 5;
    const double WarmupSeconds = 3.0;
    /// <summary>Frames played in the level begun again before measuring: the guards have met the ninja.</summary>
    const int SettleFrames = 3600;
    /// <summary>At most this many pauses for the compiler to finish before measuring anyway.</summary>
    const int MaxCompilerPauses = 20;
    const int Rounds = 5;

    /// <summary>Stealth, whirlwind, fire shield: one key pressed every <see cref="AbilityEveryFrames"/> frames, in turn.</summary>
    static readonly Key[] AbilityKeys = [Key.Q, Key.E, Key.F];
    const int AbilityEveryFrames = 150;

    /// <summary>The health of every fighter, healed back whenever it falls below half: more than any blow takes.</summary>
    const int UndyingHealth = 10_000;

    /// <summary>Where the ninja turns back: past the guards' patrols (-14 to 14), short of the statue and the stairs.</summary>
    const float NinjaTurnLeft = -16f, NinjaTurnRight = 13f;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && float.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 120f;
        // A second number crowds the same floors: "stress 60 40" puts 160 guards where 20 stand by default.
        if (args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var perFloor) && perFloor > 0) GuardsPerFloor = perFloor;
        var dataDir = Path.Combine(Path.GetTempPath(), "nightstep-bench-" + Environment.ProcessId);
        DataDirectory.Override = dataDir;
        EventScript.writeEventFile = false;
        try
        {
            using var host = new GameHost();
            LevelPlaceables.RegisterAll();
            var level = LevelFile.Parse(StressLevel(), "Stress.json");
            var problems = LevelValidator.Check(level, StructurePlaceables.FloorHeight);
            if (problems.Count > 0) throw new InvalidOperationException(string.Join("\n", problems));
            var template = level.ToTemplate();

            Action<GameSceneParts> forceStress = parts =>
            {
                var spawner = parts.World.GetComponentInChildren<LevelSpawnManager>(includeInactive: true)!;
                spawner.openThis = true;
                spawner.openThisLevel = template;
                // A player past the tutorial: every ability button is there, and each starts cooling down.
                var save = SA.SaveData;
                save.dragTutorial = save.stealthTutorial = save.whirlwindTutorial = save.fireTutorial = save.shurikenTutorial = save.tutorialEnd = 1;
            };
            GameScenes.Register(host.Runtime, [.. GameSceneContributors.Default, forceStress]);
            host.Load(GameScenes.Loading);
            var frames = (int)(seconds * 60f);
            // Warm up until the runtime has finished optimising the game's code: its tiered compiler waits for
            // quiet spells of real time, so a fixed number of frames is not enough on a fast run. That warm-up
            // plays a different number of frames on every run, so the level is then begun again, and a fixed
            // number of frames brings the fight to where it is measured: every run, of any build, measures the
            // same frames.
            var fight = new Fight(host);
            var warmup = Stopwatch.StartNew();
            var played = 0;
            for (; played < 3600 || warmup.Elapsed.TotalSeconds < WarmupSeconds; played++) fight.Frame(played);
            // The compiler optimises in the background once the program pauses; until no more methods come out
            // of it, part of the game still runs unoptimised (and the compiler's thread takes a core).
            for (var pause = 0; pause < MaxCompilerPauses; pause++)
            {
                var compiled = JitInfo.GetCompiledMethodCount();
                Thread.Sleep(250);
                for (var end = played + 600; played < end; played++) fight.Frame(played);
                if (JitInfo.GetCompiledMethodCount() == compiled) break;
            }
            warmup.Stop();
            fight.Release();
            // As the pause menu's restart does it: the game stops, then the scene loads afresh.
            PanelManager.manager!.ReloadScene("restart");
            fight = new Fight(host);
            for (var i = 0; i < SettleFrames; i++) fight.Frame(i);
            // The new level's first frames sent more methods to the compiler: let it finish them.
            for (var pause = 0; pause < MaxCompilerPauses; pause++)
            {
                var compiled = JitInfo.GetCompiledMethodCount();
                Thread.Sleep(250);
                if (JitInfo.GetCompiledMethodCount() == compiled) break;
            }
            void Frame(int i) => fight.Frame(i);
            fight.Uses = 0;
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            // Timed in rounds too: on a shared machine one slow stretch moves the mean, the median round much less.
            var roundMicroseconds = new double[Rounds];
            var clock = Stopwatch.StartNew();
            for (var round = 0; round < Rounds; round++)
            {
                var from = round * frames / Rounds;
                var to = (round + 1) * frames / Rounds;
                var roundStart = clock.Elapsed.TotalMicroseconds;
                for (var i = from; i < to; i++) Frame(i);
                roundMicroseconds[round] = (clock.Elapsed.TotalMicroseconds - roundStart) / Math.Max(1, to - from);
            }
            clock.Stop();
            Array.Sort(roundMicroseconds);
            process.Refresh();
            var cpu = process.TotalProcessorTime - cpuBefore;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var measuredUses = fight.Uses;
            var split = FrameSplit.Start(host.Runtime);
            for (var i = 0; i < frames; i++) Frame(i);
            host.Runtime.PhaseTimings = null;

            var guards = GameManager.instance!.enemyCount;
            var fireballs = 0;
            foreach (var statue in FindAll<Statue>(host)) fireballs += statue.UsingCount;
            Console.WriteLine($"stress: {Floors} floors, {Floors * GuardsPerFloor} guards and {Floors} statues ({guards} standing at the end, {fireballs} fireballs spat), {frames} frames of 1/60 s after {warmup.Elapsed.TotalSeconds:F1} s of warm-up");
            Console.WriteLine($"  simulated seconds per real second: {seconds / clock.Elapsed.TotalSeconds,8:F1}");
            Console.WriteLine($"  mean frame:                        {clock.Elapsed.TotalMilliseconds * 1000 / frames,8:F1} us");
            Console.WriteLine($"  mean frame of {Rounds} rounds:            {roundMicroseconds[0],8:F1} fastest, {roundMicroseconds[Rounds / 2]:F1} median, {roundMicroseconds[^1]:F1} slowest (us)");
            // Processor time is steadier than wall time on a shared machine: it leaves out waiting for a core.
            Console.WriteLine($"  processor time per frame:          {cpu.TotalMilliseconds * 1000 / frames,8:F1} us");
            Console.WriteLine($"  allocated per frame:               {(double)bytes / frames,8:F1} B");
            Console.WriteLine($"  game still running:                {SA.IsGame}");
            Console.WriteLine($"  ninja stayed on the ground floor:  {fight.LowestNinja > -1f} (lowest at {fight.LowestNinja:F2})");
            Console.WriteLine($"  abilities used while measured:     {measuredUses}");
            FrameSplit.Print(split, physicsOf: host.Runtime);
            var byBehaviour = new BehaviourTimings();
            host.Objects.BehaviourTimings = byBehaviour;
            for (var i = 0; i < frames; i++) Frame(i);
            host.Objects.BehaviourTimings = null;
            FrameSplit.PrintBehaviours(byBehaviour);
            HookTimingFloor.Print();
            return 0;
        }
        finally
        {
            DataDirectory.Override = null;
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One play of the stress level from the tap that starts it: the ninja runs to and fro on the ground floor,
    /// pressing the next ability's key every few seconds (each is used whenever it is ready).
    /// </summary>
    sealed class Fight
    {
        readonly GameHost host;
        readonly TimedAbilityHandler[] handlers;
        readonly PlayerScript ninja;
        readonly DamageHandler[] fighters;
        bool right = true;

        public int Uses;
        public float LowestNinja = float.MaxValue;

        public Fight(GameHost host)
        {
            this.host = host;
            if (!host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 } && LevelSpawnManager.currentLevel is { IsDestroyed: false }, 10f))
                throw new InvalidOperationException("The game scene did not come up.");
            host.StepSeconds(1f);
            host.TapKey(Key.Enter);
            if (!SA.IsGame) throw new InvalidOperationException("The level did not start.");
            var found = new List<TimedAbilityHandler>();
            host.Objects.FindAll(found, includeInactive: true);
            handlers =
            [
                found.OfType<StealthHandler>().Single(), found.OfType<WhirlwindHandler>().Single(), found.OfType<FireballHandler>().Single(),
            ];
            // The ninja turns where the guards' patrols end, so it runs through them and back and never reaches
            // the stairs or an end of the floor (turning on a clock let it drift off the left end and fall for
            // the rest of the run, out of every fight). Nobody can die: the guards' hits would end the run, and
            // the ninja's sword and abilities would thin the crowd being measured.
            // Each gets a health no blow takes at once and is healed back below half; the bars' texts for those
            // values are made now, so a hit makes no new string.
            ninja = FindAll<PlayerScript>(host).Single();
            fighters = FindAll<DamageHandler>(host).ToArray();
            foreach (var fighter in fighters) fighter.SetMaxHealth(UndyingHealth);
            for (var value = 0; value <= UndyingHealth; value++) _ = NumberText.Of(value);
            host.HoldKey(Key.D);
        }

        public void Frame(int i)
        {
            foreach (var fighter in fighters)
            {
                if (fighter.currentHealth < fighter.maxHealth / 2) fighter.RestoreHealth();
            }
            var x = ninja.Transform.Position.X;
            LowestNinja = MathF.Min(LowestNinja, ninja.Transform.Position.Y);
            if (right ? x > NinjaTurnRight : x < NinjaTurnLeft)
            {
                host.ReleaseKey(right ? Key.D : Key.A);
                right = !right;
                host.HoldKey(right ? Key.D : Key.A);
            }
            var turn = i / AbilityEveryFrames % AbilityKeys.Length;
            var pressing = i % AbilityEveryFrames == 0;
            var wasReady = handlers[turn].Ready;
            if (pressing) host.HoldKey(AbilityKeys[turn]);
            else if (i % AbilityEveryFrames == 1) host.ReleaseKey(AbilityKeys[turn]);
            host.Step();
            if (pressing && wasReady && !handlers[turn].Ready) Uses++;
        }

        /// <summary>Lets go of every key this play holds, before the level is begun again.</summary>
        public void Release()
        {
            host.ReleaseKey(Key.A);
            host.ReleaseKey(Key.D);
            foreach (var key in AbilityKeys) host.ReleaseKey(key);
        }
    }

    static List<T> FindAll<T>(GameHost host) where T : class
    {
        var found = new List<T>();
        host.Objects.FindAll(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Four 40-unit floors joined by stairs at alternating ends, five guards and a statue (too strong to fall,
    /// spitting toward the left) on each, the ninja at the ground floor's left; the ground floor's fireballs
    /// burn for nothing, so the ninja lives through the run.
    /// </summary>
    static string StressLevel()
    {
        var h = StructurePlaceables.FloorHeight;
        var weapons = new[] { "sword", "unarmed", "pistol", "sword", "unarmed" };
        // Snow, so the falling snow and the snow dressing are measured too.
        var objects = new List<string> { """{ "template": "Environment", "fields": { "sky": "orange", "ground": "snow" } }""" };
        for (var f = 0; f < Floors; f++)
        {
            var y = (f * h).ToString(CultureInfo.InvariantCulture);
            objects.Add($$"""{ "template": "Floor", "position": [0, {{y}}], "fields": { "width": 40 } }""");
            if (f < Floors - 1) objects.Add($$"""{ "template": "Stairs", "position": [{{(f % 2 == 0 ? 17 : -17)}}, {{y}}] }""");
            for (var g = 0; g < GuardsPerFloor; g++)
            {
                var x = GuardsPerFloor == 1 ? 0 : -12 + g * 24 / (GuardsPerFloor - 1);
                objects.Add($$"""{ "template": "Guard", "position": [{{x}}, {{y}}], "fields": { "weapon": "{{weapons[g % weapons.Length]}}", "viewRadius": 3, "startWaitTime": 1, "route": [[{{x - 2}}, {{y}}], [{{x + 2}}, {{y}}]] } }""");
            }
        }
        for (var f = 0; f < Floors; f++)
        {
            var y = (f * h).ToString(CultureInfo.InvariantCulture);
            objects.Add($$"""{ "template": "Statue", "position": [14.5, {{y}}], "rotation": [0, -90, 0], "fields": { "health": 10000, "damage": 0 } }""");
        }
        objects.Add("""{ "template": "Ninja", "position": [-19, 0] }""");
        var json = new StringBuilder("{ \"objects\": [\n");
        json.AppendJoin(",\n", objects);
        json.Append("\n] }");
        return json.ToString();
    }
}
