namespace Nightstep.Engine.Platform;

/// <summary>
/// The program's own lifetime and pacing, as the game may ask for them: a frame-rate target, vertical sync,
/// and a request to quit. The program's loop reads these; the game only writes them.
/// </summary>
public interface IApplicationLifetime
{
    /// <summary>Frames per second the program paces at; 0 or less for as fast as the machine allows.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Whether frames wait for the display's refresh.</summary>
    bool VSync { get; set; }

    /// <summary>True once the game asked to quit; the program's loop ends after the current frame.</summary>
    bool QuitRequested { get; }

    /// <summary>Asks the program to end after the current frame.</summary>
    void Quit();
}

/// <summary>Holds what the game asked for; the window loop (or a test) reads it.</summary>
public sealed class ApplicationLifetime : IApplicationLifetime
{
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; }
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("The game asked to quit.");
    }
}
