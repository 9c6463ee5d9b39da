/*
 * Starts the built game with --gallery, one process a test case, and judges it by its exit code,
 * its streams and the JSON it prints as its last line under --report. Game and dir come from
 * GameProcess; xunit makes a new instance for each case, so dir is a fresh name each time and
 * Dispose deletes it. One test checks the list against GalleryStates.All, one the refusals, and
 * the rest open a state and read its report.
 */
using System.Text.Json;
using Quillora.Gallery;

namespace Quillora.Game.Tests.Launch;

public class GalleryCommandLineTests : GameProcess
{
    [Fact]
    public void The_list_names_every_state_once_with_what_it_shows()
    {
        var (code, stdout, err) = Game("--gallery", "list");
        Assert.True(code == 0, err);
        // The name ends at the first space, so a line such as "a.b  some words" gives "a.b"; the
        // limit of 2 keeps the rest whole for the check of the descriptions below.
        var names = stdout.Trim().Split('\n').Select(l => l.Split(' ', 2)[0]).ToList();
        // Sequences are compared in order, so the printed list must follow the order of
        // GalleryStates.All as well as its names.
        Assert.Equal(GalleryStates.All.Select(s => s.name), names);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(stdout.Trim().Split('\n'), l => Assert.True(l.Split(' ', 2)[1].Trim().Length > 0, "a state without its line: " + l));
    }

    [Theory]
    [InlineData("no.such.state", "no.such.state")]
    [InlineData("menu.main\u001b[31m\u200b", "menu.main\\u001b[31m\\u200b")]
    [InlineData("menu.main --scene ShopScene", "--gallery")]
    [InlineData("run.playing --level 3", "--gallery")]
    [InlineData("share.won", "window")]
    public void A_state_that_cannot_be_shown_is_refused_in_one_line_with_code_2(string args, string named)
    {
        // A row is split at its spaces, so "run.playing --level 3" arrives as three arguments
        // after --gallery.
        var (code, _, err) = Game(["--headless", "--gallery", .. args.Split(' '), "--data-dir", dir]);
        Assert.Equal(2, code);
        Assert.Contains(named, err);
        Assert.Single(err.Trim().Split('\n'));
        Assert.DoesNotContain('\u001b', err);
    }

    [Fact]
    public void A_gallery_run_without_a_data_folder_leaves_the_players_saves_alone()
    {
        // Where the player's store would be: a shop state seeds 50000 gold, which must land elsewhere.
        var (code, stdout, err) = Game(new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir }, "--headless", "--gallery", "shop.price", "--report");
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        Assert.True(json.RootElement.GetProperty("galleryReached").GetBoolean());
        // Nothing here creates dir, and listing a missing folder throws, so existence is asked
        // first. An empty folder passes too.
        Assert.False(Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Any(),
            "the gallery wrote into the player's data folder");
    }

    [Theory]
    [InlineData("menu.remap.prompt", "KelMenu", "windowsOpen", 3)]
    [InlineData("run.gameover", "Level1", "isGameOver", null)]
    public void A_state_is_reached_headless_by_the_games_own_steps(string name, string scene, string field, int? value)
    {
        var (code, stdout, err) = Game("--headless", "--gallery", name, "--data-dir", dir, "--report");
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        var r = json.RootElement;
        Assert.Equal(name, r.GetProperty("gallery").GetString());
        Assert.True(r.GetProperty("galleryReached").GetBoolean());
        Assert.Equal(scene, r.GetProperty("scene").GetString());
        // A row with a number expects that integer in the field; a null row, such as run.gameover,
        // expects the field to be true.
        if (value is int n) Assert.Equal(n, r.GetProperty(field).GetInt32());
        else Assert.True(r.GetProperty(field).GetBoolean());
    }

    [Fact]
    public void With_frames_a_state_is_held_and_a_countdown_stands_still()
    {
        // The offer counts three seconds down; fifteen seconds on it is still there.
        var (code, stdout, err) = Game("--headless", "--gallery", "run.offer", "--frames", "900", "--data-dir", dir, "--report");
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        var r = json.RootElement;
        Assert.Equal(900, r.GetProperty("frames").GetInt32());
        Assert.True(r.GetProperty("galleryReached").GetBoolean());
        Assert.Equal("WatchVideoButton", r.GetProperty("selected").GetString());
    }
}
