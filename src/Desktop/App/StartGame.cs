using Nightstep.Desktop.Demo;
using Nightstep.Engine.Hosting;

namespace Nightstep.Desktop.App;

/// <summary>
/// The game the program opens. Until the game's own scenes exist this is the demonstration scene; the game
/// replaces it here with its <see cref="IGameDefinition"/>.
/// </summary>
static class StartGame
{
    public static IGameDefinition Definition { get; } = new DemoGame();
}
