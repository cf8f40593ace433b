namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The part of the window the game is shown in, in window pixels: the whole window, except that a window
/// wider than <see cref="MaxAspect"/> (a landscape monitor in fullscreen) shows the game centred between dark
/// side bars, as a portrait game is laid out for screens from phones to tablets.
/// </summary>
readonly record struct GameArea(int X, int Y, int Width, int Height, float PixelScale)
{
    /// <summary>The widest shape the game is laid out for: 3:4, a tablet.</summary>
    public const float MaxAspect = 0.75f;

    public static GameArea Fit(int windowWidth, int windowHeight, float pixelScale)
    {
        var width = windowWidth;
        if (windowWidth > windowHeight * MaxAspect) width = Math.Max(1, (int)MathF.Round(windowHeight * MaxAspect));
        return new GameArea((windowWidth - width) / 2, 0, width, windowHeight, pixelScale);
    }
}
