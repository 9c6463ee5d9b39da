using System.Runtime.InteropServices;

namespace Quillora;

/// <summary>
/// The Windows build opens no console of its own. Started from a console, it writes to that
/// one, so --help, --version and --report are seen there; output already redirected to a file
/// or a pipe is left as it is.
/// </summary>
static class ParentConsole
{
    const int STD_OUTPUT_HANDLE = -11, ATTACH_PARENT_PROCESS = -1;

    [DllImport("kernel32.dll")]
    static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    static extern int AttachConsole(int process);

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        // A handle there means a redirection (or a console already).
        if (GetStdHandle(STD_OUTPUT_HANDLE) is not 0 and not -1) return;
        AttachConsole(ATTACH_PARENT_PROCESS);
    }
}
