using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// Writes the progress record once per frame however often it was saved during the frame: a winning kill
/// credits coins and advances the level, and both are written together at the end of that frame. The engine
/// runs it before destroys and a scene switch and again after them, so nothing asked for in a frame is
/// still waiting when the frame ends. A save asked for outside a frame is written at once.
/// </summary>
internal sealed class SaveWriter : IEndOfFrameSystem
{
    bool pending;

    /// <summary>The writer of the running world, made and attached on first use.</summary>
    static SaveWriter Current => Runtime.Current.GetService(static runtime =>
    {
        var writer = new SaveWriter();
        runtime.AddEndOfFrameSystem(writer);
        return writer;
    });

    /// <summary>Asks for the record to be written: at the end of this frame, or now outside one.</summary>
    public static void Request()
    {
        var runtime = Runtime.Current;
        if (!runtime.InFrame)
        {
            WriteNow();
            return;
        }
        Current.pending = true;
    }

    /// <summary>Writes what is pending at once (before the program ends, say).</summary>
    public static void Flush()
    {
        if (Runtime.Current.FindService<SaveWriter>() is { pending: true } writer) writer.EndFrame();
    }

    public void EndFrame()
    {
        if (!pending) return;
        pending = false;
        WriteNow();
    }

    static void WriteNow()
    {
        if (!SA.Settings.loadSettings.loadSaveData) return;
        if (!SaveStore.Save(SA.Hide.savePath, SA.SaveData ?? new SaveData())) Notices.Post(Notices.CannotSave);
    }
}
