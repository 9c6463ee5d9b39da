/*
 * Checks that PNG encoding and decoding return the same pixels, and that unreadable input gives
 * null instead of an exception or a partial picture.
 */
namespace Quillora.Platform.Tests.Rendering;

public sealed class PngTests
{
    static Texture Picture(int w, int h) =>
        new Texture("p", w, h).Fill((u, v) => new Color(u, v, 1f - u, 0.5f + 0.5f * v));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_reads_back_as_written_with_or_without_alpha(bool alpha)
    {
        var original = Picture(37, 21);
        var back = Png.Decode(Png.Encode(original, alpha))!;
        Assert.Equal((37, 21), (back.width, back.height));
        // Pixels are four bytes with alpha last, so index 3, 7 and so on must read 255 when alpha
        // was not written.
        for (int i = 0; i < original.pixels.Length; i++)
            Assert.Equal(i % 4 == 3 && !alpha ? 255 : original.pixels[i], back.pixels[i]);
    }

    [Fact]
    public void Anything_but_a_whole_picture_reads_as_nothing()
    {
        byte[] good = Png.Encode(Picture(8, 8), alpha: false);
        Assert.Null(Png.Decode(Array.Empty<byte>()));
        Assert.Null(Png.Decode("not a picture at all"u8));
        Assert.Null(Png.Decode(good.AsSpan(0, good.Length / 2)));
        var corrupted = (byte[])good.Clone();
        // Flips all bits of one byte midway, leaving the length unchanged.
        corrupted[good.Length / 2] ^= 0xFF;
        Assert.Null(Png.Decode(corrupted));
    }
}
