using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Scenes;
using Nightstep.Game.Content;
using Nightstep.Game.Content.Scenes;
using StandardAssets;

namespace Nightstep.Game;

/// <summary>
/// The game as the program starts it: both scenes, the loading scene first. A level asked for at launch
/// replaces the saved level in memory when the game scene is first built (after start-up has read the save);
/// so does a whole start record (<see cref="StartSave"/>, a replay's). <see cref="Started"/> learns the
/// progress the run plays from (a recording keeps it).
/// </summary>
public sealed class NightstepGame : IGameDefinition
{
    public string Title => "Nightstep";

    /// <summary>Progress to play from instead of the save file's; nothing of the run is saved.</summary>
    public SaveData? StartSave { get; init; }

    /// <summary>Called once, when the game scene is first built, with (a copy of) the progress the run starts from.</summary>
    public Action<SaveData>? Started { get; init; }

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
        if (launch.LevelFile is null && launch.Level is null && StartSave is null && Started is null) return first;
        var applied = false;
        runtime.Scenes.Register(GameScenes.Game, new SceneDefinition(GameSceneShell.Name, _ =>
        {
            if (!applied)
            {
                applied = true;
                ApplyStart(launch.Level);
            }
            if (launch.LevelFile is { } path) GameSceneShell.Build([.. GameSceneContributors.Default, parts => PlayFile(parts, path)]);
            else GameSceneShell.Build(GameSceneContributors.Default);
        }));
        return first;
    }

    void ApplyStart(int? level)
    {
        if (StartSave is { } save)
        {
            SA.SaveData = save.Clone();
            SA.Settings.loadSettings.loadSaveData = false;
            SA.Hide.EventLog($"Playing saved level {save.level} from a recorded start; nothing of this run is saved.");
        }
        if (level is { } n)
        {
            SA.SaveData.level = n;
            // A level tried out from the command line must not overwrite the player's real progress.
            SA.Settings.loadSettings.loadSaveData = false;
            SA.Hide.EventLog($"Playing level {n + 1} (saved level {n}) for this run; nothing of this run is saved.");
        }
        Started?.Invoke(SA.SaveData.Clone());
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
