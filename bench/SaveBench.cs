using System.Diagnostics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Platform;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// The frame of a winning kill as the save file sees it: the last opponent dies, its coins are credited
/// (a save) and the level is won (another save), on a real disk. Prints the wall time of that frame, median
/// and worst over the trials, and of an ordinary frame for comparison.
/// </summary>
static class SaveBench
{
    /// <summary>Kills the last opponent in its frame, as a sword hit would.</summary>
    sealed class Killer : Behaviour
    {
        public bool Armed;
        public SceneObject? Enemy;

        protected override void OnFrame()
        {
            if (!Armed) return;
            Armed = false;
            GameManager.instance!.EarnMoney(100);
            GameManager.instance.EnemyDied(Enemy!);
        }
    }

    public static int Run(string[] args)
    {
        var trials = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60;
        // A folder on the disk (not a memory file system), as the player's data folder is.
        var data = Path.Combine(AppContext.BaseDirectory, "save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        DataDirectory.Override = data;
        try
        {
            var kill = new double[trials];
            var plain = new double[trials];
            for (var t = 0; t < trials; t++) (kill[t], plain[t]) = Trial();
            Array.Sort(kill);
            Array.Sort(plain);
            Console.WriteLine($"save: the frame of a winning kill (coins credited and the level won), {trials} trials, save file in {data}");
            Console.WriteLine($"  kill frame     median {kill[trials / 2],9:F1} us   worst {kill[^1],9:F1} us");
            Console.WriteLine($"  ordinary frame median {plain[trials / 2],9:F1} us   worst {plain[^1],9:F1} us");
            return 0;
        }
        finally
        {
            DataDirectory.Override = null;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static (double Kill, double Plain) Trial()
    {
        using var host = new GameHost();
        SA.Settings = new SettingsData();
        SA.SaveData = new SaveData();
        SA.IsGame = false;
        SA.onStart = null;
        SA.onEnd = null;
        var (killer, enemy) = host.Build(() =>
        {
            var service = new SceneObject("SA");
            service.AddComponent<SA>();
            new SceneObject("GameManager").AddComponent<GameManager>(g => g.feedbackTexts = ["NICE!"]);
            var e = new SceneObject("Guard");
            return (new SceneObject("Killer").AddComponent<Killer>(), e);
        });
        host.Step(5);
        GameManager.instance!.EnemySpawn(enemy);
        killer.Enemy = enemy;
        SA.StartGame(false);
        host.Step(5);

        var start = Stopwatch.GetTimestamp();
        host.Step();
        var plain = Stopwatch.GetElapsedTime(start).TotalMicroseconds;

        killer.Armed = true;
        start = Stopwatch.GetTimestamp();
        host.Step();
        var kill = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        if (SA.IsGame || SA.SaveData.level != 1) throw new InvalidOperationException("The kill did not win the level.");
        return (kill, plain);
    }
}
