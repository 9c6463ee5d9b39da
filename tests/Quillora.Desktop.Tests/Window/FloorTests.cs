/*
 * Runs the program with its floor benchmark and checks that the interface the floor draws matches
 * the one the game draws. Each case names a program, a scene and a size; the run leaves two
 * pictures and a JSON report. The test compares the pictures itself, then uses its own result to
 * check the difference, draw counts and timing ratios in the report.
 */
using System.Text.Json;
using Quillora.SceneData;

namespace Quillora.Desktop.Tests.Window;

/// <summary>The floor benchmark prices the picture the game draws: its interface, drawn by plain library calls, must be the game's.</summary>
[Trait("Category", "Window")]
public sealed class FloorTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-floor-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The first text only labels failures. Scene and size share one string, split at the space, so
    /// a scene name must not contain one.
    /// </summary>
    public static TheoryData<string, string, string> Interfaces() => new()
    {
        // what, the program, its scene and size
        { "the run's display, level 10 under the autopilot", "game", "Level1 1280x720" },
        { "every kind of image, own textures between the atlas's, crossed stacks", "runner", BatchProbe.Name + " 1280x720" },
        { "a clipped scrolling list at a scale with fractional edges", "runner", WindowTestScene.Name + " 1024x640" },
    };

    [WindowTheory]
    [MemberData(nameof(Interfaces))]
    public void The_floor_draws_the_interface_the_game_drew(string what, string program, string sceneAndSize)
    {
        var (scene, size) = (sceneAndSize.Split(' ')[0], sceneAndSize.Split(' ')[1]);
        // This is a prefix, not a folder: the run adds -game.png and -floor.png to it.
        string pictures = Path.Combine(dir, "check");
        var args = new List<string> { "--scene", scene, "--size", size, "--frames", "75", "--no-vsync", "--bench-floor", "--report", "--data-dir", dir };
        // Only the game is given a level and the autopilot.
        if (program == "game") args.AddRange(new[] { "--level", "10", "--autopilot" });
        var r = WindowProcess.Run(args, env: new Dictionary<string, string?> { ["QUILLORA_FLOOR_PICTURES"] = pictures },
            program: program == "game" ? WindowProcess.GamePath : null);
        Assert.True(r.exitCode == 0, $"{what}: exit {r.exitCode}: {r.stderr}");

        var game = Png.Read(pictures + "-game.png");
        var floor = Png.Read(pictures + "-floor.png");
        Assert.Equal((game.width, game.height), (floor.width, floor.height));
        // Two blank pictures would match perfectly, so the game's must first show enough colours.
        Assert.True(game.DistinctColours() > 50, $"{what}: the interface was hardly drawn");
        int worst = 0;
        for (int y = 0; y < game.height; y++)
            for (int x = 0; x < game.width; x++)
            {
                var (a, b) = (game[x, y], floor[x, y]);
                // Keeps the largest difference in any colour channel over the whole picture.
                worst = Math.Max(worst, Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))));
            }
        Assert.True(worst <= 3, $"{what}: a pixel differs by {worst}");

        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        // The benchmark's own comparison is the one made here.
        Assert.Equal(worst, report.GetProperty("floorUiDiffMax").GetInt32());
        Assert.True(report.GetProperty("floorUiDraws").GetInt32() > 10);
        // The game showed its outlined lines from their texture; the floor drew each pass.
        Assert.True(report.GetProperty("uiOutlineLines").GetInt32() > 0);
        // Each ratio must be the game's median frame time over that floor's, within one percent: 6
        // ms against 4 ms must be reported between 1.485 and 1.515.
        double frame = report.GetProperty("frameMsP50").GetDouble();
        foreach (var (ratio, floorMs) in new[] { ("floorRatioP50", "floorFrameMsP50"), ("meshFloorRatioP50", "meshFloorFrameMsP50") })
            Assert.InRange(report.GetProperty(ratio).GetDouble(), frame / report.GetProperty(floorMs).GetDouble() * 0.99, frame / report.GetProperty(floorMs).GetDouble() * 1.01);
    }
}
