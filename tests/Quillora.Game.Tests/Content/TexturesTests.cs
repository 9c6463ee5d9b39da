
/*
 * Checks the generated tube textures and interface sprites by reading their pixels. Pixels are
 * rows of four bytes, red, green, blue and alpha, so loops advance by 4 and an offset of 3 reaches
 * alpha. The tube tests run for each look and cover tiling, brightness, variety and palette, with
 * Step as the shared measure of how much two rows or columns differ. The sprite tests draw from
 * one catalogue for the common rules and then check the geometry of particular shapes. Several
 * tests also require a repeated call to return the same instance.
 */
namespace Quillora.Game.Tests.Content;

public class TexturesTests
{
    /// <summary>
    /// Yields one test case per look, so a change to Textures.TubeLooks changes the number of cases
    /// without an edit here.
    /// </summary>
    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 0; i < Textures.TubeLooks; i++) data.Add(i);
            return data;
        }
    }

    /// <summary>Mean absolute difference (0..255) between two columns (or rows) of pixels.</summary>
    static float Step(Texture t, int a, int b, bool columns)
    {
        // The number of pixels along the line being compared: a column is as long as the texture
        // is high, a row as long as it is wide.
        int n = columns ? t.height : t.width;
        long sum = 0;
        for (int k = 0; k < n; k++)
        {
            // A pixel's byte offset is (row * width + column) * 4. For columns k walks the rows;
            // for rows it walks the columns.
            int ia = columns ? (k * t.width + a) * 4 : (a * t.width + k) * 4;
            int ib = columns ? (k * t.width + b) * 4 : (b * t.width + k) * 4;
            // Compares colour only; alpha is left out, which is why the mean divides by 3
            // channels.
            for (int c = 0; c < 3; c++) sum += Math.Abs(t.pixels[ia + c] - t.pixels[ib + c]);
        }
        return sum / (3f * n);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Tube_tiles_without_a_seam_in_either_direction(int level)
    {
        var t = Textures.Tube(level);
        Assert.Equal(Textures.TubeSize, t.width);
        Assert.Equal(Textures.TubeSize, t.height);
        Assert.True(t.repeat);
        foreach (bool columns in new[] { true, false })
        {
            int n = columns ? t.width : t.height;
            // The last line and the first become neighbours when the texture repeats.
            float seam = Step(t, n - 1, 0, columns);
            float largest = 0, total = 0;
            // Measures the n - 1 steps between neighbours inside the texture, as the yardstick for
            // the step across the wrap.
            for (int i = 0; i + 1 < n; i++)
            {
                float s = Step(t, i, i + 1, columns);
                largest = MathF.Max(largest, s);
                total += s;
            }
            // The step across the wrap is an ordinary neighbour step, not an edge.
            Assert.True(seam <= largest + 1, $"seam {seam} stands out (largest inner step {largest})");
            // A second limit based on the mean: a single hard line in the pattern could raise the
            // largest step so far that a visible seam would pass the first check.
            Assert.True(seam <= 3 * total / (n - 1) + 2, $"seam {seam} against mean step {total / (n - 1)}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Tube_is_bright_enough_and_changes_along_its_length(int level)
    {
        var t = Textures.Tube(level);
        // Brightness as the strongest channel, so a deep blue counts as bright as a yellow.
        float sum = 0, min = 1, max = 0;
        for (int i = 0; i < t.pixels.Length; i += 4)
        {
            float v = Math.Max(t.pixels[i], Math.Max(t.pixels[i + 1], t.pixels[i + 2])) / 255f;
            sum += v; min = MathF.Min(min, v); max = MathF.Max(max, v);
            // The tube must be fully opaque at each pixel.
            Assert.Equal(255, t.pixels[i + 3]);
        }
        // Kept dim enough for the track's pieces to stand out on it (their contrast is tested on its own).
        Assert.InRange(sum / (t.pixels.Length / 4), 0.25f, 0.9f);
        // Brightness here runs from 0 to 1, so the darkest and brightest pixels must lie more than
        // 0.4 apart.
        Assert.True(max - min > 0.4f, "a pattern with contrast");
        // Scrolling along v shows only if some row differs clearly from the first.
        float rowChange = 0;
        // Compares each later row with row 0. A pattern of stripes running only along the tube
        // would give zero, and its movement could not be seen.
        for (int y = 1; y < t.height; y++) rowChange = MathF.Max(rowChange, Step(t, 0, y, columns: false));
        Assert.True(rowChange > 20, $"rows barely change ({rowChange})");
    }

    [Fact]
    public void Every_level_has_its_own_tube()
    {
        // One reduced copy per look, taking every fourth pixel in both directions, which keeps the
        // comparison of all pairs affordable.
        var sig = new float[Textures.TubeLooks][];
        for (int l = 0; l < Textures.TubeLooks; l++)
        {
            var t = Textures.Tube(l);
            // The size fits only when width and height are multiples of 4; otherwise the loops
            // below visit more pixels than this array has room for.
            var s = new float[(t.width / 4) * (t.height / 4) * 3];
            int k = 0;
            for (int y = 0; y < t.height; y += 4)
                for (int x = 0; x < t.width; x += 4)
                    for (int c = 0; c < 3; c++) s[k++] = t.pixels[(y * t.width + x) * 4 + c];
            sig[l] = s;
        }
        // Starting b at a + 1 visits each pair once and never compares a look with itself.
        for (int a = 0; a < sig.Length; a++)
            for (int b = a + 1; b < sig.Length; b++)
            {
                float d = 0;
                for (int i = 0; i < sig[a].Length; i++) d += MathF.Abs(sig[a][i] - sig[b][i]);
                // Becomes the mean difference per channel on the 0 to 255 scale, so the limit of
                // 20 does not depend on texture size.
                d /= sig[a].Length;
                Assert.True(d > 20, $"levels {a} and {b} look alike ({d:0.0})");
            }
    }

    /// <summary>
    /// There are 50 looks, so 51 gives 1 and 149 gives 49. In C# -1 % 50 is -1, not 49, so negative
    /// levels need an extra step to land in range.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(51, 1)]
    [InlineData(-1, 49)]
    [InlineData(149, 49)]
    [InlineData(int.MinValue, 2)]
    public void Levels_past_the_looks_wrap_round(int level, int sameAs)
    {
        // int.MinValue is -2147483648, which is 2 modulo 50.
        Assert.Same(Textures.Tube(sameAs), Textures.Tube(level));
        // The palette has to wrap exactly as the tube does, or a level would get a colour
        // belonging to another look.
        Assert.Equal(Textures.TubePalette(sameAs), Textures.TubePalette(level));
    }

    [Fact]
    public void The_palette_colour_is_the_tube_lines_and_differs_between_neighbours()
    {
        for (int l = 0; l < Textures.TubeLooks; l++)
        {
            var c = Textures.TubePalette(l);
            var t = Textures.Tube(l);
            bool found = false;
            // Searches until one pixel lies within 3 of the palette colour in each channel; the
            // small margin leaves room for rounding and blending.
            for (int i = 0; i < t.pixels.Length && !found; i += 4)
                found = Math.Abs(t.pixels[i] - c.R8) <= 3 && Math.Abs(t.pixels[i + 1] - c.G8) <= 3 && Math.Abs(t.pixels[i + 2] - c.B8) <= 3;
            Assert.True(found, $"level {l}: palette colour {c} not drawn");
            // For the last look, l + 1 wraps round, so it is compared with the first one.
            var next = Textures.TubePalette(l + 1);
            float d = MathF.Abs(c.r - next.r) + MathF.Abs(c.g - next.g) + MathF.Abs(c.b - next.b);
            // The distance is the sum of three channel differences, each 0 to 1, so the largest
            // possible value is 3.
            Assert.True(d > 0.3f, $"levels {l} and {l + 1} share a colour");
        }
    }

    [Fact]
    public void Later_levels_are_more_intense()
    {
        // Average saturation over the texture: (strongest - weakest) / strongest channel. Grey
        // gives 0 and a pure colour gives 1.
        static float Saturation(int level)
        {
            var t = Textures.Tube(level);
            float sum = 0;
            for (int i = 0; i < t.pixels.Length; i += 4)
            {
                int mx = Math.Max(t.pixels[i], Math.Max(t.pixels[i + 1], t.pixels[i + 2]));
                int mn = Math.Min(t.pixels[i], Math.Min(t.pixels[i + 1], t.pixels[i + 2]));
                // Black has no strongest channel to divide by and counts as unsaturated.
                sum += mx == 0 ? 0 : (mx - mn) / (float)mx;
            }
            return sum / (t.pixels.Length / 4);
        }
        // Averages ten looks at each end, levels 0 to 9 against 40 to 49, so a single pale or
        // vivid look does not decide the result.
        float early = Enumerable.Range(0, 10).Average(Saturation);
        float late = Enumerable.Range(40, 10).Average(Saturation);
        Assert.True(late > early + 0.1f, $"early {early:0.00}, late {late:0.00}");
    }

    /// <summary>
    /// Maps a test name to the call that makes the sprite. Holding calls rather than sprites means
    /// nothing is drawn until a test asks for it. A new icon added here gets the common checks
    /// below.
    /// </summary>
    static readonly Dictionary<string, Func<Sprite>> SpriteCatalogue = new()
    {
        ["Round"] = Textures.Round,
        ["Ring"] = () => Textures.Ring(0.2f),
        ["RoundedPanel"] = Textures.RoundedPanel,
        ["StarIcon"] = Textures.StarIcon,
        ["StarEmptyIcon"] = Textures.StarEmptyIcon,
        ["CoinIcon"] = Textures.CoinIcon,
        ["ShieldIcon"] = Textures.ShieldIcon,
        ["ClockIcon"] = Textures.ClockIcon,
        ["ArrowLeft"] = Textures.ArrowLeft,
        ["ArrowRight"] = Textures.ArrowRight,
        ["PauseIcon"] = Textures.PauseIcon,
        ["Lock"] = Textures.Lock,
        ["SoftDot"] = Textures.SoftDot,
        ["SpeakerOn"] = () => Textures.SpeakerIcon(true),
        ["SpeakerOff"] = () => Textures.SpeakerIcon(false),
        ["NoteOn"] = () => Textures.NoteIcon(true),
        ["NoteOff"] = () => Textures.NoteIcon(false),
    };

    public static TheoryData<string> SpriteNames => new(SpriteCatalogue.Keys);

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Sprites_are_grey_shapes_with_smooth_edges(string name)
    {
        var sprite = SpriteCatalogue[name]();
        // Asks twice on purpose: the second call must return the cached sprite, not draw another.
        Assert.Same(sprite, SpriteCatalogue[name]());
        var t = sprite.texture!;
        Assert.NotNull(t);
        Assert.Equal(Textures.SpriteSize, t.width);
        Assert.Equal(Textures.SpriteSize, t.height);
        Assert.False(t.repeat);
        int clear = 0, solid = 0, edge = 0;
        for (int i = 0; i < t.pixels.Length; i += 4)
        {
            // Equal red, green and blue means the sprite has no hue of its own.
            Assert.Equal(t.pixels[i], t.pixels[i + 1]);
            Assert.Equal(t.pixels[i], t.pixels[i + 2]);
            byte a = t.pixels[i + 3];
            // Sorts pixels by alpha: fully clear, fully opaque, or partly covered. The last group
            // is what smooths the outline.
            if (a == 0) clear++; else if (a == 255) solid++; else edge++;
        }
        Assert.True(clear > 0, "transparent round the shape");
        Assert.True(edge > 0, "anti-aliased edge");
        // SoftDot is exempt because it is a fade, with most of its shape partly transparent.
        if (name != "SoftDot") Assert.True(solid > edge, "a solid body");
        // The corners are outside every shape but the panel.
        if (name != "RoundedPanel") Assert.Equal(0, t.pixels[3]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_icons_for_on_and_off_differ(bool speaker)
    {
        var on = (speaker ? Textures.SpeakerIcon(true) : Textures.NoteIcon(true)).texture!.pixels;
        var off = (speaker ? Textures.SpeakerIcon(false) : Textures.NoteIcon(false)).texture!.pixels;
        int differing = 0;
        // Starts at 3 to compare alpha alone, so the two icons must differ in shape, not just in
        // shade. A pixel counts when it changes by more than a quarter of the range.
        for (int i = 3; i < on.Length; i += 4) if (Math.Abs(on[i] - off[i]) > 64) differing++;
        Assert.True(differing > 200, $"only {differing} pixels differ");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void Ring_is_hollow_and_as_thick_as_asked(float thickness)
    {
        var t = Textures.Ring(thickness).texture!;
        int size = t.width;
        // Reads alpha on the middle row, going right from the centre. r is a fraction of half the
        // width, so 0 is the centre and values must stay below 1.
        int AlphaAt(float r) => t.pixels[((size / 2) * size + (int)(size / 2 + r * size / 2)) * 4 + 3];
        Assert.Equal(0, AlphaAt(0));
        // Opaque from just inside the outer edge to just outside the inner edge, clear inside that.
        Assert.Equal(255, AlphaAt(0.97f * (1 - thickness / 2)));
        // The outer edge is at 0.97 and the inner one at 0.97 * (1 - thickness). For 0.3 the inner
        // edge is 0.679, so this reads at 0.629, just inside the hole, while the check above reads
        // mid-band at about 0.82.
        Assert.Equal(0, AlphaAt(0.97f * (1 - thickness) - 0.05f));
        Assert.True(Textures.Ring(thickness).round);
        // The cache has to tell thicknesses apart, or the first ring drawn would be returned for
        // other sizes too.
        Assert.NotSame(Textures.Ring(thickness), Textures.Ring(thickness + 0.05f));
    }

    [Fact]
    public void The_empty_star_is_the_filled_stars_outline_with_nothing_inside()
    {
        var filled = Textures.StarIcon().texture!.pixels;
        var empty = Textures.StarEmptyIcon().texture!.pixels;
        // The offset of the alpha byte of the centre pixel.
        int size = Textures.SpriteSize, centre = ((size / 2) * size + size / 2) * 4 + 3;
        Assert.Equal(255, filled[centre]);
        Assert.Equal(0, empty[centre]);
        // The outline runs along the star's edge: nearly all of it lies on the filled star, and leaves the star open.
        int outline = 0, onStar = 0, star = 0;
        for (int i = 3; i < empty.Length; i += 4)
        {
            // A pixel belongs to the star or the outline from half coverage up. Overlap needs just
            // some coverage on the filled star, so smoothed edge pixels are not counted as misses.
            if (filled[i] >= 128) star++;
            if (empty[i] < 128) continue;
            outline++;
            if (filled[i] > 0) onStar++;
        }
        Assert.True(onStar >= outline * 0.9, $"{onStar} of {outline} outline pixels on the star");
        // Fewer than an eighth of the star's pixels would be too thin a line; more than four
        // fifths would leave it looking filled.
        Assert.InRange(outline, star / 8, star * 4 / 5);
    }

    [Fact]
    public void Soft_dot_fades_from_the_centre_out()
    {
        var t = Textures.SoftDot().texture!;
        int y = t.height / 2;
        // One above the largest byte, so the first pixel passes the comparison whatever its alpha.
        int last = 256;
        for (int x = t.width / 2; x < t.width; x++)
        {
            int a = t.pixels[(y * t.width + x) * 4 + 3];
            Assert.True(a <= last);
            last = a;
        }
        Assert.True(t.pixels[(y * t.width + t.width / 2) * 4 + 3] > 240);
        // After the loop this holds the alpha at the right edge, where the fade must have reached
        // nothing.
        Assert.Equal(0, last);
    }

    [Fact]
    public void Arrows_mirror_each_other()
    {
        // Column x of one arrow must equal column width - 1 - x of the other, with the row
        // unchanged.
        var left = Textures.ArrowLeft().texture!;
        var right = Textures.ArrowRight().texture!;
        for (int y = 0; y < left.height; y++)
            for (int x = 0; x < left.width; x++)
                Assert.Equal(left.GetPixel(x, y), right.GetPixel(left.width - 1 - x, y));
        // The wide head of the left arrow is on the left: above the shaft, left of centre.
        Assert.True(left.GetPixel(40, 38).a > 0.5f);
        // The same point on the right arrow lies beside its shaft, so it is clear. Without this
        // pair of checks, two arrows with swapped names would still mirror each other.
        Assert.True(right.GetPixel(40, 38).a < 0.5f);
    }

    [Fact]
    public void Gradient_runs_from_top_colour_to_bottom_colour()
    {
        var top = new Color(1, 0.5f, 0);
        var bottom = new Color(0, 0, 0.5f, 0.5f);
        var g = Textures.Gradient(top, bottom);
        // Asking again with equal colours must return the same sprite.
        Assert.Same(g, Textures.Gradient(top, bottom));
        var t = g.texture!;
        // Compared as bytes, since the texture stores 8 bits per channel and a value like 0.5 is
        // rounded.
        Assert.Equal(top.R8, t.GetPixel(0, 0).R8);
        Assert.Equal(top.G8, t.GetPixel(0, 0).G8);
        Assert.Equal(bottom.B8, t.GetPixel(0, t.height - 1).B8);
        Assert.Equal(bottom.A8, t.GetPixel(0, t.height - 1).A8);
        // Red runs from 1 at the top to 0 at the bottom, so halfway down it is near 0.5; a hard
        // switch between the colours would fail.
        Assert.InRange(t.GetPixel(0, t.height / 2).r, 0.45f, 0.55f);
    }
}
