using Nightstep.Engine.Tests.Physics;

namespace Nightstep.Engine.Tests;

/// <summary>
/// The test runner never calls this. Tests start the test assembly itself as a child process
/// (<c>dotnet exec Nightstep.Engine.Tests.dll &lt;scenario&gt;</c>) to run a scenario in a second process.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        if (args is [DeterminismScenario.Argument])
        {
            Console.WriteLine(DeterminismScenario.Run());
            return 0;
        }
        Console.Error.WriteLine($"usage: Nightstep.Engine.Tests {DeterminismScenario.Argument}");
        return 2;
    }
}
