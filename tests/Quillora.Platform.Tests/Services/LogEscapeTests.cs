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
}
