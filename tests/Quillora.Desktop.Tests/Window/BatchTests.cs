/*
 * Checks the batching of interface drawing at three levels. BatchOrder is tested on plain
 * rectangles for an order that saves texture changes without swapping overlapping items. UiAtlas
 * is tested for packing, edge padding and the choice of pictures it accepts. Last, the program is
 * run twice, batched and plain, and the two screenshots are compared pixel by pixel.
 */
using System.Text.Json;
using Quillora.Desktop;
using PRect = Quillora.Platform.Rect;

namespace Quillora.Desktop.Tests.Window;

[Trait("Category", "Window")]
public sealed class BatchOrderTests
{
    /// <summary>
    /// Sort writes its results into the arrays it is given, which must be as long as the input.
    /// Each entry of order carries an item's index, which Index extracts, so element k of the
    /// result is the item drawn k-th.
    /// </summary>
    static int[] Drawn(PRect[] reach, int[] texture)
    {
        var depth = new int[reach.Length];
        var order = new long[reach.Length];
        BatchOrder.Sort(reach, texture, depth, order);
        return order.Select(BatchOrder.Index).ToArray();
    }

    /// <summary>
    /// A batch starts at the first item and wherever the texture differs from the one before:
    /// textures 0, 0, 1, 0 make three.
    /// </summary>
    static int Batches(int[] drawn, int[] texture) =>
        drawn.Select((g, k) => k == 0 || texture[g] != texture[drawn[k - 1]]).Count(start => start);

    [Fact]
    public void A_hud_of_panels_and_captions_draws_as_one_run_of_pictures_then_one_run_per_font()
    {
        // A panel, two bars and an icon on it (atlas, 0), two captions in one face (1) and a number in another (2).
        var reach = new[]
        {
            new PRect(10, 10, 300, 300), new PRect(30, 40, 200, 20), new PRect(30, 100, 200, 20), new PRect(250, 40, 40, 40),
            new PRect(30, 65, 100, 25), new PRect(30, 125, 100, 25), new PRect(30, 160, 150, 60),
        };
        var texture = new[] { 0, 0, 0, 0, 1, 1, 2 };
        var drawn = Drawn(reach, texture);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, drawn);
        Assert.Equal(3, Batches(drawn, texture));
    }

    [Fact]
    public void A_picture_over_text_stays_over_it_and_unrelated_pictures_join_the_first_run()
    {
        var reach = new[] { new PRect(0, 0, 100, 100), new PRect(10, 10, 50, 20), new PRect(20, 15, 10, 10), new PRect(500, 500, 10, 10) };
        var texture = new[] { 0, 1, 0, 0 };
        var drawn = Drawn(reach, texture);
        // Item 3 touches nothing, so it can move up beside item 0. Item 2 shares their texture but
        // overlaps the caption, item 1, and so must stay after it.
        Assert.Equal(new[] { 0, 3, 1, 2 }, drawn);
    }

    [Theory]
    [InlineData(1, 40, 3)]
    [InlineData(2, 200, 5)]
    [InlineData(3, 400, 2)]
    public void Whatever_overlaps_is_drawn_in_its_own_order(int seed, int count, int textures)
    {
        // A fixed seed repeats the same rectangles on each run, so a failure can be reproduced.
        var rng = new Random(seed);
        var reach = new PRect[count];
        var texture = new int[count];
        for (int i = 0; i < count; i++)
        {
            reach[i] = new PRect(rng.Next(0, 1200), rng.Next(0, 700), rng.Next(1, 200), rng.Next(1, 120));
            texture[i] = rng.Next(textures);
        }
        var drawn = Drawn(reach, texture);
        // Each item must come out exactly once; the position table below relies on that.
        Assert.Equal(Enumerable.Range(0, count), drawn.Order());
        // Inverts the order: at[i] is the position at which item i was drawn.
        var at = new int[count];
        for (int k = 0; k < count; k++) at[drawn[k]] = k;
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                var (a, b) = (reach[i], reach[j]);
                // The comparisons are strict, so rectangles that only share an edge do not overlap
                // and may be reordered.
                bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                if (overlap) Assert.True(at[i] < at[j], $"{i} and {j} overlap and were drawn out of order");
            }
        // Sorting may never cost more batches than drawing in the given order.
        Assert.True(Batches(drawn, texture) <= Batches(Enumerable.Range(0, count).ToArray(), texture));
    }
}

