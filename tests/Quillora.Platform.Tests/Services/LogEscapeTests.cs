namespace Quillora.Platform.Tests.Services;

public sealed class LogEscapeTests
{
    [Theory]
    [InlineData("1.4.2 new levels", "1.4.2 new levels")]
    [InlineData("a\nb\r\nc", "a\\nb\\r\\nc")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\u001b[2Jgone", "\\u001b[2Jgone")]
    [InlineData("nul\0bell\a", "nul\\u0000bell\\u0007")]
    [InlineData("c1\u0085 sep\u2028", "c1\\u0085 sep\\u2028")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("ünïcødé ✓", "ünïcødé ✓")]
    [InlineData("", "")]
    [InlineData("abc\u202edcba\u202a\u202c", "abc\\u202edcba\\u202a\\u202c")]
    [InlineData("\u2066x\u2067y\u2068z\u2069", "\\u2066x\\u2067y\\u2068z\\u2069")]
    [InlineData("\ufeff20:space", "\\ufeff20:space")]
    [InlineData("menu\u200b.main\u200e\u200f", "menu\\u200b.main\\u200e\\u200f")]
    [InlineData("join\u200c\u200d\u2060\u061c", "join\\u200c\\u200d\\u2060\\u061c")]
    public void Outside_text_becomes_one_plain_line(string text, string expected)
    {
        Assert.Equal(expected, Log.Escape(text));
    }

    [Theory]
    [InlineData("short", 80, "short")]
    [InlineData("exactly ten", 11, "exactly ten")]
    // The mark takes five bytes of the bound.
    [InlineData("one byte too many", 16, "one byte to[…]")]
    // An escape is never cut in half: the six bytes of "\u0007" go whole or not at all.
    [InlineData("ab\a\a\a", 13, "ab\\u0007[…]")]
    [InlineData("ab\a\a\a", 12, "ab[…]")]
    // Nor is a character: "é" is two bytes, "🚀" four.
    [InlineData("ééééé", 9, "éé[…]")]
    [InlineData("a🚀🚀", 8, "a[…]")]
    [InlineData("anything", 4, "")]
    public void Escaped_text_can_be_kept_to_a_number_of_bytes_with_a_mark_where_it_was_cut(string text, int maxBytes, string expected)
    {
        string escaped = Log.Escape(text, maxBytes);
        Assert.Equal(expected, escaped);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(escaped) <= maxBytes);
    }

    [Fact]
    public void Every_log_line_is_one_line_with_paths_kept_readable_and_is_cut_past_its_bound()
    {
        Host.ResetEngine();
        Log.ToConsole = false;
        // A folder name with a newline, an escape sequence and a direction mark, passed on raw as a system message holds it.
        Log.Warn("Preferences could not be written to /home/p\nfake line\u001b[31m\u202e/prefs.txt (C:\\Users\\p)");
        Assert.Equal("[warn] Preferences could not be written to /home/p\\nfake line\\u001b[31m\\u202e/prefs.txt (C:\\Users\\p)", Log.Recent[^1]);
        // Text a caller escaped already is left as it is.
        Log.Info("Version check: " + Log.Escape("a\tb"));
        Assert.Equal("[info] Version check: a\\tb", Log.Recent[^1]);
        Log.Error(new string('\u0001', 65_000));
        string cut = Log.Recent[^1];
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(cut), Log.MaxMessageBytes - 16, Log.MaxMessageBytes + 16);
        Assert.EndsWith(Log.CutMark, cut);
    }
}
