/*
 * Picks one benchmark by name from a table and runs it, with the benchmark's return value as the
 * process exit code. The first argument is the name, matched without regard to case, and the rest
 * go to the benchmark. A missing or unknown name prints the table as help instead.
 */
using Nightstep.Bench;

// Benchmarks of the runtime, run by name: dotnet run -c Release --project bench -- <name>
var benchmarks = new Dictionary<string, (string About, Func<string[], int> Run)>(StringComparer.OrdinalIgnoreCase)
{
    // Entries hold method references, so building the table runs no benchmark; the text beside
    // each is what the usage list prints.
    ["frame"] = ("cost and garbage of an empty frame and of frames with 1,000 behaviours", FrameBench.Run),
    ["tweens"] = ("cost and garbage of frames with thousands of running tweens and sequences", AnimationBench.RunTweens),
    ["animators"] = ("cost and garbage of frames with 20 and 200 animated characters", AnimationBench.RunAnimators),
    ["window"] = ("frame time of each shipped level in play in a window (under Xvfb): median, p99 and where it goes", WindowBench.Run),
    ["render"] = ("frame time and garbage of the demonstration scene in a window (under Xvfb)", RenderBench.Run),
    ["interface"] = ("start-up to the menu, and the cost and garbage of frames on the menu, in a level, paused and on the win panel", InterfaceBench.Run),
    ["ninja"] = ("cost and garbage of the ninja's frame: controller, mover, animator, camera", NinjaBench.Run),
    ["stress"] = ("the whole game on 4 floors with 20 guards and 4 firing statues: simulated seconds per real second, garbage per frame", StressBench.Run),
    ["shuriken"] = ("cost and garbage of frames of the first level with the ninja aiming, throwing and teleporting every 3 s", ShurikenBench.Run),
    ["combat"] = ("cost and garbage of frames of guards patrolling and of a running fight; a fight to the win; the garbage of each kill", CombatBench.Run),
    ["autoplay"] = ("the autoplayer's whole campaign headless: game time per real second, garbage per frame in play", AutoplayBench.Run),
    ["audio"] = ("synthesising every sound at start-up, and the cost and garbage of frames that play sounds", AudioBench.Run),
    ["save"] = ("the frame of a winning kill on a real disk: the saves it asks for, against an ordinary frame", SaveBench.Run),
    ["transforms"] = ("what moving, animating and reading the world poses of a crowd of guard rigs costs: transforms [GUARDS] [cold]", TransformBench.Run),
    ["navigation"] = ("what agents patrolling a floor cut by obstacles cost in their asks for a path: navigation [AGENTS]", NavigationBench.Run),
    ["physics"] = ("a level-sized physics step against Jitter alone, queries, collision-off bodies, garbage", PhysicsBench.Run),
};

// The length test must come first, since args[0] would throw on an empty array.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var chosen))
{
    Console.WriteLine("usage: bench <name> [options]");
    // Names are padded to 10 characters, the length of "transforms" and "navigation"; a longer one
    // would push its description out of line.
    foreach (var (name, (about, _)) in benchmarks) Console.WriteLine($"  {name,-10} {about}");
    // Asking for the list with no arguments counts as success, while an unknown name returns 2 so
    // a calling script can notice the mistake.
    return args.Length == 0 ? 0 : 2;
}
// The name is dropped first: "transforms 50 cold" passes on "50" and "cold", and a name alone
// passes an empty array.
return chosen.Run(args[1..]);
