using Nightstep.Bench;

// Benchmarks of the runtime, run by name: dotnet run -c Release --project bench -- <name>
var benchmarks = new Dictionary<string, (string About, Func<string[], int> Run)>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = ("cost and garbage of an empty frame and of frames with 1,000 behaviours", FrameBench.Run),
    ["tweens"] = ("cost and garbage of frames with thousands of running tweens and sequences", AnimationBench.RunTweens),
    ["animators"] = ("cost and garbage of frames with 20 and 200 animated characters", AnimationBench.RunAnimators),
    ["ninja"] = ("cost and garbage of the ninja's frame: controller, mover, animator, camera", NinjaBench.Run),
    ["physics"] = ("a level-sized physics step against Jitter alone, queries, collision-off bodies, garbage", PhysicsBench.Run),
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var chosen))
{
    Console.WriteLine("usage: bench <name> [options]");
    foreach (var (name, (about, _)) in benchmarks) Console.WriteLine($"  {name,-10} {about}");
    return args.Length == 0 ? 0 : 2;
}
return chosen.Run(args[1..]);
