using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// Finds out, before the game's window opens, whether OpenGL 3.3 can be had. The window library
/// asks for 3.3 and, given less (an old driver, a virtual machine, remote desktop, a Wine server
/// without a display), crashes inside its own start rather than failing. So a child process of
/// the same program opens a hidden window first and tells, line by line, what the driver said;
/// if that child dies, only it does, and the game can say why in words.
/// </summary>
public sealed class GraphicsProbe
{
    /// <summary>The argument that makes the program the probe's child, and nothing else.</summary>
    public const string ChildArgument = "--graphics-probe";
    /// <summary>Set (to anything) in the environment, a refusal is said on standard error and in the log only, with no message box.</summary>
    public const string NoDialogVariable = "QUILLORA_NO_DIALOG";
    public const int NeedMajor = 3, NeedMinor = 3;
    /// <summary>A probe that takes longer than this is left behind and the window is tried anyway.</summary>
    public static TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly Process? child;
    readonly List<string> lines = new();
    readonly string? startProblem;

    GraphicsProbe()
    {
        var psi = ThisProgram();
        psi.ArgumentList.Add(ChildArgument);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        try
        {
            child = Process.Start(psi);
            if (child == null) { startProblem = "the check could not be started"; return; }
            child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            startProblem = e.Message;
        }
    }

    /// <summary>Starts the check; it runs while the game gets the rest of its start done.</summary>
    public static GraphicsProbe Start() => new();

    /// <summary>This program, started again: through the dotnet host when that is how it runs.</summary>
    static ProcessStartInfo ThisProgram()
    {
        string? exe = Environment.ProcessPath;
        if (exe == null || Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            var psi = new ProcessStartInfo(exe ?? "dotnet");
            psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            return psi;
        }
        return new ProcessStartInfo(exe);
    }

    /// <summary>What the driver was found to be, and why the game cannot use it (null when it can); <paramref name="tooOld"/> when it named a version below the one needed.</summary>
    public readonly record struct Finding(string found, string? problem, bool tooOld = false);

    /// <summary>Waits for the check's answer. A check that could not run, or ran out of time, lets the window be tried.</summary>
    public Finding Wait()
    {
        if (child == null) return new Finding($"no answer ({startProblem})", null);
        if (!child.WaitForExit(Patience))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
            return new Finding($"no answer in {Patience.TotalSeconds:0} s", null);
        }
        child.WaitForExit();
        string[] said;
        lock (lines) said = lines.ToArray();
        var finding = Judge(said, child.ExitCode);
        child.Dispose();
        return finding;
    }

    static readonly Regex VersionLine = new(@"^\s*>\s*Version:\s*(.*)$", RegexOptions.CultureInvariant);
    static readonly Regex RendererLine = new(@"^\s*>\s*Renderer:\s*(.*)$", RegexOptions.CultureInvariant);
    static readonly Regex Number = new(@"(\d+)\.(\d+)", RegexOptions.CultureInvariant);

    /// <summary>Reads what the child said and how it ended: the driver's version, its renderer, and the library's errors.</summary>
    public static Finding Judge(IReadOnlyList<string> said, int exitCode)
    {
        string? version = null, renderer = null, error = null;
        bool ready = false;
        foreach (var line in said)
        {
            if (line == "ready") { ready = true; continue; }
            if (!line.StartsWith("log ", StringComparison.Ordinal)) continue;
            string text = line[4..];
            if (VersionLine.Match(text) is { Success: true } v) version = v.Groups[1].Value.Trim();
            else if (RendererLine.Match(text) is { Success: true } r) renderer = r.Groups[1].Value.Trim();
            else if (error == null && (text.Contains("GLFW: Error", StringComparison.Ordinal) || text.Contains("Failed", StringComparison.Ordinal))) error = text.Trim();
        }
        string found = version == null ? "no OpenGL version" : "OpenGL " + version + (renderer != null ? " on " + renderer : "");
        if (version != null && Number.Match(version) is { Success: true } n
            && (int.Parse(n.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(n.Groups[2].Value, CultureInfo.InvariantCulture)) is var (major, minor)
            && (major < NeedMajor || (major == NeedMajor && minor < NeedMinor)))
            return new Finding(found, $"found {found}", tooOld: true);
        if (ready && exitCode == 0) return new Finding(found, null);
        string window = exitCode == 0 ? "a test window could not be opened" : $"a test window crashed ({HowItEnded(exitCode)})";
        string problem = version != null ? $"found {found}, but {window}"
            : error != null && NoContext(error) ? $"the driver gave no OpenGL {NeedMajor}.{NeedMinor} context ({error}) and {window}"
            : error != null ? $"the window system gave no test window ({error}) and {window}"
            : $"{window} before the driver named its OpenGL version";
        return new Finding(found, problem);
    }

    /// <summary>The library's words for a context of the version asked for not being there (GLFW's API and version unavailable).</summary>
    static bool NoContext(string error) =>
        error.Contains("context", StringComparison.OrdinalIgnoreCase) || error.Contains("65542", StringComparison.Ordinal) || error.Contains("65543", StringComparison.Ordinal);

    /// <summary>A crash's exit status in the system's own terms.</summary>
    static string HowItEnded(int code)
    {
        if (OperatingSystem.IsWindows() || code < 0) return $"exception 0x{code:X8}";
        return code > 128 && code < 160 ? $"signal {code - 128}" : $"exit code {code}";
    }

    /// <summary>The one line said when the game cannot have its graphics.</summary>
    public static string Message(string problem) =>
        $"Quillora needs OpenGL {NeedMajor}.{NeedMinor} or newer and cannot start: {problem}. Update the graphics driver, or turn on 3D acceleration in a virtual machine or remote desktop.";

    /// <summary>Says the refusal where a player who started the game from a menu sees it: a message box, where one can be shown.</summary>
    public static void ShowDialog(string message)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(NoDialogVariable))) return;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                MessageBoxW(IntPtr.Zero, message, "Quillora", 0x10);
                return;
            }
            ProcessStartInfo psi;
            if (OperatingSystem.IsMacOS())
            {
                psi = new ProcessStartInfo("osascript");
                foreach (var a in new[] { "-e", "on run argv", "-e", "display alert \"Quillora\" message (item 1 of argv) as critical", "-e", "end run", message })
                    psi.ArgumentList.Add(a);
            }
            else
            {
                // Only on a desktop, and only with a dialog tool there; the line on standard error is said either way.
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
                string? tool = new[] { "zenity", "kdialog" }.FirstOrDefault(OnPath);
                if (tool == null) return;
                psi = new ProcessStartInfo(tool);
                foreach (var a in tool == "zenity" ? new[] { "--error", "--no-markup", "--title=Quillora", "--text=" + message } : new[] { "--title", "Quillora", "--error", message })
                    psi.ArgumentList.Add(a);
            }
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            // Left on screen after the game has gone; nothing waits on it.
            using var box = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            // A box that cannot be shown leaves the line on standard error and in the log.
        }
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    /// <summary>
    /// The child: opens a hidden window of the smallest size, passing every line the library
    /// says on at once (it may crash the next moment), then "ready" once the window stands.
    /// </summary>
    public static int Child()
    {
        unsafe { Raylib.SetTraceLogCallback(&ChildLog); }
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "Quillora graphics check");
        if (!Raylib.IsWindowReady()) return 1;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static unsafe void ChildLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            Console.Out.WriteLine("log " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args).ReplaceLineEndings(" "));
            Console.Out.Flush();
        }
        catch (Exception) { } // an exception must never unwind into native code
    }
}
