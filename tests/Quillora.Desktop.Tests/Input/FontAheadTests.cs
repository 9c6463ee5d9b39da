using Raylib_cs;

namespace Quillora.Desktop.Tests.Input;

public sealed unsafe class FontAheadTests
{
    [Theory]
    [InlineData("sans", 112)]
    [InlineData("sans:bold", 80)]
    public void A_face_drawn_ahead_on_a_worker_is_the_face_the_library_loads(string pattern, int size)
    {
        // Without fontconfig or a font the game draws with the built-in font, and there is nothing ahead.
        var file = FontSet.FindFontFile(pattern);
        if (file == null) return;
        var cps = FontSet.codepoints;
        // No window: the library loads the glyphs and leaves the texture out.
        var lib = Raylib.LoadFontEx(file, size, cps, cps.Length);
        // What the workers run, here on the test's thread: it needs no window either.
        var ahead = FontSet.Rasterise(file, size);
        Assert.NotNull(ahead);
        try
        {
            Assert.Equal(cps.Length, lib.GlyphCount);
            Assert.Equal(4, lib.GlyphPadding);
            for (int i = 0; i < cps.Length; i++)
            {
                Assert.Equal(lib.Recs[i], ahead!.recs[i]);
                var (a, b) = (lib.Glyphs[i], ahead.glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                int bytes = Raylib.GetPixelDataSize(a.Image.Width, a.Image.Height, a.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), $"glyph {a.Value} differs");
            }
        }
        finally
        {
            Raylib.UnloadFont(lib);
            Raylib.UnloadImage(ahead!.atlas);
            Raylib.UnloadFontData(ahead.glyphs, cps.Length);
            Raylib.MemFree(ahead.recs);
        }
    }
}
