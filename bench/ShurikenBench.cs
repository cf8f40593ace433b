/*
 * Plays scripted key presses into a headless game scene and has Measure run the script frame by
 * frame. Run redirects the data folder, loads the scene, starts the level with Enter and notes
 * where the ninja stands. The local Step function then picks each frame's input from a counter
 * kept between calls.
 */
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Input;
using Nightstep.Engine.Platform;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// The shuriken in the whole game scene (the first shipped level), headless: every three seconds the ninja aims
/// up and back in slow motion for half a second, throws, teleports to the shuriken in flight and falls back.
/// </summary>
static class ShurikenBench
{
    const int Cycle = 180;

    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("nightstep-bench-");
        // Set before the host exists, so the game's files go to the temporary folder.
        DataDirectory.Override = data.FullName;
        try
        {
            using var host = new GameHost();
            Nightstep.Game.GameScenes.Register(host.Runtime);
            host.Load(0);
            host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f);
            host.StepSeconds(1f);
            host.TapKey(Key.Enter);
            host.StepSeconds(1f);
            var home = PlayerScript.Instance!.Transform.Position;
            var frame = 0;
            void Step()
            {
                var at = frame++ % Cycle;
                if (at == 0)
                {
                    // Undoes the last teleport, so displacement can't build up over cycles.
                    PlayerScript.Instance!.Transform.Position = home;
                    host.HoldKey(Key.I);
                    host.HoldKey(Key.J);
                }
                else if (at == 30)
                {
                    host.ReleaseKey(Key.I);
                    host.ReleaseKey(Key.J);
                }
                else if (at == 45) host.HoldKey(Key.T);
                else if (at == 46) host.ReleaseKey(Key.T);
                host.Step();
            }
            Console.WriteLine("shuriken: frames (1/60 s) of the first level with an aim, a throw and a teleport every 3 s, after warm-up");
            // 3600 and 7200 frames, both whole cycles.
            Measure.Print("aim, throw, teleport cycle", Measure.Run(Step, 20 * Cycle, 40 * Cycle));
            Console.WriteLine(SA.IsGame ? "the level was still running" : "the level ended during the run (the measure is not of the cycle)");
        }
        finally
        {
            DataDirectory.Override = null;
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
        return 0;
    }
}
