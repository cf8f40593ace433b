using System.Diagnostics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Platform;
using Nightstep.Game;
using Nightstep.Game.Autoplay;
using Nightstep.Game.Content.Scenes;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// The autoplayer's whole campaign headless, as <c>--headless --autoplay</c> plays it: every shipped level from
/// a fresh save. Reports each level's line, the game time played against the real time taken (the campaign
/// must run at least 200 times faster than real time), and the bytes allocated per frame while a level is played.
/// <para>
/// <c>autoplay levels [SECONDS]</c> instead starts each shipped level on its own (as <c>--level</c> does) and lets
/// the autoplayer play it for at most SECONDS of game time (20 unless given): only frames in play are timed, so
/// menus and loading leave the figure alone. Reports each level's game time per real second and the whole set's (over
/// three passes, as one pass is short and a shared machine's load varies), then
/// where the time of a frame in play goes (phase by phase, over another pass, timed apart), and the behaviours'
/// hooks that cost most (over one more pass, each call timed).
/// </para>
/// </summary>
static class AutoplayBench
{
    public static int Run(string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "nightstep-bench-autoplay-" + Environment.ProcessId);
        DataDirectory.Override = dataDir;
        EventScript.writeEventFile = false;
        try
        {
            if (args.Length > 0 && args[0].Equals("levels", StringComparison.OrdinalIgnoreCase))
            {
                var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 20;
                // Two first passes let the runtime compile and optimise the game's code (one is not enough: each
                // level is short, and the tiered compiler waits for quiet spells of real time); the next are measured.
                PlayEachLevel(seconds, quiet: true);
                PlayEachLevel(seconds, quiet: true);
                var result = PlayEachLevel(seconds, quiet: false);
                // Each pass is short: on a shared machine the fastest of a few says most about the game.
                for (var pass = 2; pass <= 3; pass++) PlayEachLevel(seconds, quiet: false, levelLines: false);
                var split = new FramePhaseTimings();
                PlayEachLevel(seconds, quiet: true, split);
                FrameSplit.Print(split, physicsOf: null);
                var byBehaviour = new BehaviourTimings();
                PlayEachLevel(seconds, quiet: true, byBehaviour: byBehaviour);
                FrameSplit.PrintBehaviours(byBehaviour);
                HookTimingFloor.Print();
                return result;
            }
            // A first campaign lets the runtime compile and optimise the game's code; the second is measured.
            Play(quiet: true);
            return Play(quiet: false);
        }
        finally
        {
            DataDirectory.Override = null;
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    static int Play(bool quiet)
    {
        if (Directory.Exists(DataDirectory.Path)) Directory.Delete(DataDirectory.Path, recursive: true);
        var lines = new List<string>();
        using var host = new GameHost();
        var autoplayer = new Autoplayer(host.Runtime, campaign: true, lines.Add);
        var timed = new TimedInput(autoplayer);
        host.Runtime.InputSource = timed;
        ResetStatics();
        var game = new NightstepGame();
        host.Load(game.RegisterScenes(host.Runtime, new LaunchSettings { Headless = true }));

        long playingBytes = 0;
        long playingTicks = 0;
        long slowest = 0;
        var playingFrames = 0;
        var frames = 0;
        var watch = Stopwatch.StartNew();
        while (!autoplayer.Finished && frames < 60 * 60 * 60)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            host.Step();
            var took = Stopwatch.GetTimestamp() - started;
            slowest = Math.Max(slowest, took);
            frames++;
            if (SA.IsGame)
            {
                playingTicks += took;
                playingBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                playingFrames++;
            }
        }
        watch.Stop();
        if (quiet) return autoplayer.ExitCode;
        foreach (var line in lines) Console.WriteLine(line);
        var gameSeconds = frames * host.FrameTime;
        Console.WriteLine($"campaign: {autoplayer.LevelsWon} of {autoplayer.LevelsPlayed} levels won; {gameSeconds:0.0} s of game time in {watch.Elapsed.TotalSeconds:0.00} s: {gameSeconds / watch.Elapsed.TotalSeconds:0} times real time");
        Console.WriteLine($"while a level is played: {(double)playingBytes / Math.Max(1, playingFrames):0.0} bytes and {playingTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, playingFrames):0} us per frame over {playingFrames} frames; the other {frames - playingFrames} frames (menus, results, loading) took {(watch.Elapsed.TotalSeconds - playingTicks / (double)Stopwatch.Frequency):0.00} s; slowest frame {slowest * 1e3 / Stopwatch.Frequency:0.0} ms; the autoplayer's own decisions {timed.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames):0.0} us and {(double)timed.Bytes / Math.Max(1, frames):0.0} bytes per frame (its level lines included)");
        return autoplayer.ExitCode;
    }

