namespace Quillora.Platform.Tests.Services;

public sealed class BrowserTests : IDisposable
{
    readonly List<Uri> opened = new();

    public BrowserTests()
    {
        Log.ResetForTests();
        Browser.Opener = uri => { opened.Add(uri); return true; };
    }

    public void Dispose() => Browser.Opener = null;

    [Theory]
    [MemberData(nameof(WebRequestTests.NotWebAddresses), MemberType = typeof(WebRequestTests))]
    [InlineData("JAVASCRIPT:alert(1)")]
    [InlineData("mailto:someone@127.0.0.1")]
    [InlineData("  file:///etc/passwd")]
    public void Anything_but_an_absolute_web_address_is_refused_and_logged(string url)
    {
        Assert.False(Browser.OpenUrl(url));
        Assert.Empty(opened);
        Assert.Single(Log.Recent, l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://127.0.0.1/more-games", "https://127.0.0.1/more-games")]
    [InlineData("HTTP://127.0.0.1:8080/a b?q=1&r=\"x\"", "http://127.0.0.1:8080/a%20b?q=1&r=%22x%22")]
    public void A_web_address_reaches_the_opener_escaped(string url, string expected)
    {
        Assert.True(Browser.OpenUrl(url));
        Assert.Equal(expected, Assert.Single(opened).AbsoluteUri);
    }

    [Fact]
    public void An_opener_that_fails_gives_false_and_a_log_line()
    {
        Browser.Opener = _ => throw new InvalidOperationException("no desktop");
        Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
        Assert.Single(Log.Recent, l => l.Contains("no desktop", StringComparison.Ordinal));

        Browser.Opener = _ => false;
        Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
    }

    [Fact]
    public void A_missing_system_opener_gives_false_without_throwing()
    {
        // An empty search path: the real opener cannot be found, so no browser can appear.
        using var empty = new TempDir();
        string? path = Environment.GetEnvironmentVariable("PATH");
        Browser.Opener = null;
        Environment.SetEnvironmentVariable("PATH", empty.Path);
        try
        {
            Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        Assert.Single(Log.Recent, l => l.Contains("could not open", StringComparison.Ordinal));
    }
}
