using System.Diagnostics;

namespace Quillora.Game.Tests.Launch;

/// <summary>The built game run as its own process, and a data folder of its own for each test.</summary>
public abstract class GameProcess : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    internal static (int code, string stdout, string stderr) Game(params string[] args) => Game(null, 120_000, args);

    internal static (int code, string stdout, string stderr) Game(IReadOnlyDictionary<string, string>? env, params string[] args) => Game(env, 120_000, args);

    /// <param name="env">Variables set for the game alone (where its folders are, for example).</param>
    /// <param name="timeoutMs">A run past this is killed and fails the test.</param>
    internal static (int code, string stdout, string stderr) Game(IReadOnlyDictionary<string, string>? env, int timeoutMs, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillora.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A game left running: its output is read as it comes, so it never blocks on a full pipe.</summary>
    internal static Process Start(params string[] args) =>
        ChildProcess.StartDraining(Path.Combine(AppContext.BaseDirectory, "Quillora.dll"), args);
}