    /// <summary>Plays each level for at most <paramref name="seconds"/>; with <paramref name="split"/>, its frames in play add their phases' times there.</summary>
    static int PlayEachLevel(double seconds, bool quiet, FramePhaseTimings? split = null, bool levelLines = true, BehaviourTimings? byBehaviour = null)
    {
        long totalTicks = 0;
        long totalBytes = 0;
        var totalFrames = 0;
        for (var level = 0; level < LevelScene.LevelCount; level++)
        {
            if (Directory.Exists(DataDirectory.Path)) Directory.Delete(DataDirectory.Path, recursive: true);
            using var host = new GameHost();
            var autoplayer = new Autoplayer(host.Runtime, campaign: false, static _ => { });
            host.Runtime.InputSource = autoplayer;
            ResetStatics();
            var game = new NightstepGame();
            host.Load(game.RegisterScenes(host.Runtime, new LaunchSettings { Headless = true, Level = level }));
            if (!host.StepUntil(() => SA.IsGame, 30f)) throw new InvalidOperationException($"Level {level + 1} did not start.");

            long ticks = 0;
            long bytes = 0;
            var frames = 0;
            var limit = (int)Math.Ceiling(seconds / host.FrameTime);
            if (split is not null) FrameSplit.Start(host.Runtime, split);
            host.Objects.BehaviourTimings = byBehaviour;
            while (SA.IsGame && !autoplayer.Finished && frames < limit)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                host.Step();
                ticks += Stopwatch.GetTimestamp() - started;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            // Tear the level down as leaving it would, so its objects leave the game's static events: else the
            // next levels would also call into every earlier level's objects (their coin bursts, for one).
            if (split is not null) FrameSplit.AddPhysics(host.Runtime);
            host.Runtime.PhaseTimings = null;
            host.Objects.BehaviourTimings = null;
            var census = PhysicsWorld.For(host.Runtime).DescribeJitterWorld();
            foreach (var root in host.Objects.Roots.ToArray()) SceneObject.Destroy(root);
            host.Step();
            totalTicks += ticks;
            totalBytes += bytes;
            totalFrames += frames;
            if (quiet || !levelLines) continue;
            var played = frames * host.FrameTime;
            var real = ticks / (double)Stopwatch.Frequency;
            Console.WriteLine($"level {level + 1,2}: {played,5:0.0} s in play{(frames < limit ? " (then it ended)" : "")}, {real * 1e3,6:0.0} ms: {played / Math.Max(real, 1e-9),6:0} times real time, {real * 1e6 / Math.Max(1, frames),5:0} us and {(double)bytes / Math.Max(1, frames),6:0.0} B per frame");
            Console.WriteLine($"          at its end: {census}");
        }
        if (quiet) return 0;
        var allPlayed = totalFrames / 60.0;
        var allReal = totalTicks / (double)Stopwatch.Frequency;
        Console.WriteLine($"every level in play{(levelLines ? "" : " again")}: {allPlayed:0.0} s of game time in {allReal:0.00} s: {allPlayed / Math.Max(allReal, 1e-9):0} times real time; {allReal * 1e6 / Math.Max(1, totalFrames):0} us and {(double)totalBytes / Math.Max(1, totalFrames):0.0} B per frame");
        return 0;
    }

    // The framework's static state, as a fresh program has it.
    static void ResetStatics()
    {
        SA.instance = null;
        SA.Init = null;
        SA.Settings = new SettingsData();
        SA.SaveData = new SaveData();
        SA.IsGame = false;
        SA.onStart = null;
        SA.onEnd = null;
        SA.Hide.ResetSavePath();
        EventScript.eventScript = null;
        PanelManager.manager = null;
        FadeScript.fadeScript = null;
        LoadScript.loadScript = null;
        LoadScript._loadOperation = 0;
    }

    /// <summary>Measures the time the autoplayer takes to read the scene and decide.</summary>
    sealed class TimedInput(Nightstep.Engine.Input.IInputSource inner) : Nightstep.Engine.Input.IInputSource
    {
        public long Ticks;
        public long Bytes;

        public void Poll(Nightstep.Engine.Input.InputState input)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            inner.Poll(input);
            Ticks += Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
