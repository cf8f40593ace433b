using System.Collections;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;

namespace Nightstep.Bench;

/// <summary>What one frame of the runtime costs by itself: empty, and with 1,000 behaviours, routines and invocations.</summary>
static class FrameBench
{
    sealed class Spinner : Behaviour
    {
        float angle;
        protected override void OnFrame()
        {
            angle += Clock.DeltaTime * 90f;
            Transform.LocalRotation = Rotation.Euler(0, angle, 0);
        }
        protected override void OnPhysicsStep() => angle += 0.01f;
        protected override void OnLateFrame() => angle -= 0.001f;
    }

    /// <summary>Hooks that do nothing: a frame of these is what the dispatch itself costs.</summary>
    sealed class Idle : Behaviour
    {
        protected override void OnFrame() { }
        protected override void OnLateFrame() { }
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        public void Tick() => Ticks++;
        public IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public static int Run(string[] args)
    {
        Console.WriteLine("frame: one runtime frame (1/60 s, one physics step), after warm-up");
        using (var host = new GameHost())
        {
            Measure.Print("empty frame", Measure.Run(() => host.Step(), 2_000, 20_000));
        }
        using (var host = new GameHost())
        {
            for (var i = 0; i < 1_000; i++) new SceneObject($"s{i}").AddComponent<Spinner>();
            Measure.Print("1,000 behaviours", Measure.Run(() => host.Step(), 2_000, 10_000));
        }
        // What the dispatch adds per behaviour: a frame and a late frame call each, or a disabled one passed over.
        // Made among other objects, as a level's are, so they do not sit side by side in memory.
        foreach (var (label, enabledEvery) in new[] { ("1,000 empty hooks (x2)", 1), ("1,000 empty hooks (x2), 3 in 4 disabled", 4) })
        {
            using var host = new GameHost();
            for (var i = 0; i < 1_000; i++)
            {
                var obj = new SceneObject($"i{i}");
                for (var k = 0; k < 3; k++) new SceneObject("filler", obj.Transform);
                obj.AddComponent<Idle>().Enabled = i % enabledEvery == 0;
            }
            Measure.Print(label, Measure.Run(() => host.Step(), 2_000, 20_000));
        }
        using (var host = new GameHost())
        {
            for (var i = 0; i < 1_000; i++) new SceneObject($"s{i}").AddComponent<Spinner>();
            for (var i = 0; i < 100; i++)
            {
                var t = new SceneObject($"t{i}").AddComponent<Ticker>();
                t.StartRoutine(t.Loop());
                t.InvokeRepeating(t.Tick, 0.01f, 0.05f);
            }
            Measure.Print("1,000 behaviours + 100 routines + 100 repeats", Measure.Run(() => host.Step(), 2_000, 10_000));
        }
        return 0;
    }
}
