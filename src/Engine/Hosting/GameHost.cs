using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Engine.Scenes;

namespace Nightstep.Engine.Hosting;

/// <summary>
/// Runs a game world without a window: builds a scene, steps frames with a fixed frame time and scripted
/// input, and captures the log. Every game behaviour is tested through it. Creating a host makes its
/// runtime the current one; disposing it detaches the log capture.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly ScriptedInput input = new();

    public GameHost(int screenWidth = 540, int screenHeight = 960)
    {
        Runtime = new Runtime { InputSource = input };
        Runtime.Current = Runtime;
        Runtime.Screen.SetSize(screenWidth, screenHeight);
        Log.AddSink(LogCapture);
    }

    public Runtime Runtime { get; }
    public CapturingLogSink LogCapture { get; } = new();

    /// <summary>Frame time used by <see cref="Step(int)"/> when none is given: 1/60 s.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public Time.Clock Clock => Runtime.Clock;
    public ObjectRegistry Objects => Runtime.Objects;

    /// <summary>Registers a scene builder under a build index.</summary>
    public GameHost WithScene(int buildIndex, string name, Action<object?> build, Func<IProgress<float>, object?>? loadResources = null)
    {
        Runtime.Scenes.Register(buildIndex, new SceneDefinition(name, build, loadResources));
        return this;
    }

    /// <summary>Builds a scene at once (its creation hooks run before this returns).</summary>
    public GameHost Load(int buildIndex)
    {
        Runtime.Scenes.BuildNow(buildIndex);
        return this;
    }

    /// <summary>Builds objects in a construction scope, as a scene would be.</summary>
    public T Build<T>(Func<T> build)
    {
        using (Runtime.Objects.Construct()) return build();
    }

    public void Step(int frames = 1) => Step(frames, FrameTime);

    public void Step(int frames, float frameTime)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(frameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of real time; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
        }
        return condition();
    }

    // ---- scripted input: the state given here is seen from the next frame on ----

    public void HoldKey(Key key) => input.Keys.Add(key);
    public void ReleaseKey(Key key) => input.Keys.Remove(key);

    /// <summary>Holds a key for one frame, then releases it.</summary>
    public void TapKey(Key key)
    {
        HoldKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }

    public void PointerDown(Vector2 position)
    {
        input.PointerHeld = true;
        input.PointerPosition = position;
    }

    public void PointerMove(Vector2 position) => input.PointerPosition = position;
    public void PointerUp() => input.PointerHeld = false;

    /// <summary>Holds the secondary pointer (the right mouse button) at a position.</summary>
    public void SecondaryPointerDown(Vector2 position)
    {
        input.SecondaryHeld = true;
        input.PointerPosition = position;
    }

    public void SecondaryPointerUp() => input.SecondaryHeld = false;

    /// <summary>Presses and releases the pointer at a position over two frames (a tap).</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    public void SetAxis(GamepadAxis axis, float value) => input.Axes[axis] = value;
    public void HoldButton(GamepadButton button) => input.Buttons.Add(button);
    public void ReleaseButton(GamepadButton button) => input.Buttons.Remove(button);

    // ---- physics callbacks delivered by hand, for behaviours tested without a physics world ----

    public static void SendTriggerEnter(Behaviour receiver, Component other) => receiver.CallTriggerEnter(other);
    public static void SendTriggerStay(Behaviour receiver, Component other) => receiver.CallTriggerStay(other);
    public static void SendTriggerExit(Behaviour receiver, Component other) => receiver.CallTriggerExit(other);
    public static void SendCollisionEnter(Behaviour receiver, in Contact contact) => receiver.CallCollisionEnter(contact);

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        if (ReferenceEquals(Runtime.Current, Runtime)) Runtime.Current = new Runtime();
    }

    sealed class ScriptedInput : IInputSource
    {
        public readonly HashSet<Key> Keys = [];
        public readonly HashSet<GamepadButton> Buttons = [];
        public readonly Dictionary<GamepadAxis, float> Axes = [];
        public bool PointerHeld;
        public bool SecondaryHeld;
        public Vector2 PointerPosition;

        public void Poll(InputState state)
        {
            state.ReleaseAll();
            foreach (var k in Keys) state.SetKey(k, true);
            foreach (var b in Buttons) state.SetButton(b, true);
            foreach (var (axis, value) in Axes) state.SetAxis(axis, value);
            state.SetGamepad(Buttons.Count > 0 || Axes.Count > 0);
            state.SetPointer(PointerHeld, PointerPosition);
            state.SetSecondaryPointer(SecondaryHeld);
        }
    }
}
