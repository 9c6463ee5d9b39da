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
    public void Outside_text_becomes_one_plain_line(string text, string expected)
    {
        Assert.Equal(expected, Log.Escape(text));
    }
}
