/*
 * Plays level 1 twice on autopilot with the same seed and data folder: the first win has no ghost
 * to show and leaves a file, which the second run picks up.
 */
using System.Text.Json;

namespace Quillora.Game.Tests.Launch;

public class GhostProcessTests : GameProcess
{
    [Fact]
    public void Two_won_runs_of_level_1_in_one_data_folder_leave_a_ghost_and_the_second_shows_it()
    {
        JsonElement Won()
        {
            var (code, stdout, err) = Game("--headless", "--scene", "Level1", "--level", "1", "--autopilot", "--seed", "1", "--data-dir", dir, "--report");
            Assert.True(code == 0, err);
            using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
            var r = json.RootElement.Clone();
            Assert.Equal("won", r.GetProperty("state").GetString());
            return r;
        }

        var first = Won();
        Assert.False(first.GetProperty("ghostShown").GetBoolean());
        // Samples times 2 must reach distToEnd less 2: for a distance of 300, 149 samples pass
        // (298) and 148 fail (296).
        Assert.True(first.GetProperty("ghostSamples").GetInt32() * 2f >= first.GetProperty("distToEnd").GetSingle() - 2f);
        string ghost = Assert.Single(Directory.GetFiles(dir, "ghost-*"));
        Assert.Equal("ghost-Level1-01.ghost", Path.GetFileName(ghost));
        Assert.InRange(new FileInfo(ghost).Length, 1, 64 * 1024);

        var second = Won();
        Assert.True(second.GetProperty("ghostShown").GetBoolean());
        Assert.True(second.GetProperty("ghostSamples").GetInt32() > 0);
        // The second win must not add another file beside the first.
        Assert.Single(Directory.GetFiles(dir, "ghost-*"));
    }
}
