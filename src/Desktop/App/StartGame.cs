using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Demo;
using Nightstep.Engine.Hosting;

namespace Nightstep.Desktop.App;

/// <summary>The game the program opens: the game itself, or the demonstration scene with <c>--demo</c>.</summary>
static class StartGame
{
    public static IGameDefinition For(DesktopOptions options) => options.Demo ? new DemoGame() : new Nightstep.Game.NightstepGame();
}
