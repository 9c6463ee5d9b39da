using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// The sound library prints a screenful to standard error for every device it probes and
/// cannot open (a machine with no sound card); one line in our log says the same.
/// </summary>
static class AlsaQuiet
{
    static bool done;

    public static unsafe void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The library stays loaded: the handler must outlive this call.
        var setHandler = (delegate* unmanaged<IntPtr, int>)set;
        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Silent);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Silent(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
