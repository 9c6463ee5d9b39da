using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// Counts the mouse's presses as the window arrives at them. The library keeps only whether a
/// button is down when a frame polls, so a click pressed and released between two polls (a
/// touchpad tap, a quick click on a slow frame) never shows. Where the library's windowing layer
/// can be reached (Linux, macOS) its button callback is wrapped; on Windows, where the library
/// hides that layer entirely, the window's own messages are read before it sees them. Either
/// way every press is counted, then handed on as before.
/// </summary>
public static unsafe class MousePresses
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setCallback;
    static IntPtr callbackWindow;
    static readonly int[] counts = new int[3];
    static readonly int[] seen = new int[3];

    /// <summary>How presses are counted: "callback", "messages", or "none" when they cannot be.</summary>
    public static string route { get; private set; } = "none";

    /// <summary>Presses between two frames are counted.</summary>
    public static bool hooked => route != "none";

    /// <summary>Presses of left, right and middle counted since the window opened (for the report).</summary>
    public static int[] Seen() => (int[])seen.Clone();

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) since the last call.</summary>
    public static int Take(int button)
    {
        if ((uint)button >= (uint)counts.Length) return 0;
        int c = counts[button];
        counts[button] = 0;
        return c;
    }

    /// <summary>A press of a button (0 left, 1 right, 2 middle); any other is ignored.</summary>
    public static void Count(int button)
    {
        if ((uint)button >= (uint)counts.Length) return;
        counts[button]++;
        seen[button]++;
    }

    /// <summary>The button (0 left, 1 right, 2 middle) a Windows window message presses, or -1.</summary>
    public static int ButtonOfMessage(uint message) => message switch
    {
        0x0201 or 0x0203 => 0, // left down, left double click
        0x0204 or 0x0206 => 1, // right
        0x0207 or 0x0209 => 2, // middle
        _ => -1,
    };

    /// <summary>Starts counting in the window just opened; where no route reaches its presses, nothing changes but a line in the log.</summary>
    public static void Hook()
    {
        if (hooked) return;
        Array.Clear(counts);
        Array.Clear(seen);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                if (WindowMessages.Hook((IntPtr)Raylib.GetWindowHandle())) route = "messages";
            }
            else if (HookCallback()) route = "callback";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("quick clicks may be missed: " + e.Message);
        }
        if (!hooked) Log.Info("quick clicks may be missed: the window's button presses cannot be reached");
    }

    /// <summary>Hands the window back as it was; called before it closes, so the next window is counted afresh.</summary>
    public static void Unhook()
    {
        if (OperatingSystem.IsWindows()) { if (route == "messages") WindowMessages.Unhook(); }
        else if (route == "callback" && setCallback != null && callbackWindow != IntPtr.Zero) setCallback(callbackWindow, (IntPtr)previous);
        previous = null;
        callbackWindow = IntPtr.Zero;
        route = "none";
    }

    static bool HookCallback()
    {
        if (!Find("glfwGetCurrentContext", out var current) || !Find("glfwSetMouseButtonCallback", out var set)) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)current)();
        if (window == IntPtr.Zero) return false;
        setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)set;
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        callbackWindow = window;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        const int Press = 1;
        if (action == Press) Count(button);
        var next = previous;
        if (next != null) next(window, button, action, mods);
    }

    /// <summary>A function of the library's windowing layer: exported, or (Linux, macOS) found in the library file's own symbol table.</summary>
    static bool Find(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        if (NativeLibrary.TryGetExport(lib, name, out address)) return true;
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var known)) return false;
        Dictionary<string, ulong> symbols;
        if (OperatingSystem.IsLinux())
        {
            var file = LibraryFile(known);
            if (file == null) return false;
            symbols = ElfSymbols.Read(File.ReadAllBytes(file), name, "InitWindow", "CloseWindow");
        }
        else if (OperatingSystem.IsMacOS())
        {
            var file = MacLibraryFile(known);
            if (file == null) return false;
            symbols = MachOSymbols.Read(File.ReadAllBytes(file), name, "InitWindow", "CloseWindow");
        }
        else return false;
        if (!symbols.TryGetValue(name, out var wanted) || !symbols.TryGetValue("InitWindow", out var init) || !symbols.TryGetValue("CloseWindow", out var close)) return false;
        if (!NativeLibrary.TryGetExport(lib, "CloseWindow", out var closeAt)) return false;
        // Two exports must agree on where the file was loaded, or the table is not this library's.
        long loadedAt = (long)known - (long)init;
        if ((long)closeAt - (long)close != loadedAt) return false;
        address = (IntPtr)(loadedAt + (long)wanted);
        return true;
    }

    /// <summary>The file a loaded address belongs to, from the process's own map.</summary>
    [SupportedOSPlatform("linux")]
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

    /// <summary>The file a loaded address belongs to, as the system's loader tells it.</summary>
    [SupportedOSPlatform("macos")]
    static string? MacLibraryFile(IntPtr address)
    {
        // The system library is loaded in every process; its own file is the second place to ask.
        if (!NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "dladdr", out var dladdr)
            && !(NativeLibrary.TryLoad("/usr/lib/libSystem.B.dylib", out var system) && NativeLibrary.TryGetExport(system, "dladdr", out dladdr))) return null;
        // Dl_info: file name, file base, symbol name, symbol address.
        var info = stackalloc IntPtr[4];
        if (((delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, int>)dladdr)(address, info) == 0 || info[0] == IntPtr.Zero) return null;
        return Marshal.PtrToStringUTF8(info[0]);
    }
}

