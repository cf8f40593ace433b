using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Rendering;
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
    readonly float widestAspect;

    public GameWindow(int width, int height, string title, bool startFullscreen, MsaaMode msaa = MsaaMode.Auto, float widestAspect = GameArea.PortraitAspect)
    {
        this.widestAspect = widestAspect;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling costs a software rasteriser dearly even when switched off after the window opens (every
        // pixel keeps its samples, resolved at each swap): under auto, ask the driver first and open without it there.
        var multisampled = msaa == MsaaMode.On || (msaa == MsaaMode.Auto && !GlNative.IsSoftwareRenderer(RendererProbe.RendererName()));
        Open(width, height, title, multisampled);
        Renderer = GlNative.RendererName();
        Multisampled = multisampled;
        if (multisampled && msaa == MsaaMode.Auto && GlNative.IsSoftwareRenderer(Renderer))
        {
            // The driver could not be asked before the window was made: rasterise one sample a pixel from now on
            // (opening the window again instead proved unreliable on virtual screens).
            GlNative.DisableMultisampling();
            Multisampled = false;
        }
        var samples = Multisampled ? "on" : multisampled ? "off in a multisampled window" : "off";
        Log.Info($"Drawing with {(Renderer.Length == 0 ? "an unknown OpenGL renderer" : Renderer)}, multisampling {samples}.");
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

    static void Open(int width, int height, string title, bool multisampled)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>The OpenGL renderer the window draws with, as the driver names it.</summary>
    public string Renderer { get; }

    /// <summary>Whether the window's picture is multisampled.</summary>
    public bool Multisampled { get; }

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
        Area = GameArea.Fit(w, h, (float)Raylib.GetRenderWidth() / w, widestAspect);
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
