using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Scenes;
using Nightstep.Game.Content;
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

    /// <summary>The shipped content folder must be there and readable, with its level files.</summary>
    public string? CheckInstallation()
    {
        var root = Resources.ContentRoot;
        var levels = Path.Combine(root, "Levels");
        try
        {
            if (!Directory.Exists(root)) return $"The game's content folder '{root}' is missing; reinstall the game or run it from its build folder.";
            if (!Directory.Exists(levels) || !Directory.EnumerateFiles(levels, "Level *.json").Any())
                return $"The game's content folder '{root}' has no level files (Levels/Level N.json); reinstall the game.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The game's content folder '{root}' cannot be read ({ex.Message}).";
        }
    }

    public void Shutdown() => SA.Hide.FlushSave();

    public int RegisterScenes(Runtime runtime, LaunchSettings launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var first = GameScenes.Register(runtime);
        if (launch.LevelFile is { } path)
        {
            runtime.Scenes.Register(GameScenes.Game, new SceneDefinition(GameSceneShell.Name, _ => GameSceneShell.Build([.. GameSceneContributors.Default, parts => PlayFile(parts, path)])));
        }
        else if (launch.Level is { } level)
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

    /// <summary>The level spawner builds <paramref name="path"/> instead of the saved level; the run saves nothing.</summary>
    static void PlayFile(GameSceneParts parts, string path)
    {
        SA.Settings.loadSettings.loadSaveData = false;
        Template? template = null;
        try
        {
            template = Level.LevelFile.Read(path).ToTemplate();
            SA.Hide.EventLog($"Playing the level file '{path}' for this run; nothing of this run is saved.");
        }
        catch (Level.LevelFileException ex) { Log.Error(ex.Message); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"Level file '{path}' cannot be read: {ex.Message}"); }
        if (parts.World.GetComponentInChildren<Level.LevelSpawnManager>(includeInactive: true) is { } spawner && template is not null)
        {
            spawner.openThis = true;
            spawner.openThisLevel = template;
        }
    }
}
