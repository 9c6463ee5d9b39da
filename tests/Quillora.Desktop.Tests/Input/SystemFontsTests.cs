/*
 * Checks how SystemFonts picks a regular and a bold font for each platform, falls back to a
 * bundled file, and takes one face out of a font collection. The choice tests hand in the file
 * check and the fontconfig query as delegates, so their results do not depend on the fonts
 * installed. The collection tests build their own bytes: Collection joins whole font files behind
 * one header, FaceOf extracts a face, and raylib loads both that face and its source file so their
 * glyphs can be compared.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillora.Desktop.Tests.Input;

public sealed unsafe class SystemFontsTests
{
    /// <summary>
    /// The first regular file found decides the family, and only then is its bold looked for. So
    /// arial without a bold beats tahoma with one and serves for both, while segoeuib without
    /// segoeui counts for nothing. A null Windows folder means C:\Windows, and a machine with none
    /// of the known files yields null for both.
    /// </summary>
    public static TheoryData<string, string?, string[], string?, string?> Choices => new()
    {
        // os, the Windows folder, files there, regular, bold
        { "windows", @"C:\WINDOWS", new[] { @"C:\WINDOWS\Fonts\segoeui.ttf", @"C:\WINDOWS\Fonts\segoeuib.ttf", @"C:\WINDOWS\Fonts\arial.ttf" }, @"C:\WINDOWS\Fonts\segoeui.ttf", @"C:\WINDOWS\Fonts\segoeuib.ttf" },
        { "windows", @"D:\WinNT\", new[] { @"D:\WinNT\Fonts\arial.ttf", @"D:\WinNT\Fonts\tahoma.ttf", @"D:\WinNT\Fonts\tahomabd.ttf" }, @"D:\WinNT\Fonts\arial.ttf", @"D:\WinNT\Fonts\arial.ttf" },
        { "windows", null, new[] { @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\tahoma.ttf", @"C:\Windows\Fonts\tahomabd.ttf" }, @"C:\Windows\Fonts\tahoma.ttf", @"C:\Windows\Fonts\tahomabd.ttf" },
        { "windows", @"C:\Windows", new[] { @"C:\Windows\Fonts\verdana.ttf" }, null, null },
        { "osx", null, new[] { "/System/Library/Fonts/HelveticaNeue.ttc", "/System/Library/Fonts/Helvetica.ttc" }, "/System/Library/Fonts/HelveticaNeue.ttc", "/System/Library/Fonts/HelveticaNeue.ttc" },
        { "osx", null, new[] { "/Library/Fonts/Helvetica.ttc", "/Library/Fonts/Arial.ttf" }, "/Library/Fonts/Helvetica.ttc", "/Library/Fonts/Helvetica.ttc" },
        { "osx", null, new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" }, "/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" },
        { "osx", null, new[] { "/Library/Fonts/Arial.ttf" }, "/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial.ttf" },
        { "osx", null, new[] { "/usr/share/fonts/DejaVuSans.ttf" }, null, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Windows_and_macos_take_their_own_fonts_in_order_with_a_bold_where_one_exists(string osName, string? windowsFolder, string[] files, string? regular, string? bold)
    {
        var os = OSPlatform.Create(osName.ToUpperInvariant());
        bool askedFontconfig = false;
        // The file check compares exact strings, so a folder ending in a backslash must not
        // produce a doubled separator. The fontconfig delegate records being asked, which must not
        // happen here even when no file matched.
        var chosen = SystemFonts.Choose(os, windowsFolder, files.Contains, () => { askedFontconfig = true; return ("/x.ttf", null); });
        Assert.Equal((regular, bold), chosen);
        Assert.False(askedFontconfig);
    }

    [Theory]
    [InlineData("/f/Sans.ttf", "/f/Sans-Bold.ttf", "/f/Sans.ttf", "/f/Sans-Bold.ttf")]
    [InlineData("/f/Sans.ttf", null, "/f/Sans.ttf", "/f/Sans.ttf")]
    [InlineData(null, "/f/Sans-Bold.ttf", null, null)]
    public void Linux_asks_fontconfig_and_draws_bold_with_the_regular_face_when_there_is_none(string? sans, string? sansBold, string? regular, string? bold)
    {
        // The file check accepts every path, so the fontconfig answer alone decides. A bold
        // without a regular face gives neither.
        Assert.Equal((regular, bold), SystemFonts.Choose(OSPlatform.Linux, null, _ => true, () => (sans, sansBold)));
    }

    [Theory]
    [InlineData("/sys/Sans.ttf", true, "/sys/Sans.ttf")]
    [InlineData(null, true, "/game/fonts/DejaVuSans.ttf")]
    [InlineData(null, false, null)]
    public void The_font_beside_the_program_is_taken_only_when_the_system_has_none(string? system, bool bundled, string? regular)
    {
        string file = Path.Combine("/game", SystemFonts.BundledFolder, SystemFonts.BundledFile);
        // Only the one bundled path can exist. In the first case it does exist and the system font
        // must still win; in the last neither is there and the pair stays null.
        var chosen = SystemFonts.OrBundled((system, system), "/game", f => bundled && f == file);
        Assert.Equal((regular, regular), chosen);
    }

    /// <summary>A collection of whole fonts one after the other, each table moved to where its font now starts.</summary>
    static byte[] Collection(bool withoutWeights, params byte[][] fonts)
    {
        // A collection header is 12 bytes plus a 4-byte offset per font, so two fonts give 20 and
        // the first font starts there.
        int header = 12 + 4 * fonts.Length;
        var head = new byte[header];
        "ttcf"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), (uint)fonts.Length);
        var body = new List<byte>();
        for (int f = 0; f < fonts.Length; f++)
        {
            int start = header + body.Count;
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12 + 4 * f), (uint)start);
            // The table offsets are rewritten in place below, so a copy keeps the caller's array
            // unchanged.
            var font = (byte[])fonts[f].Clone();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                // A face may lack the table that gives its weight; its header's style bits then say bold or not.
                if (withoutWeights && font.AsSpan(12 + 16 * t, 4).SequenceEqual("OS/2"u8)) "XXXX"u8.CopyTo(font.AsSpan(12 + 16 * t));
                // Table records are 16 bytes each after the font's 12-byte header, with the offset
                // at byte 8. In a collection it counts from the start of the whole file: a table
                // at 300 in a font placed at 20 becomes 320.
                var offset = font.AsSpan(12 + 16 * t + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)start);
            }
            // Padding to a multiple of four keeps the next font's start aligned, as the header's
            // length is itself a multiple of four.
            body.AddRange(font);
            while (body.Count % 4 != 0) body.Add(0);
        }
        return head.Concat(body).ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collections_regular_and_bold_faces_load_as_the_fonts_they_were_made_from(bool withoutWeights)
    {
        var regular = FontSet.FindFontFile("sans");
        var bold = FontSet.FindFontFile("sans:bold");
        // The comparison needs two separate font files, so on a machine without them the test ends
        // here and checks nothing.
        if (regular == null || bold == null || regular == bold) return;
        // Bold first, so the order in the file does not decide.
        var ttc = Collection(withoutWeights, File.ReadAllBytes(bold), File.ReadAllBytes(regular));
        Assert.True(SystemFonts.IsCollection(ttc));
        var cps = FontSet.codepoints;
        foreach (var (file, wantBold) in new[] { (regular, false), (bold, true) })
        {
            var face = SystemFonts.FaceOf(ttc, wantBold);
            Assert.NotNull(face);
            var fromFile = Raylib.LoadFontEx(file, 40, cps, cps.Length);
            var fromCollection = Raylib.LoadFontFromMemory(".ttf", face!, 40, cps, cps.Length);
            try
            {
                // Glyphs and Recs are native pointers with no bounds check, so the count is
                // confirmed before the loop indexes them.
                Assert.Equal(cps.Length, fromCollection.GlyphCount);
                for (int i = 0; i < cps.Length; i++)
                {
                    var (a, b) = (fromFile.Glyphs[i], fromCollection.Glyphs[i]);
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.Equal(fromFile.Recs[i], fromCollection.Recs[i]);
                }
            }
            finally
            {
                // The fonts hold native memory that the garbage collector does not free, so they
                // are unloaded even when an assertion fails.
                Raylib.UnloadFont(fromFile);
                Raylib.UnloadFont(fromCollection);
            }
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(40)]
    public void A_cut_short_collection_gives_no_face_rather_than_a_fault(int keep)
    {
        // The header claims three fonts, the first at byte 1000 of a 64-byte array. Keeping 12
        // bytes cuts off the whole offset list; keeping 40 leaves the list intact, with one offset
        // past the end and two zeros that point back at the header.
        var fake = new byte[64];
        "ttcf"u8.CopyTo(fake);
        BinaryPrimitives.WriteUInt32BigEndian(fake.AsSpan(8), 3);
        BinaryPrimitives.WriteUInt32BigEndian(fake.AsSpan(12), 1000);
        Assert.Null(SystemFonts.FaceOf(fake[..keep], bold: true));
    }
}
