using Nightstep.Engine.Hosting;
using Nightstep.Engine.Input;
using Nightstep.Engine.Platform;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// What the game's interface costs a frame, headless: start-up to the menu, then frames on the menu (its
/// prompt pulsing), in a level (the heads-up display), paused, and on the win panel after its reveal.
/// </summary>
static class InterfaceBench
{
    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("nightstep-bench-");
        DataDirectory.Override = data.FullName;
        try
        {
            using var host = new GameHost();
            var start = System.Diagnostics.Stopwatch.StartNew();
            Nightstep.Game.GameScenes.Register(host.Runtime);
            host.Load(0);
            var built = start.Elapsed.TotalMilliseconds;
            host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f);
            Console.WriteLine($"interface: loading scene built in {built:F1} ms (wall); menu after {host.Clock.RealTime:F3} s of game time");

            Measure.Print("menu (prompt pulsing)", Measure.Run(() => host.Step(), 600, 6_000));
            host.TapKey(Key.Enter);
            Measure.Print("in a level (HUD)", Measure.Run(() => host.Step(), 600, 6_000));
            host.TapKey(Key.Escape);
            Measure.Print("paused", Measure.Run(() => host.Step(), 600, 6_000));
            host.TapKey(Key.Escape);
            SA.EndGame(true, 0f, false, true);
            host.StepSeconds(1f);
            Measure.Print("win panel (revealed)", Measure.Run(() => host.Step(), 600, 6_000));
        }
        finally
        {
            DataDirectory.Override = null;
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
        return 0;
    }
}
