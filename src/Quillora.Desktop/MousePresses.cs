using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// Counts the mouse's presses as the window arrives at them. The library keeps only whether a
/// button is down when a frame polls, so a click pressed and released between two polls (a
/// touchpad tap, a quick click on a slow frame) never shows. Its windowing layer's button
/// callback is wrapped: every press is counted, then handed on as before.
/// </summary>
public static unsafe class MousePresses
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static readonly int[] counts = new int[3];

    /// <summary>The wrap is in place: presses between two frames are counted.</summary>
    public static bool hooked { get; private set; }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) since the last call.</summary>
    public static int Take(int button)
    {
        if ((uint)button >= (uint)counts.Length) return 0;
        int c = counts[button];
        counts[button] = 0;
        return c;
    }

    /// <summary>Wraps the button callback of the window just opened; without the windowing layer's functions, nothing changes.</summary>
    public static void Hook()
    {
        if (hooked) return;
        Array.Clear(counts);
        try
        {
            if (!Find("glfwGetCurrentContext", out var current) || !Find("glfwSetMouseButtonCallback", out var set)) return;
            var window = ((delegate* unmanaged[Cdecl]<IntPtr>)current)();
            if (window == IntPtr.Zero) return;
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)set;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            hooked = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("quick clicks may be missed: " + e.Message);
        }
        if (!hooked) Log.Info("quick clicks may be missed: the window library's button callback cannot be reached");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        const int Press = 1;
        if (action == Press && (uint)button < (uint)counts.Length) counts[button]++;
        var next = previous;
        if (next != null) next(window, button, action, mods);
    }

    /// <summary>A function of the library's windowing layer: exported, or (on Linux) found in the library file's own symbol table.</summary>
    static bool Find(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        if (NativeLibrary.TryGetExport(lib, name, out address)) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(lib, "InitWindow", out var known)) return false;
        var file = LibraryFile(known);
        if (file == null) return false;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(file), name, "InitWindow", "CloseWindow");
        if (!symbols.TryGetValue(name, out var wanted) || !symbols.TryGetValue("InitWindow", out var init) || !symbols.TryGetValue("CloseWindow", out var close)) return false;
        if (!NativeLibrary.TryGetExport(lib, "CloseWindow", out var closeAt)) return false;
        // Two exports must agree on where the file was loaded, or the table is not this library's.
        long loadedAt = (long)known - (long)init;
        if ((long)closeAt - (long)close != loadedAt) return false;
        address = (IntPtr)(loadedAt + (long)wanted);
        return true;
    }

    /// <summary>The file a loaded address belongs to, from the process's own map.</summary>
    static string? LibraryFile(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong from)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong to)) continue;
            if (at < from || at >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Defined functions of a 64-bit little-endian ELF file's symbol table, by name.</summary>
public static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var f = elf.AsSpan();
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]), shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > f.Length) return found;
        const uint SymbolTable = 2;
        for (int i = 0; i < shnum; i++)
        {
            var sh = f.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || off < 0 || off + size > f.Length || link >= shnum) continue;
            var strSh = f.Slice((int)(shoff + (long)link * shentsize), 64);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]), strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff < 0 || strOff + strSize > f.Length) continue;
            var strings = f.Slice((int)strOff, (int)strSize);
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                var sym = f.Slice((int)s, 24);
                const int Function = 2;
                if ((sym[4] & 0xf) != Function || BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]) == 0) continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                foreach (var wanted in names)
                    if (name.Length == wanted.Length && System.Text.Encoding.ASCII.GetString(name) == wanted)
                        found[wanted] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
