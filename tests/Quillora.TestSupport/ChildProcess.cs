using System.Diagnostics;

namespace Quillora.TestSupport;

/// <summary>A program of ours started under dotnet and left running.</summary>
public static class ChildProcess
{
    /// <summary>Starts it with its output read as it comes and thrown away, so it never blocks on a full pipe.</summary>
    public static Process StartDraining(string dll, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
