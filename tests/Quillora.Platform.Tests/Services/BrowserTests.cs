/*
 * Checks which addresses Browser.OpenUrl lets through and what it answers when opening fails. The
 * constructor puts in an opener that records addresses, so no real browser starts. Tests that set
 * Browser.Opener to null reach SystemOpener.backend instead. Both are static, so Dispose and the
 * finally blocks clear them for the next test.
 */
namespace Quillora.Platform.Tests.Services;

public sealed class BrowserTests : IDisposable
{
    readonly List<Uri> opened = new();

    public BrowserTests()
    {
        Host.ResetEngine();
        Browser.Opener = uri => { opened.Add(uri); return true; };
    }

    public void Dispose() => Host.ResetEngine();

    /// <summary>
    /// Upper case or leading spaces must not get a scheme past the check; Uri itself trims the
    /// spaces before parsing.
    /// </summary>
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

    /// <summary>
    /// Uri lowers the scheme and escapes the space to %20 and the quotes to %22. Port 8080 stays
    /// because it is not the default for http.
    /// </summary>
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
        // The exception must not reach the caller: it becomes false, and its message goes to the
        // log.
        Browser.Opener = _ => throw new InvalidOperationException("no desktop");
        Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
        Assert.Single(Log.Recent, l => l.Contains("no desktop", StringComparison.Ordinal));

        Browser.Opener = _ => false;
        Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
    }

    [Fact]
    public void Headless_no_opener_is_there_and_nothing_opens()
    {
        Browser.Opener = null;
        SystemOpener.backend = null;
        Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
        Assert.Single(Log.Recent, l => l.Contains("No system opener", StringComparison.Ordinal));
    }

    [Fact]
    public void The_system_opener_gets_the_address_and_a_failing_one_gives_false()
    {
        // Without an opener of its own, OpenUrl falls back to the system one, which gets the
        // escaped address as a string.
        Browser.Opener = null;
        var recording = new RecordingOpener();
        SystemOpener.backend = recording;
        try
        {
            Assert.True(Browser.OpenUrl("https://127.0.0.1/a b"));
            Assert.Equal(new[] { "https://127.0.0.1/a%20b" }, recording.opened);

            SystemOpener.backend = new ThrowingOpener();
            Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
            Assert.Single(Log.Recent, l => l.Contains("Could not open", StringComparison.Ordinal));
        }
        finally { SystemOpener.backend = null; }
    }

    /// <summary>
    /// Throws what Process.Start throws when a program is not found.
    /// </summary>
    sealed class ThrowingOpener : ISystemOpener
    {
        public bool Open(string target) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Only_an_existing_folder_given_by_its_full_path_is_opened(bool fullPath, bool exists, bool opened)
    {
        using var dir = new TempDir();
        var recording = new RecordingOpener();
        SystemOpener.backend = recording;
        try
        {
            string folder = exists ? dir.Path : System.IO.Path.Combine(dir.Path, "missing");
            // The relative path still names the same folder, so only its form can be the reason
            // for refusing it.
            if (!fullPath) folder = System.IO.Path.GetRelativePath(Environment.CurrentDirectory, folder);
            Assert.Equal(opened, SystemOpener.OpenFolder(folder));
            // The count shows that a refused folder never reached the backend, which the false
            // result alone would not prove.
            Assert.Equal(opened ? 1 : 0, recording.opened.Count);
        }
        finally { SystemOpener.backend = null; }
    }
}
