using System.Numerics;

namespace Nightstep.Engine.Input;

/// <summary>
/// The input of a run, frame by frame: every key, gamepad button and axis, the pointer, typed text, and the
/// screen's size and focus as the game saw them. <see cref="Capture"/> appends a frame; <see cref="Apply"/>
/// writes one back. Written to a stream each frame as the changes since the frame before (a frame in which
/// nothing changed costs one byte), so long runs stay small.
/// </summary>
public sealed class InputTape
{
    /// <summary>Frames beyond this are refused when a tape is read (ten hours at 60 frames a second).</summary>
    public const int MaxFrames = 10 * 60 * 60 * 60;

    const int MaxTypedText = 256;

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();
    static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();

    readonly List<Frame> frames = [];

    public int Count => frames.Count;

    /// <summary>Appends the state that <paramref name="input"/> and <paramref name="screen"/> hold now.</summary>
    public void Capture(InputState input, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(screen);
        var f = new Frame
        {
            PointerHeld = input.PointerHeld,
            Pointer = input.PointerPosition,
            Gamepad = input.GamepadConnected,
            Typed = input.TypedText,
            Width = screen.Width,
            Height = screen.Height,
            Focus = screen.HasFocus,
        };
        for (var i = 0; i < AllKeys.Length; i++)
        {
            if (input.GetKey(AllKeys[i])) f.SetKey(i);
        }
        for (var i = 0; i < AllButtons.Length; i++)
        {
            if (input.GetButton(AllButtons[i])) f.Buttons |= (ushort)(1 << i);
        }
        for (var i = 0; i < AllAxes.Length; i++) f.SetAxis(i, input.GetAxis(AllAxes[i]));
        frames.Add(f);
    }

    /// <summary>Writes frame <paramref name="index"/> into <paramref name="input"/> (everything else released) and <paramref name="screen"/>.</summary>
    public void Apply(int index, InputState input, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(screen);
        var f = frames[index];
        input.ReleaseAll();
        for (var i = 0; i < AllKeys.Length; i++)
        {
            if (f.HasKey(i)) input.SetKey(AllKeys[i], true);
        }
        for (var i = 0; i < AllButtons.Length; i++)
        {
            if ((f.Buttons & (1 << i)) != 0) input.SetButton(AllButtons[i], true);
        }
        for (var i = 0; i < AllAxes.Length; i++) input.SetAxis(AllAxes[i], f.GetAxis(i));
        input.SetGamepad(f.Gamepad);
        input.SetPointer(f.PointerHeld, f.Pointer);
        input.SetTypedText(f.Typed);
        if (screen.Width != f.Width || screen.Height != f.Height) screen.SetSize(f.Width, f.Height);
        if (screen.HasFocus != f.Focus) screen.SetFocus(f.Focus);
    }

    [Flags]
    enum Changed : byte
    {
        None = 0,
        Keys = 1,
        Buttons = 2,
        Axes = 4,
        Pointer = 8,
        Typed = 16,
        Screen = 32,
        Gamepad = 64,
        Focus = 128,
    }

    /// <summary>Writes every frame, each as its changes from the one before.</summary>
    public void WriteTo(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(frames.Count);
        var previous = Frame.Initial;
        foreach (var f in frames)
        {
            var changed = Changed.None;
            if (f.Keys0 != previous.Keys0 || f.Keys1 != previous.Keys1) changed |= Changed.Keys;
            if (f.Buttons != previous.Buttons) changed |= Changed.Buttons;
            if (!f.SameAxes(previous)) changed |= Changed.Axes;
            if (f.PointerHeld != previous.PointerHeld || f.Pointer != previous.Pointer) changed |= Changed.Pointer;
            if (f.Typed.Length > 0) changed |= Changed.Typed;
            if (f.Width != previous.Width || f.Height != previous.Height) changed |= Changed.Screen;
            if (f.Gamepad) changed |= Changed.Gamepad;
            if (f.Focus) changed |= Changed.Focus;
            writer.Write((byte)changed);
            if ((changed & Changed.Keys) != 0)
            {
                writer.Write(f.Keys0);
                writer.Write(f.Keys1);
            }
            if ((changed & Changed.Buttons) != 0) writer.Write(f.Buttons);
            if ((changed & Changed.Axes) != 0)
            {
                for (var i = 0; i < AllAxes.Length; i++) writer.Write(f.GetAxis(i));
            }
            if ((changed & Changed.Pointer) != 0)
            {
                writer.Write(f.PointerHeld);
                writer.Write(f.Pointer.X);
                writer.Write(f.Pointer.Y);
            }
            if ((changed & Changed.Typed) != 0) writer.Write(f.Typed);
            if ((changed & Changed.Screen) != 0)
            {
                writer.Write(f.Width);
                writer.Write(f.Height);
            }
            previous = f;
        }
    }

