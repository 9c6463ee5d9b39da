/*
 * Checks textures whose pixels are drawn by a callback on first read. Concurrent readers must
 * share one fill and one array, and a fill that throws must leave the texture unmade so that a
 * later read can try again.
 */
namespace Quillora.Platform.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public async Task A_texture_drawn_on_first_need_is_drawn_once_for_every_thread_that_asks()
    {
        int fills = 0;
        using var inFill = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var tex = new Texture("late", 8, 4, px =>
        {
            Interlocked.Increment(ref fills);
            inFill.Set();
            // Hold the fill open so the other readers arrive while it runs.
            release.Wait();
            for (int i = 0; i < px.Length; i++) px[i] = (byte)i;
        });
        Assert.False(tex.made);
        Assert.Equal(1, tex.version);

        var first = Task.Run(() => tex.pixels);
        // Waits until the fill is running, so the six later readers are certain to find it
        // unfinished.
        inFill.Wait();
        var others = Enumerable.Range(0, 6).Select(_ => Task.Run(() => tex.pixels)).ToArray();
        // Gives the others time to start and block. None may return while the fill is held open,
        // or it would see unfinished pixels.
        Thread.Sleep(50);
        Assert.All(others, t => Assert.False(t.IsCompleted));
        release.Set();

        var pixels = await first;
        Assert.All(await Task.WhenAll(others), p => Assert.Same(pixels, p));
        Assert.Equal(1, fills);
        Assert.True(tex.made);
        // Its content was settled from the start: drawing it is not a change to upload again.
        Assert.Equal(1, tex.version);
        Assert.Equal(8 * 4 * 4, pixels.Length);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4 }, pixels[..5]);
        // Four bytes per pixel put the second pixel at bytes 4 to 7, which the fill set to their
        // own index.
        Assert.Equal(Color.FromBytes(4, 5, 6, 7), tex.GetPixel(1, 0));
    }

    [Fact]
    public void A_fill_that_fails_reaches_the_reader_and_leaves_nothing_half_drawn()
    {
        int calls = 0;
        var tex = new Texture("flaky", 2, 2, px =>
        {
            px[0] = 9;
            if (++calls == 1) throw new InvalidOperationException("first try fails");
            px[1] = 7;
        });
        Assert.Throws<InvalidOperationException>(() => tex.pixels);
        Assert.False(tex.made);
        // The second read runs the fill again from the start: 9 and 7 are written and the third
        // byte stays 0.
        Assert.Equal(new byte[] { 9, 7, 0 }, tex.pixels[..3]);
        Assert.Equal(2, calls);
    }
}