/// <summary>
/// Windows: the game window's procedure is wrapped, so each button-down message is counted before
/// the library's own procedure turns it into a state that a quick release wipes out.
/// </summary>
[SupportedOSPlatform("windows")]
static unsafe class WindowMessages
{
    const int WindowProcedure = -4;
    static IntPtr window, previous, user32;
    static delegate* unmanaged[Stdcall]<IntPtr, int, IntPtr, IntPtr> setLong;
    static delegate* unmanaged[Stdcall]<IntPtr, int, IntPtr> getLong;
    static delegate* unmanaged[Stdcall]<IntPtr, IntPtr, uint, nuint, nint, nint> callPrevious;

    static IntPtr Ours => (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, nuint, nint, nint>)&Procedure;

    public static bool Hook(IntPtr hwnd)
    {
        if (hwnd == IntPtr.Zero) return false;
        if (user32 == IntPtr.Zero) user32 = NativeLibrary.Load("user32.dll");
        // 32-bit Windows names the pointer-sized calls without "Ptr".
        setLong = (delegate* unmanaged[Stdcall]<IntPtr, int, IntPtr, IntPtr>)(NativeLibrary.TryGetExport(user32, "SetWindowLongPtrW", out var s) ? s : NativeLibrary.GetExport(user32, "SetWindowLongW"));
        getLong = (delegate* unmanaged[Stdcall]<IntPtr, int, IntPtr>)(NativeLibrary.TryGetExport(user32, "GetWindowLongPtrW", out var g) ? g : NativeLibrary.GetExport(user32, "GetWindowLongW"));
        callPrevious = (delegate* unmanaged[Stdcall]<IntPtr, IntPtr, uint, nuint, nint, nint>)NativeLibrary.GetExport(user32, "CallWindowProcW");
        var before = getLong(hwnd, WindowProcedure);
        if (before == IntPtr.Zero) return false;
        // Set before the swap: a message may arrive the moment the new procedure is in place.
        previous = before;
        window = hwnd;
        if (setLong(hwnd, WindowProcedure, Ours) == IntPtr.Zero) { window = IntPtr.Zero; return false; }
        return true;
    }

    public static void Unhook()
    {
        // Only while ours is still the window's procedure: another wrap put on after would be cut out.
        if (window != IntPtr.Zero && getLong(window, WindowProcedure) == Ours) setLong(window, WindowProcedure, previous);
        window = IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    static nint Procedure(IntPtr hwnd, uint message, nuint wParam, nint lParam)
    {
        MousePresses.Count(MousePresses.ButtonOfMessage(message));
        return callPrevious(previous, hwnd, message, wParam, lParam);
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

/// <summary>
/// Functions defined in a 64-bit little-endian Mach-O file's symbol table, by name without the
/// leading underscore, hidden ones included.
/// </summary>
public static class MachOSymbols
{
    public static Dictionary<string, ulong> Read(byte[] file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var f = file.AsSpan();
        const uint Magic64 = 0xfeedfacf, SymbolTable = 0x2;
        if (f.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(f) != Magic64) return found;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(f[16..]);
        long at = 32;
        for (uint c = 0; c < commands && at + 8 <= f.Length; c++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(f[(int)at..]), size = BinaryPrimitives.ReadUInt32LittleEndian(f[(int)(at + 4)..]);
            if (size < 8 || at + size > f.Length) break;
            if (cmd == SymbolTable && size >= 24)
            {
                var lc = f.Slice((int)at, 24);
                long symOff = BinaryPrimitives.ReadUInt32LittleEndian(lc[8..]), count = BinaryPrimitives.ReadUInt32LittleEndian(lc[12..]);
                long strOff = BinaryPrimitives.ReadUInt32LittleEndian(lc[16..]), strSize = BinaryPrimitives.ReadUInt32LittleEndian(lc[20..]);
                if (symOff + count * 16 > f.Length || strOff + strSize > f.Length) return found;
                var strings = f.Slice((int)strOff, (int)strSize);
                for (long i = 0; i < count; i++)
                {
                    var sym = f.Slice((int)(symOff + i * 16), 16);
                    // Debugging entries are skipped; a defined one lies in a section of the file.
                    const byte Stab = 0xe0, TypeMask = 0x0e, InSection = 0x0e;
                    if ((sym[4] & Stab) != 0 || (sym[4] & TypeMask) != InSection) continue;
                    uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    if (nameAt >= strings.Length) continue;
                    var rest = strings[(int)nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end < 1 || rest[0] != (byte)'_') continue;
                    var name = rest[1..end];
                    foreach (var wanted in names)
                        if (name.Length == wanted.Length && System.Text.Encoding.ASCII.GetString(name) == wanted)
                            found[wanted] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
            at += size;
        }
        return found;
    }
}
