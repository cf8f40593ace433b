using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Scenes;
using Nightstep.Game.Content.Scenes;
using StandardAssets;

namespace Nightstep.Game;

/// <summary>
/// The game as the program starts it: both scenes, the loading scene first. A level asked for at launch
/// replaces the saved level in memory when the game scene is first built (after start-up has read the save).
/// </summary>
public sealed class NightstepGame : IGameDefinition
{
    public string Title => "Nightstep";

    public int RegisterScenes(Runtime runtime, LaunchSettings launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var first = GameScenes.Register(runtime);
        if (launch.Level is { } level)
        {
            var applied = false;
            runtime.Scenes.Register(GameScenes.Game, new SceneDefinition(GameSceneShell.Name, _ =>
            {
                if (!applied)
                {
                    applied = true;
                    SA.SaveData.level = level;
                    // A level tried out from the command line must not overwrite the player's real progress.
                    SA.Settings.loadSettings.loadSaveData = false;
                    SA.Hide.EventLog($"Playing level {level + 1} (saved level {level}) for this run; nothing of this run is saved.");
                }
                GameSceneShell.Build(GameSceneContributors.Default);
            }));
        }
        return first;
    }
}
