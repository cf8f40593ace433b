using System.Numerics;

namespace Nightstep.Engine;

/// <summary>An axis-aligned rectangle in pixels, origin at the top left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>The screen the game is shown on. The window backend (or a test) writes it; game code reads it.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen on desktop.</summary>
    public PixelRect SafeArea { get; private set; } = new(0, 0, 540, 960);

    public float Dpi { get; private set; } = 96f;
    public bool Fullscreen { get; set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public void SetSize(int width, int height, PixelRect? safeArea = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "The screen size must be positive.");
        Width = width;
        Height = height;
        SafeArea = safeArea ?? new PixelRect(0, 0, width, height);
    }

    public void SetDpi(float dpi) => Dpi = dpi > 0 ? dpi : 96f;

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }
}
