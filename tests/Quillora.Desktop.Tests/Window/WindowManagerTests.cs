/*
 * Runs the game under openbox on a virtual 1280x720 screen and checks, from the JSON report it
 * prints, that the default window was shrunk and sits centred with its frame inside the work area.
 * The fact attribute looks for both tools on PATH when it is constructed and turns the test into a
 * skip if one is missing.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillora.SceneData;

namespace Quillora.Desktop.Tests.Window;

/// <summary>A test that runs the game under a real window manager on a virtual display of its own.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        foreach (var tool in new[] { "openbox", "xvfb-run" })
            if (!OnPath(tool)) { Skip = $"needs {tool} (apt-get install openbox xvfb)"; return; }
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

[Trait("Category", "Window")]
public sealed class WindowManagerTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-wm-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowManagerFact]
    public void TheDefaultWindowShrunkToASmallScreenKeepsItsWholeFrameAndTitleBarOnScreenCentred()
    {
        // A 1280x720 screen: the default window does not fit with a frame round it.
        string script = $"openbox >/dev/null 2>&1 & sleep 1.5; exec dotnet '{WindowProcess.GamePath}' --scene {WindowTestScene.Name} --frames 150 --report --data-dir '{dir}'";
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a flag lets xvfb-run pick a free display number, so displays already running do not
        // clash with this one.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. A full pipe would block its writes and
        // WaitForExit would run into the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors.Result}");
        using var json = JsonDocument.Parse(output.Result.TrimEnd().Split('\n')[^1]);
        var r = json.RootElement;
        int w = r.GetProperty("width").GetInt32(), h = r.GetProperty("height").GetInt32();
        int x = r.GetProperty("windowX").GetInt32(), y = r.GetProperty("windowY").GetInt32();
        int ax = r.GetProperty("workAreaX").GetInt32(), ay = r.GetProperty("workAreaY").GetInt32();
        int aw = r.GetProperty("workAreaWidth").GetInt32(), ah = r.GetProperty("workAreaHeight").GetInt32();
        Assert.True(w < 1280 && h < 720, $"the window was not shrunk: {w}x{h}");
        var f = r.GetProperty("windowFrame").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // Gaps between the frame's outer edges and the work area; a negative one means the frame
        // sticks out. The frame widths come as left, top, right, bottom: with x = 40, a left
        // border of 1 and a work area starting at 0, left is 39.
        int left = x - f[0] - ax, top = y - f[1] - ay, right = ax + aw - (x + w + f[2]), bottom = ay + ah - (y + h + f[3]);
        Assert.True(f[1] > 0, "no title bar was drawn");
        Assert.True(left >= 0 && top >= 0 && right >= 0 && bottom >= 0, $"the frame leaves the work area: {left} {top} {right} {bottom}");
        // One pixel of difference is allowed because an odd remainder cannot be halved: 41 spare
        // pixels split into 20 and 21.
        Assert.InRange(left - right, -1, 1);
        Assert.InRange(top - bottom, -1, 1);
    }
}
