using Nightstep.Engine;
using Nightstep.Engine.Input;
using Raylib_cs;

namespace Nightstep.Desktop.App;

/// <summary>
/// The program's window: portrait by default, resizable, high-DPI aware, with borderless fullscreen toggled by
/// F11, Alt+Enter or the screen's fullscreen setting. Escape does not close it (the game uses Escape). Each
/// frame it tells the engine's screen its size (the game area's, see <see cref="GameArea"/>), DPI and focus.
/// </summary>
sealed class GameWindow : IDisposable
{
    bool fullscreen;

    public GameWindow(int width, int height, string title, bool startFullscreen)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (startFullscreen)
        {
            SetFullscreen(true);
            // Let the new size arrive before the first scene is laid out for it.
            for (var i = 0; i < 2; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(11, 16, 32, 255));
                Raylib.EndDrawing();
            }
        }
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Where in the window the game is shown (the engine's screen is this size).</summary>
    public GameArea Area { get; private set; }

    /// <summary>
    /// Handles the fullscreen keys (as the last frame's input saw them) and setting, and writes size, DPI and
    /// focus into the screen.
    /// </summary>
    public void Update(Screen screen, InputState? input = null)
    {
        if (input is not null)
        {
            var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
            if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) screen.Fullscreen = !fullscreen;
        }
        if (screen.Fullscreen != fullscreen) SetFullscreen(screen.Fullscreen);

        var w = Math.Max(1, Raylib.GetScreenWidth());
        var h = Math.Max(1, Raylib.GetScreenHeight());
        Area = GameArea.Fit(w, h, (float)Raylib.GetRenderWidth() / w);
        if (Area.Width != screen.Width || Area.Height != screen.Height) screen.SetSize(Area.Width, Area.Height);
        screen.SetDpi(96f * Raylib.GetWindowScaleDPI().X);
        screen.SetFocus(Raylib.IsWindowFocused());
        screen.Fullscreen = fullscreen;
    }

    void SetFullscreen(bool on)
    {
        if (on == fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        fullscreen = on;
    }

    public void Dispose() => Raylib.CloseWindow();
}