[Trait("Category", "Window")]
public sealed class UiAtlasTests
{
    [Fact]
    public void Pictures_are_placed_in_rows_without_overlapping_and_refused_once_there_is_no_room()
    {
        var packer = new UiAtlas.Packer(100, 60);
        var placed = new List<PRect>();
        foreach (var (w, h) in new[] { (40, 30), (50, 20), (30, 10), (60, 25), (10, 20) })
        {
            Assert.True(packer.TryPlace(w, h, out int x, out int y), $"{w}x{h}");
            var r = new PRect(x, y, w, h);
            Assert.True(r.xMax <= 100 && r.yMax <= 60);
            Assert.DoesNotContain(placed, p => p.x < r.xMax && r.x < p.xMax && p.y < r.yMax && r.y < p.yMax);
            placed.Add(r);
        }
        // The five pictures cover 4200 of 6000 pixels, so this is refused for want of a gap wide
        // and high enough, not of area. The next two fail by themselves: one is wider than the
        // atlas, the other has no width.
        Assert.False(packer.TryPlace(50, 10, out _, out _));
        Assert.False(packer.TryPlace(101, 1, out _, out _));
        Assert.False(packer.TryPlace(0, 5, out _, out _));
    }

    [Fact]
    public void The_padding_repeats_the_edge_pixels_as_clamped_sampling_would_see_them()
    {
        // 2x2: a, b / c, d, one byte of each pixel tells them apart.
        byte[] src = { 1, 0, 0, 255, 2, 0, 0, 255, 3, 0, 0, 255, 4, 0, 0, 255 };
        // One pixel of padding on each side turns 2x2 into 4x4, at four bytes a pixel. Corners
        // repeat the nearest corner pixel.
        var dst = new byte[4 * 4 * 4];
        UiAtlas.PadCopy(src, 2, 2, 1, dst);
        var got = Enumerable.Range(0, 16).Select(i => dst[i * 4]).ToArray();
        Assert.Equal(new byte[] { 1, 1, 2, 2, 1, 1, 2, 2, 3, 3, 4, 4, 3, 3, 4, 4 }, got);
    }

    /// <summary>
    /// Size, smoothing and repeat each rule a picture out alone. A repeating texture is read past
    /// its edges, which in an atlas would reach its neighbours.
    /// </summary>
    [Theory]
    [InlineData(128, 128, true, false, true)]
    [InlineData(512, 64, true, false, true)]
    [InlineData(640, 360, true, false, false)]
    [InlineData(128, 128, true, true, false)]
    [InlineData(128, 128, false, false, false)]
    public void Only_small_smooth_clamped_pictures_go_in(int w, int h, bool smooth, bool repeat, bool suits) =>
        Assert.Equal(suits, UiAtlas.Suits(new Quillora.Platform.Texture("t", w, h) { smooth = smooth, repeat = repeat }));
}

[Trait("Category", "Window")]
public sealed class BatchedPictureTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-batch-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_interface_drawn_in_batches_from_the_atlas_is_the_picture_drawn_one_by_one()
    {
        // Runs the scene once, files its batch and reset counts under the given name, and returns
        // the screenshot. Both shots must be taken before the counts are compared.
        Png Shot(string name, params string[] extra)
        {
            string path = Path.Combine(dir, name + ".png");
            var r = WindowProcess.Run(new[] { "--scene", BatchProbe.Name, "--frames", "80", "--screenshot", path, "--data-dir", dir, "--report" }.Concat(extra));
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
            batches[name] = json.RootElement.GetProperty("uiBatches").GetInt32();
            resets[name] = json.RootElement.GetProperty("uiOutlineResets").GetInt32();
            return Png.Read(path);
        }
        var batched = Shot("batched");
        var plain = Shot("plain", "--ui-plain");
        Assert.Equal((plain.width, plain.height), (batched.width, batched.height));
        int worst = 0, differing = 0;
        for (int y = 0; y < plain.height; y++)
            for (int x = 0; x < plain.width; x++)
            {
                var (a, b) = (plain[x, y], batched[x, y]);
                // The difference of a pixel is its largest in any one colour channel; alpha is not
                // compared.
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                worst = Math.Max(worst, d);
                if (d > 0) differing++;
            }
        // Texture coordinates inside the atlas round differently by a hair; nothing more may change.
        Assert.True(worst <= 3, $"a pixel differs by {worst} ({differing} differ)");
        // Equal pictures alone would not show that batching took place, so the count must drop
        // too.
        Assert.True(batches["batched"] < batches["plain"], $"{batches["batched"]} batches against {batches["plain"]}");
        // Outlined lines came from their texture, which filled and started again on the way.
        Assert.True(resets["batched"] > 0 && resets["plain"] == 0, $"outline texture emptied {resets["batched"]} times batched, {resets["plain"]} plain");
    }

    /// <summary>
    /// Filled by Shot, keyed by the name of the run.
    /// </summary>
    readonly Dictionary<string, int> batches = new(), resets = new();
}