    /// <summary>
    /// Reads a tape written by <see cref="WriteTo"/>. A value that cannot be right (a frame count beyond
    /// <see cref="MaxFrames"/>, a key that does not exist, a screen size out of range) is an <see cref="InvalidDataException"/>.
    /// </summary>
    public static InputTape ReadFrom(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var count = reader.ReadInt32();
        if (count < 0 || count > MaxFrames) throw new InvalidDataException($"it claims {count} frames (at most {MaxFrames})");
        var tape = new InputTape();
        var f = Frame.Initial;
        var keyMask1 = AllKeys.Length >= 128 ? ulong.MaxValue : (1UL << (AllKeys.Length - 64)) - 1;
        for (var n = 0; n < count; n++)
        {
            var changed = (Changed)reader.ReadByte();
            if ((changed & Changed.Keys) != 0)
            {
                f.Keys0 = reader.ReadUInt64();
                f.Keys1 = reader.ReadUInt64();
                if ((f.Keys1 & ~keyMask1) != 0) throw new InvalidDataException($"frame {n} holds a key that does not exist");
            }
            if ((changed & Changed.Buttons) != 0)
            {
                f.Buttons = reader.ReadUInt16();
                if (f.Buttons >> AllButtons.Length != 0) throw new InvalidDataException($"frame {n} holds a gamepad button that does not exist");
            }
            if ((changed & Changed.Axes) != 0)
            {
                for (var i = 0; i < AllAxes.Length; i++)
                {
                    var v = reader.ReadSingle();
                    if (!(v >= -1f && v <= 1f)) throw new InvalidDataException($"frame {n} has a gamepad axis at {v} (must be -1 to 1)");
                    f.SetAxis(i, v);
                }
            }
            if ((changed & Changed.Pointer) != 0)
            {
                f.PointerHeld = reader.ReadBoolean();
                f.Pointer = new Vector2(reader.ReadSingle(), reader.ReadSingle());
                if (!float.IsFinite(f.Pointer.X) || !float.IsFinite(f.Pointer.Y)) throw new InvalidDataException($"frame {n} has the pointer at no real position");
            }
            f.Typed = "";
            if ((changed & Changed.Typed) != 0)
            {
                f.Typed = reader.ReadString();
                if (f.Typed.Length > MaxTypedText) throw new InvalidDataException($"frame {n} types {f.Typed.Length} characters (at most {MaxTypedText})");
            }
            if ((changed & Changed.Screen) != 0)
            {
                f.Width = reader.ReadInt32();
                f.Height = reader.ReadInt32();
                if (f.Width is < 1 or > 16384 || f.Height is < 1 or > 16384) throw new InvalidDataException($"frame {n} has a screen of {f.Width}x{f.Height} pixels");
            }
            f.Gamepad = (changed & Changed.Gamepad) != 0;
            f.Focus = (changed & Changed.Focus) != 0;
            tape.frames.Add(f);
        }
        return tape;
    }

    /// <summary>One frame's state. Keys are bits by their place in <see cref="Key"/>, buttons by theirs in <see cref="GamepadButton"/>.</summary>
    struct Frame
    {
        public ulong Keys0, Keys1;
        public ushort Buttons;
        public float Axis0, Axis1, Axis2, Axis3, Axis4, Axis5;
        public bool PointerHeld;
        public Vector2 Pointer;
        public bool Gamepad;
        public string Typed;
        public int Width, Height;
        public bool Focus;

        /// <summary>What the decoder assumes before the first frame: nothing held, the default screen, focused.</summary>
        public static Frame Initial => new() { Typed = "", Width = 540, Height = 960, Focus = true };

        public readonly bool HasKey(int i) => i < 64 ? (Keys0 & (1UL << i)) != 0 : (Keys1 & (1UL << (i - 64))) != 0;

        public void SetKey(int i)
        {
            if (i < 64) Keys0 |= 1UL << i;
            else Keys1 |= 1UL << (i - 64);
        }

        public readonly float GetAxis(int i) => i switch { 0 => Axis0, 1 => Axis1, 2 => Axis2, 3 => Axis3, 4 => Axis4, _ => Axis5 };

        public void SetAxis(int i, float v)
        {
            switch (i)
            {
                case 0: Axis0 = v; break;
                case 1: Axis1 = v; break;
                case 2: Axis2 = v; break;
                case 3: Axis3 = v; break;
                case 4: Axis4 = v; break;
                default: Axis5 = v; break;
            }
        }

        public readonly bool SameAxes(in Frame o) =>
            Axis0 == o.Axis0 && Axis1 == o.Axis1 && Axis2 == o.Axis2 && Axis3 == o.Axis3 && Axis4 == o.Axis4 && Axis5 == o.Axis5;
    }
}

/// <summary>Passes another source's input through and appends every frame of it to a tape.</summary>
public sealed class RecordingInput(IInputSource? inner, Screen screen) : IInputSource
{
    public InputTape Tape { get; } = new();

    public void Poll(InputState input)
    {
        inner?.Poll(input);
        Tape.Capture(input, screen);
    }
}

/// <summary>Plays a tape back, one frame per poll; once it has run out, nothing is held.</summary>
public sealed class TapeInput(InputTape tape, Screen screen) : IInputSource
{
    int next;

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    /// <summary>Every frame of the tape has been played.</summary>
    public bool Finished => next >= tape.Count;

    public void Poll(InputState input)
    {
        if (next < tape.Count) tape.Apply(next++, input, screen);
        else input.ReleaseAll();
    }
}
