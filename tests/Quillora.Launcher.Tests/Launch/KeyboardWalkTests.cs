/*
 * Binds a key with key presses alone in one run of the game, then starts it again on the same data
 * folder and compares the bindings in the two reports. Report writes the walk to a press file when
 * it is given one, runs the game and returns its last output line as JSON. The order matters: the
 * second run has no presses, so a K it shows can only come from what the first one saved.
 */
using System.Text.Json;

namespace Quillora.Game.Tests.Launch;

/// <summary>A key bound on the KEYBOARD window, by keys alone, is there at the next start.</summary>
public class KeyboardWalkTests : GameProcess
{
    static readonly string[] Walk =
    {
        "# the disclaimer, then SETTINGS (under PLAY, STAGES and CHALLENGE)",
        "300:return", "320:down", "335:down", "350:down", "360:return",
        "# from TOUCH down past NORMAL to KEYBOARD",
        "400:down", "415:down", "430:return",
        "# across to MENU UP's first slot, and K for it",
        "480:right", "495:right", "510:return", "540:k",
        "# Escape gives nothing up now: it closes the window and the settings",
        "580:escape", "610:escape",
    };

    JsonElement Report(string data, int frames, string[]? walk = null)
    {
        Directory.CreateDirectory(dir);
        var args = new List<string> { "--headless", "--frames", frames.ToString(), "--report", "--data-dir", Path.Combine(dir, data) };
        if (walk != null)
        {
            var file = Path.Combine(dir, "keys.txt");
            File.WriteAllLines(file, walk);
            args.AddRange(new[] { "--press-file", file });
        }
        var (code, stdout, err) = Game(args.ToArray());
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        return json.RootElement.Clone();
    }

    /// <summary>
    /// Keeps the report's order, since a key's place in the list is its slot.
    /// </summary>
    static string[] Keys(JsonElement report, string action) =>
        report.GetProperty("bindings").GetProperty(action).EnumerateArray().Select(k => k.GetString()!).ToArray();

    [Fact]
    public void A_key_bound_by_keys_alone_is_kept_and_comes_back_at_the_next_start()
    {
        // The last press is on frame 610, which leaves 30 frames for the windows to close before
        // the report.
        var walked = Report("a", 640, Walk);
        Assert.Equal(new[] { "k", "w" }, Keys(walked, "menuup"));
        Assert.Equal(0, walked.GetProperty("windowsOpen").GetInt32());

        var again = Report("a", 260);
        Assert.Equal(new[] { "k", "w" }, Keys(again, "menuup"));
        // An action the walk did not touch keeps both its keys.
        Assert.Equal(new[] { "left", "a" }, Keys(again, "steerleft"));
        Assert.Equal("Xbox", again.GetProperty("padFamily").GetString());
    }
}
