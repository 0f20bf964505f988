using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Engine;

/// <summary>
/// Key and mouse button events of the raylib window one by one, in the order they came. raylib
/// keeps only the state at the end of each poll, so a press and release that arrive in one poll
/// vanish; it exports no way to see the events. Its window library does report every event, and
/// its callback setters are in the symbol table of the raylib shared library that ships for Linux:
/// we find them there and put our callbacks in front of raylib's, which still run after ours.
/// Where that is impossible (another system, a stripped library) <see cref="TryInstall"/> says so
/// and the caller samples the state as before.
/// </summary>
internal static unsafe class WindowEvents
{
    private const int Release = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> nextKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> nextMouse;
    private static IntPtr window;
    private static bool installed;
    // Filled inside raylib's poll, on the main thread, and emptied at the start of the next frame.
    private static (ButtonSource source, int index, bool press)[] queued = new (ButtonSource, int, bool)[64];
    private static int queuedCount;
    private static KeyCode[] keys = [];

    /// <summary>Starts delivering; <paramref name="keyCodes"/> maps raylib's key numbers to ours.</summary>
    public static bool TryInstall(KeyCode[] keyCodes, out string why)
    {
        why = "";
        keys = keyCodes;
        queuedCount = 0;
        if (installed)
            return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "only on Linux";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
            {
                why = "the raylib library is not loaded";
                return false;
            }
            var names = new[] { "InitWindow", "GetWindowHandle", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback" };
            if (!NativeLibrary.TryGetExport(library, names[0], out var initWindow) || !NativeLibrary.TryGetExport(library, names[1], out var windowHandle))
            {
                why = "raylib exports no InitWindow";
                return false;
            }
            var path = MappedFile(initWindow);
            if (path == null)
            {
                why = "the raylib library file was not found";
                return false;
            }
            var values = ElfSymbols.Find(File.ReadAllBytes(path), names);
            if (values == null)
            {
                why = "the raylib library has no symbol table";
                return false;
            }
            long bias = (long)initWindow - (long)values[0];
            // Two exported functions where the table says they are: the table belongs to this copy.
            if ((long)values[1] + bias != (long)windowHandle)
            {
                why = "the raylib symbol table does not match the loaded library";
                return false;
            }
            var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(IntPtr)((long)values[2] + bias);
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(IntPtr)((long)values[3] + bias);
            var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(IntPtr)((long)values[4] + bias);
            window = getContext();
            if (window == IntPtr.Zero)
            {
                why = "no window is open";
                return false;
            }
            nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            nextMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouse(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
            installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Hands the events since the last call to the frame's queue, in order.</summary>
    public static void Drain(ButtonTransitions into)
    {
        for (int i = 0; i < queuedCount; i++)
            into.Add(queued[i].source, queued[i].index, queued[i].press);
        queuedCount = 0;
    }

    /// <summary>The window is closing: the callbacks stay raylib's own until the window is gone, but record nothing.</summary>
    public static void Detach()
    {
        installed = false;
        window = IntPtr.Zero;
        keys = [];
        queuedCount = 0;
    }

    private static void Queue(ButtonSource source, int index, bool press)
    {
        if (queuedCount == queued.Length)
        {
            // A frame that long already lost its place; the newest events matter less than the order of the rest.
            if (queued.Length >= 4096)
                return;
            Array.Resize(ref queued, queued.Length * 2);
        }
        queued[queuedCount++] = (source, index, press);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr w, int key, int scancode, int action, int mods)
    {
        // Repeats are not transitions.
        if (installed && action is Press or Release && (uint)key < (uint)keys.Length && keys[key] != KeyCode.None)
            Queue(ButtonSource.Key, (int)keys[key], action == Press);
        if (nextKey != null)
            nextKey(w, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr w, int button, int action, int mods)
    {
        if (installed && action is Press or Release)
            Queue(ButtonSource.Mouse, button, action == Press);
        if (nextMouse != null)
            nextMouse(w, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)(long)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
                continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                continue;
            if (a < start || a >= end)
                continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }
}

/// <summary>Values of named symbols in the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>One value per name in order, or null when the file is not such an ELF or lacks any of them.</summary>
    public static ulong[]? Find(byte[] elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var span = elf.AsSpan();
        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionOffset + (ulong)(sectionSize * sectionCount) > (ulong)elf.Length)
            return null;
        var found = new ulong[names.Length];
        var seen = new bool[names.Length];
        for (int s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)sectionOffset + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entry < 24 || link >= sectionCount || offset + size > (ulong)elf.Length)
                return null;
            var strings = span.Slice((int)sectionOffset + link * sectionSize, sectionSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)elf.Length)
                return null;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            for (ulong at = offset; at + 24 <= offset + size; at += entry)
            {
                var symbol = span.Slice((int)at, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (value == 0 || nameAt >= (uint)table.Length)
                    continue;
                var rest = table[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int n = 0; n < names.Length; n++)
                {
                    if (!seen[n] && name.Length == names[n].Length && System.Text.Encoding.ASCII.GetString(name) == names[n])
                    {
                        found[n] = value;
                        seen[n] = true;
                    }
                }
            }
        }
        return Array.TrueForAll(seen, x => x) ? found : null;
    }
}
