using Nightstep.Bench;

// Benchmarks, one per first argument: `dotnet run -c Release --project bench -- physics`.
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["physics"] = PhysicsBench.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Nightstep.Bench <{string.Join("|", benchmarks.Keys)}> [options]");
    return args.Length == 0 ? 0 : 2;
}
return run(args[1..]);
