/*
 * Starts the game once for each gallery state that needs no window, at three awkward sizes, and
 * gathers exit failures, unreached states and reported layout problems. Nothing is asserted until
 * the runs are over, so one failure lists the trouble of all the states together.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Quillora.Gallery;

namespace Quillora.Game.Tests.Launch;

/// <summary>Every screen state the gallery reaches by the game's own steps, laid out at the awkward window shapes.</summary>
public class GalleryFitTests : GameProcess
{
    [Theory]
    [InlineData("640x360")]
    [InlineData("1600x500")]
    [InlineData("700x900")]
    public void Every_state_the_gallery_reaches_headless_fits_the_window(string size)
    {
        var states = GalleryStates.All.Where(s => !s.needsWindow).ToList();
        // Two workers add to this at once, which a plain List would not stand.
        var problems = new ConcurrentBag<string>();
        Parallel.ForEach(states, new ParallelOptions { MaxDegreeOfParallelism = 2 }, state =>
        {
            // A folder per state keeps games running side by side out of each other's store.
            var (code, stdout, err) = Game("--headless", "--gallery", state.name, "--size", size, "--data-dir", Path.Combine(dir, state.name), "--report");
            if (code != 0) { problems.Add($"{state.name}: exit {code}: {err}"); return; }
            using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
            var r = json.RootElement;
            if (!r.GetProperty("galleryReached").GetBoolean()) { problems.Add(state.name + ": not reached"); return; }
            foreach (var p in r.GetProperty("layoutProblems").EnumerateArray()) problems.Add(state.name + ": " + p.GetString());
        });
        // The bag has no fixed order, so sorting keeps the message stable.
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p)));
    }
}
