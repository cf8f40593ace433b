/*
 * Resolves the path, makes its folder, then reads the screen back through raylib and exports it,
 * turning a folder or export failure into a log line and false.
 */
using Nightstep.Engine;
using Raylib_cs;

namespace Nightstep.Desktop.App;

/// <summary>Saves what has been drawn this frame as a PNG (call before the frame is shown).</summary>
static class Screenshot
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the screenshot to {full}: {ex.Message}");
            return false;
        }
        // raylib queues draw calls in a batch; without this flush, shapes still queued would be
        // missing from the pixels read next.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {full}");
        else Log.Error($"Cannot save the screenshot to {full}.");
        return ok;
    }
}
