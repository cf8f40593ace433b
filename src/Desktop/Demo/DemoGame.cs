using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Scenes;

namespace Nightstep.Desktop.Demo;

/// <summary>
/// A game of one scene that shows what the renderer and the UI can draw, opened until the game's own
/// scenes exist. <paramref name="extraPrimitives"/> and <paramref name="extraTexts"/> add load for benchmarks.
/// </summary>
public sealed class DemoGame(int extraPrimitives = 0, int extraTexts = 0) : IGameDefinition
{
    public string Title => "Nightstep";

    /// <summary>The demonstration is laid out for portrait screens up to a tablet's 3:4.</summary>
    public float WidestAspect => App.GameArea.PortraitAspect;

    public int RegisterScenes(Runtime runtime, LaunchSettings launch)
    {
        runtime.Scenes.Register(0, new SceneDefinition("Demo", _ => DemoScene.Build(extraPrimitives, extraTexts, launch.Level)));
        return 0;
    }
}
