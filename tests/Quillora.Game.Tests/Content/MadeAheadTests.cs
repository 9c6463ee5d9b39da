
/*
 * Checks that content made ahead on workers equals content made on the spot, and that simultaneous
 * requests end up sharing one object. Tube pixels are compared with a render done directly in the
 * test, while sounds and music are compared by reference, so a second copy fails even when its
 * data match.
 */
namespace Quillora.Game.Tests.Content;

/// <summary>Content made on workers, or when first needed, is exactly what one thread makes straight away.</summary>
public class MadeAheadTests
{
    [Fact]
    public async Task Tubes_drawn_on_workers_and_readers_at_once_match_a_tube_drawn_alone()
    {
        var tubes = Enumerable.Range(0, Textures.TubeLooks).Select(Textures.Tube).ToArray();
        foreach (var t in tubes) ContentWarmup.Ahead(t);
        // Two readers per tube compete with the workers. WhenAll returns results in task order, so
        // tube 2's pair sits at 4 and 5.
        var read = await Task.WhenAll(tubes.SelectMany(t => new[] { Task.Run(() => t.pixels), Task.Run(() => t.pixels) }));
        for (int level = 0; level < tubes.Length; level++)
        {
            var alone = Textures.RenderTube(level);
            Assert.Same(read[2 * level], read[2 * level + 1]);
            Assert.True(alone.pixels.AsSpan().SequenceEqual(tubes[level].pixels), $"tube {level} differs");
            Assert.Equal(alone.version, tubes[level].version);
            Assert.Equal((alone.repeat, alone.smooth), (tubes[level].repeat, tubes[level].smooth));
        }
    }

    [Fact]
    public async Task A_sound_asked_for_by_many_threads_at_once_is_made_once()
    {
        var asks = await Task.WhenAll(Enumerable.Range(0, 8)
            .Select(_ => Task.Run(() => Sounds.Names.Select(Sounds.Get).ToArray())));
        for (int k = 0; k < Sounds.Names.Count; k++)
            Assert.All(asks, a => Assert.Same(asks[0][k], a[k]));
    }

    [Fact]
    public async Task The_warm_up_runs_to_the_end_without_a_fault_and_leaves_the_sounds_and_music_made()
    {
        ContentWarmup.Start(static () => Vehicles.Models);
        // The completion check below does not block, so without this wait it would race the
        // workers.
        ContentWarmup.WaitAll();
        Assert.True(MusicTrack.Ahead().IsCompletedSuccessfully);
        Assert.Same(MusicTrack.Build(), await MusicTrack.Ahead());
        Assert.Equal(Vehicles.Count, Vehicles.Models.Count);
    }
}
