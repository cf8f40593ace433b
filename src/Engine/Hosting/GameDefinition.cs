namespace Nightstep.Engine.Hosting;

/// <summary>What the program was asked for at launch, passed to the game when it registers its scenes.</summary>
public sealed record LaunchSettings
{
    /// <summary>The saved level to use in memory for this run (the save file keeps its own), if given.</summary>
    public int? Level { get; init; }

    /// <summary>A level file to play instead of the saved level for this run (nothing of the run is saved), if given.</summary>
    public string? LevelFile { get; init; }

    /// <summary>No window: frames are stepped as fast as possible.</summary>
    public bool Headless { get; init; }
}

/// <summary>
/// A game the program can run: it registers its scenes on the runtime (by build index) and says which one
/// to open first. The window program and benchmarks start a game through this, so neither needs to know
/// the game's types beyond its definition.
/// </summary>
public interface IGameDefinition
{
    string Title { get; }

    /// <summary>
    /// The widest window shape (width / height) the game lays itself out for; a wider window shows the game
    /// centred between side bars. Unbounded by default: the game fills any window.
    /// </summary>
    float WidestAspect => float.PositiveInfinity;

    /// <summary>Registers the scenes and returns the build index of the first one to build.</summary>
    int RegisterScenes(Runtime runtime, LaunchSettings launch);

    /// <summary>
    /// What keeps the game from starting at all (its shipped data missing or unreadable), in one line naming
    /// where it looked; null when it can start. Asked before any scene is built.
    /// </summary>
    string? CheckInstallation() => null;

    /// <summary>Finishes what the game still has to write (a save waiting for its frame); called once when the program ends.</summary>
    void Shutdown() { }
}
