// Benchmarks, one per first argument: dotnet run -c Release --project bench -- render
return args.Length > 0 && args[0] == "render" ? Nightstep.Bench.RenderBench.Run(args[1..])
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: bench render    frame time and allocation of the demonstration scene in a window (under Xvfb)");
    return 2;
}
