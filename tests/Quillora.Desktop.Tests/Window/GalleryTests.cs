using System.Text.Json;
using Quillora.Gallery;

namespace Quillora.Desktop.Tests;

/// <summary>Every screen of the gallery, reached by the game's own steps and drawn in the window.</summary>
[Trait("Category", "Window")]
public sealed class GalleryTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-gallery-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> States => new(GalleryStates.All.Select(s => s.name));

    [WindowTheory]
    [MemberData(nameof(States))]
    public void Every_state_is_reached_and_drawn_as_a_real_frame(string name)
    {
        string shot = Path.Combine(dir, name + ".png");
        var r = WindowProcess.Run(new[] { "--gallery", name, "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--report" },
            program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        Assert.Equal(name, report.GetProperty("gallery").GetString());
        Assert.True(report.GetProperty("galleryReached").GetBoolean(), r.stderr);

        var problems = report.GetProperty("layoutProblems").EnumerateArray().Select(p => p.GetString()).ToList();
        Assert.True(problems.Count == 0, $"{name}: {string.Join("; ", problems)}");

        var png = Png.Read(shot);
        // The default window, or less where a window manager's frame must fit round it on a small screen.
        var window = (report.GetProperty("width").GetInt32(), report.GetProperty("height").GetInt32());
        Assert.Equal(window, (png.width, png.height));
        Assert.True(window.Item1 <= 1280 && Math.Abs(window.Item1 / (float)window.Item2 - 16f / 9f) < 0.02f, $"{name}: a {window} window");
        // A blank or cleared frame has a colour or two; the plainest screen (an ad) has hundreds.
        Assert.True(png.DistinctColours() > 100, $"{name}: the picture is nearly one flat colour ({png.DistinctColours()} colours)");
    }
}
