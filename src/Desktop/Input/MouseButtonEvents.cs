using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nightstep.Engine;
using Raylib_cs;

namespace Nightstep.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, in order, as the window system reports them. The
/// graphics library keeps only the button's state after it has taken all waiting events, so a click whose
/// press and release arrive together (a touchpad tap, a quick click during a slow frame) leaves no trace
/// there. Its window layer does report each event to a callback; the library does not publish how to set
/// that callback, but its Linux build carries its symbol table, so <see cref="TryInstall"/> finds the setter
/// from the address of a published function, puts a recorder in front of the library's own callback and
/// hands every event on to it unchanged. Where that is not possible (another system, a stripped build) it
/// installs nothing and the window falls back to the button's state.
/// </summary>
static unsafe class MouseButtonEvents
{
    const int LeftButton = 0;
    const int Capacity = 32;

    static readonly (bool Down, Vector2 Position)[] queue = new (bool, Vector2)[Capacity];
    static int count;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> libraryCallback;

    /// <summary>Whether the recorder is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the recorder in front of the library's mouse button callback; call once, after the window is open.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var known = NativeLibrary.GetExport(lib, "InitWindow");
            if (LibraryFileAt(known) is not { } file) return false;
            var symbols = ElfSymbols.Read(file, "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols.Length != 2 || symbols[0] == 0 || symbols[1] == 0) return false;
            var setter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(known - (nint)symbols[0] + (nint)symbols[1]);
            // On Linux the library's window handle is its window layer's own window object.
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            var previous = setter(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            if (previous == IntPtr.Zero)
            {
                // Not the callback this layer expected to find: put things back as they were.
                setter(window, IntPtr.Zero);
                return false;
            }
            libraryCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException or ArgumentException)
        {
            Log.Debug("Mouse buttons are read from their state only: " + ex.Message);
            return false;
        }
    }

    /// <summary>Hands the presses (true) and releases recorded since the last call to <paramref name="take"/>, oldest first.</summary>
    public static void Drain(Action<bool, Vector2> take)
    {
        for (var i = 0; i < count; i++) take(queue[i].Down, queue[i].Position);
        count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        libraryCallback(window, button, action, mods);
        if (button != LeftButton || action > 1 || count >= Capacity) return;
        queue[count++] = (action == 1, Raylib.GetMousePosition());
    }

    // The file mapped at an address of this process (from the process's own map of its memory).
    static string? LibraryFileAt(IntPtr address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            var from = Convert.ToUInt64(line[..dash], 16);
            var to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < from || at >= to) continue;
            var slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}

/// <summary>Values of named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
static class ElfSymbols
{
    const int SymbolTable = 2;

    /// <summary>The value of each name, in order (0 for a name that is not there); an empty result when the file has no symbol table.</summary>
    public static ulong[] Read(string path, params string[] names)
    {
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new FormatException($"{path} is not a 64-bit little-endian ELF file.");
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        var values = new ulong[names.Length];
        for (var s = 0; s < sectionCount; s++)
        {
            var header = elf.AsSpan(sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = elf.AsSpan(sectionsAt + link * sectionSize, sectionSize);
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (var at = offset; entry > 0 && at + entry <= offset + size; at += entry)
            {
                var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(at));
                var end = Array.IndexOf(elf, (byte)0, nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(elf, nameAt, end - nameAt);
                var index = Array.IndexOf(names, name);
                if (index >= 0) values[index] = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(at + 8));
            }
            return values;
        }
        return [];
    }
}
