/*
 * Runs Versionchecker against small HTTP servers on the loopback address and checks what it logs
 * and what it keeps in testString. Run boots a scene holding the check and steps frames until its
 * object is gone; only then are the log lines from CheckLines and the kept text read. Redirect
 * cases chain several servers, with a bare listener as a target that must stay untouched. The
 * choice of address is tested by itself, without a scene or a server.
 */
using System.Diagnostics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Services;

public sealed class VersioncheckerTests : IDisposable
{
    readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Boots a scene with the check and steps frames (in real time) until its object is gone.</summary>
    Versionchecker Run(string? address, string? testStringBefore = null)
    {
        // Assigned inside the scene builder, so it may be read only after Boot has run that
        // builder.
        Versionchecker check = null!;
        w.Boot("Splash", () =>
        {
            var o = Versionchecker.Create(address);
            check = o.GetComponent<Versionchecker>()!;
            // Seeded before the object is spawned. A failed check must leave this value alone, so
            // finding "kept" afterwards proves that nothing was written over it.
            check.testString = testStringBefore;
            World.Spawn(o);
        });
        // The answer comes over a real socket, so the limit is measured in real time and each
        // frame is followed by a short sleep. A check that hangs fails the test after 15 seconds.
        var clock = Stopwatch.StartNew();
        while (check.IsAlive)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 15, "the check never finished");
            w.Step(1);
            Thread.Sleep(2);
        }
        return check;
    }

    /// <summary>
    /// The filter matches both "Version check:" and "Version check failed:", so a check that logged
    /// twice would break the tests that expect a single line.
    /// </summary>
    static string[] CheckLines() => Log.Recent.Where(l => l.Contains("Version check")).ToArray();

    [Theory]
    [InlineData("200 OK", "1.4.2", "[info] Version check: 1.4.2", "1.4.2")]
    [InlineData("200 OK", "", "[info] Version check: ", "")]
    [InlineData("200 OK", "line one\r\nline two\u001b[31m\tred", "[info] Version check: line one\\r\\nline two\\u001b[31m\\tred", "line one\r\nline two\u001b[31m\tred")]
    [InlineData("404 Not Found", "no such file", "[info] Version check failed: HTTP 404 Not Found", "kept")]
    [InlineData("300 Multiple Choices", "pick one", "[info] Version check: pick one", "pick one")]
    [InlineData("200 OK", "1.4.\u202egnp.exe\u2066", "[info] Version check: 1.4.\\u202egnp.exe\\u2066", "1.4.\u202egnp.exe\u2066")]
    public void The_answer_is_logged_on_one_line_and_kept_only_on_success(string status, string body, string line, string kept)
    {
        using var server = new LoopbackServer(status, body);
        var check = Run(server.Url("/version.txt"), "kept");
        Assert.Equal(new[] { line }, CheckLines());
        Assert.Equal(kept, check.testString);
    }

    [Fact]
    public void A_ten_megabyte_answer_is_read_only_to_64_KiB()
    {
        // Each 'v' is one byte, so the length of the kept text equals the number of bytes read.
        using var server = new LoopbackServer("200 OK", new string('v', 10 * 1024 * 1024));
        var check = Run(server.Url());
        Assert.Equal(Versionchecker.MaxBytes, check.testString!.Length);
        Assert.Single(CheckLines());
    }

    [Fact]
    public void The_logged_text_stays_within_64_KiB_once_escaped_and_marks_where_it_was_cut()
    {
        using var server = new LoopbackServer("200 OK", new string('\0', Versionchecker.MaxBytes));
        var check = Run(server.Url());
        Assert.Equal(Versionchecker.MaxBytes, check.testString!.Length);
        string text = Assert.Single(CheckLines())["[info] Version check: ".Length..];
        // The 16 bytes of slack leave room for a cut that falls before the limit, since a six-byte
        // escape is kept whole, as the next check shows.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(text), Versionchecker.MaxLoggedBytes - 16, Versionchecker.MaxLoggedBytes);
        Assert.EndsWith("\\u0000" + Log.CutMark, text);
    }

    [Fact]
    public void A_reason_phrase_of_64_KiB_of_control_bytes_is_logged_short_and_escaped()
    {
        // The reason phrase is also chosen by the server: 65,000 control bytes would become
        // 390,000 characters once escaped.
        using var server = new LoopbackServer("404 " + new string('\u0001', 65_000), "");
        Run(server.Url(), "kept");
        string line = Assert.Single(CheckLines());
        Assert.StartsWith("[info] Version check failed: HTTP 404 \\u0001", line);
        Assert.EndsWith(Log.CutMark, line);
        // The extra 50 covers the fixed words before the error, and the lower bound shows that
        // part of the phrase is still logged.
        Assert.InRange(line.Length, 100, Versionchecker.MaxErrorBytes + 50);
    }

    /// <summary>
    /// The first address has an opening bracket that is never closed, so it cannot be parsed; the
    /// second row sends no Location header at all.
    /// </summary>
    [Theory]
    [InlineData("Location: http://[bad\r\n", "[info] Version check failed: HTTP 302 redirect to an unusable address: http://[bad")]
    [InlineData("", "[info] Version check failed: HTTP 302 redirect without an address")]
    public void A_redirect_that_leads_nowhere_is_a_failed_check_not_an_empty_text(string location, string expected)
    {
        using var server = new LoopbackServer("302 Found", Array.Empty<byte>(), location);
        var check = Run(server.Url(), "kept");
        Assert.Equal(new[] { expected }, CheckLines());
        Assert.Equal("kept", check.testString);
    }

    /// <summary>A loopback port that stands for another protocol's server: it must never be connected to.</summary>
    sealed class Untouched : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port.
        /// </summary>
        readonly System.Net.Sockets.TcpListener listener = new(System.Net.IPAddress.Loopback, 0);
        public Untouched() => listener.Start();
        public int Port => ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        /// <summary>
        /// Waits 200 ms for a late connection. Nothing here accepts connections, so one that was
        /// made would still be pending.
        /// </summary>
        public bool Reached { get { Thread.Sleep(200); return listener.Pending(); } }
        public void Dispose() => listener.Stop();
    }

    public static TheoryData<string, int, string?> Redirects => new()
    {
        // (where the last hop points, how many hops lead there, the error or null when the text arrives)
        { "ftp", 1, "Redirect to a ftp address refused" },
        { "gopher", 1, "Redirect to a gopher address refused" },
        { "ws", 1, "Redirect to a ws address refused" },
        { "ldap", 1, "Redirect to a ldap address refused" },
        { "dict", 1, "Redirect to a dict address refused" },
        { "ftp", 3, "Redirect to a ftp address refused" },
        { "http", 3, null },
        { "http", 4, "More than 3 redirects" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void Redirects_are_followed_three_times_at_most_and_only_to_web_addresses(string scheme, int hops, string? error)
    {
        // Created for every row, but only the rows with a scheme other than http point at it.
        using var other = new Untouched();
        using var text = new LoopbackServer("200 OK", "1.4.2");
        var servers = new List<LoopbackServer>();
        string next = scheme == "http" ? text.Url("/version.txt") : $"{scheme}://127.0.0.1:{other.Port}/version.txt";
        // Builds the chain backwards, each new server redirecting to the one before it. With three
        // hops, v0 leads to the target, v1 to v0 and v2 to v1, and the check starts at v2.
        for (int i = 0; i < hops; i++)
        {
            var hop = new LoopbackServer("302 Found", Array.Empty<byte>(), $"Location: {next}\r\n");
            servers.Add(hop);
            next = hop.Url("/v" + i);
        }
        try
        {
            var check = Run(next, "kept");
            string line = Assert.Single(CheckLines());
            if (error == null)
            {
                Assert.Equal("[info] Version check: 1.4.2", line);
                Assert.Equal("1.4.2", check.testString);
            }
            else
            {
                Assert.StartsWith("[info] Version check failed: " + error, line);
                Assert.Equal("kept", check.testString);
            }
            Assert.False(other.Reached, "the other protocol's port was connected to");
            // The final server answers only when the chain is allowed. With four http hops this
            // shows that the check stopped before asking it.
            Assert.Equal(error == null, text.Answered.IsSet);
        }
        finally
        {
            foreach (var hop in servers) hop.Dispose();
        }
    }

    [Fact]
    public void A_refused_connection_logs_the_error_and_leaves_the_text_empty()
    {
        // Nothing listens on this port, so the connection is refused. No text was seeded, so
        // testString must still be null.
        var check = Run($"http://127.0.0.1:{LoopbackServer.FreePort()}/version.txt");
        var line = Assert.Single(CheckLines());
        Assert.StartsWith("[info] Version check failed: ", line);
        Assert.Null(check.testString);
    }

    [Fact]
    public void With_no_address_there_is_no_request_and_one_line_says_so()
    {
        var check = Run(null);
        var line = Assert.Single(CheckLines());
        Assert.Contains("no address set", line);
        // The line names the environment variable, so a reader of the log learns how to set an
        // address.
        Assert.Contains(Versionchecker.AddressVariable, line);
        Assert.Null(check.testString);
    }

    [Fact]
    public void The_check_outlives_the_splash_until_its_answer_is_in()
    {
        using var server = new LoopbackServer("200 OK", "2.0");
        Versionchecker check = null!;
        Scenes.Register("Menu", () => World.Spawn(new SceneObject("Title")));
        w.Boot("Splash", () =>
        {
            var o = Versionchecker.Create(server.Url());
            check = o.GetComponent<Versionchecker>()!;
            World.Spawn(o);
        });
        // One frame in the splash scene, then the scene is replaced while the check may still be
        // waiting. Its object has to survive the change for the answer to arrive.
        w.Step(1);
        Scenes.Load("Menu");
        var clock = Stopwatch.StartNew();
        // Running out of time ends the loop without an error; the comparison below then fails,
        // because the text was never set.
        while (check.IsAlive && clock.Elapsed.TotalSeconds < 15) { w.Step(1); Thread.Sleep(2); }
        Assert.Equal("2.0", check.testString);
    }

    /// <summary>
    /// A blank option counts as missing and falls through to the environment, the chosen address is
    /// trimmed, and null comes back when neither holds anything.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/v.txt", "https://b.example/v.txt", "https://a.example/v.txt")]
    [InlineData(null, "https://b.example/v.txt", "https://b.example/v.txt")]
    [InlineData("  ", " https://b.example/v.txt ", "https://b.example/v.txt")]
    [InlineData(null, "", null)]
    public void The_command_line_address_comes_before_the_environment(string? option, string? environment, string? expected)
    {
        Assert.Equal(expected, Versionchecker.AddressFrom(option, environment));
    }
}
