namespace Nightstep.Desktop.App;

/// <summary>
/// The part of the window the game is shown in, in window pixels: the whole window, except that a window
/// wider than the game's widest shape (<see cref="Nightstep.Engine.Hosting.IGameDefinition.WidestAspect"/>)
/// shows the game centred between dark side bars.
/// </summary>
readonly record struct GameArea(int X, int Y, int Width, int Height, float PixelScale)
{
    /// <summary>The widest shape of a game laid out for portrait screens only: 3:4, a tablet.</summary>
    public const float PortraitAspect = 0.75f;

    public static GameArea Fit(int windowWidth, int windowHeight, float pixelScale, float widestAspect = PortraitAspect)
    {
        var width = windowWidth;
        if (windowWidth > windowHeight * widestAspect) width = Math.Max(1, (int)MathF.Round(windowHeight * widestAspect));
        return new GameArea((windowWidth - width) / 2, 0, width, windowHeight, pixelScale);
    }
}
