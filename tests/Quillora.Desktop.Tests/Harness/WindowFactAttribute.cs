using System.Diagnostics;
using System.Runtime.CompilerServices;
using Quillora.Desktop;

namespace Quillora.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerMemberName] string test = "")
    {
        if (DisplayNeeded.SkipReason() is string why) (Skip, DisplayName) = (why, DisplayNeeded.Named(test, why));
    }
}

/// <summary>A theory that needs a real window, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerMemberName] string test = "")
    {
        if (DisplayNeeded.SkipReason() is string why) (Skip, DisplayName) = (why, DisplayNeeded.Named(test, why));
    }
}

static class DisplayNeeded
{
    /// <summary>
    /// Asked once a process: attributes are built again when the tests run, and a theory seen as
    /// skipped at discovery must not then run without its data.
    /// </summary>
    public static string? SkipReason() => reason.Value;

    static readonly Lazy<string?> reason = new(() =>
        DisplayProbe.Available(out var why) ? null : "needs a display (" + why + "); run the tests under xvfb-run -a");

    /// <summary>The runner prints a skipped test's name but not its reason, so the name carries it.</summary>
    public static string Named(string test, string why) => test + " [skipped: " + why + "]";
}

/// <summary>Runs the game, or the test assembly as a window program, in a child process.</summary>
public static class WindowProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string RunnerPath => typeof(WindowRunner).Assembly.Location;

    /// <summary>The game's own program, copied beside the tests by the project reference.</summary>
    public static string GamePath => Path.Combine(Path.GetDirectoryName(RunnerPath)!, "Quillora.dll");

    /// <summary>Starts the window program and leaves it running; output is not read.</summary>
    public static Process Start(IEnumerable<string> args) => ChildProcess.StartDraining(RunnerPath, args);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000, string? program = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(program ?? RunnerPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException("the window program did not finish in time");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, outText.Result, err.Result);
    }
}
