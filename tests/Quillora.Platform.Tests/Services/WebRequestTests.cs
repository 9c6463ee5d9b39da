/*
 * Runs WebRequest against a loopback server to pin down what callers see: text, error,
 * responseCode and truncated. A request works in the background, but its outcome becomes visible
 * only when KeepWaiting is polled, so each test starts a request, calls WaitFor and then checks
 * the properties. The cases cover server answers, byte limits counted after unpacking, refused
 * connections, timeouts and addresses that are not http or https.
 */
using System.Diagnostics;

namespace Quillora.Platform.Tests.Services;

public sealed class WebRequestTests
{
    /// <summary>Polls as the frame loop would, once every few milliseconds, within a bound.</summary>
    static void WaitFor(WebRequest request, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (request.KeepWaiting)
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "request never finished");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Columns are status line, body, expected error and expected code. The 300 and 304 answers
    /// count as success; 404 and 500 give "HTTP " followed by the status line.
    /// </summary>
    public static TheoryData<string, string, string?, long> Answers => new()
    {
        { "200 OK", "1.4.2\nnew levels soon", null, 200 },
        { "200 OK", "", null, 200 },
        { "200 OK", "ünïcødé ✓", null, 200 },
        { "300 Multiple Choices", "pick one", null, 300 },
        { "304 Not Modified", "", null, 304 },
        { "404 Not Found", "no such file", "HTTP 404 Not Found", 404 },
        { "500 Internal Server Error", "oops", "HTTP 500 Internal Server Error", 500 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_server_answer_is_reported_once_the_main_thread_polls(string status, string body, string? error, long code)
    {
        using var server = new LoopbackServer(status, body);
        WebRequest request = WebRequest.Get(server.Url("/version.txt"));

        // Until it is polled, the answer stays out of sight even though it has arrived.
        Assert.True(server.Answered.Wait(TimeSpan.FromSeconds(15)));
        // Answered is signalled on the server's side, so the client gets a moment to receive the
        // bytes. Without the pause, the empty results below could merely mean that nothing had
        // arrived.
        Thread.Sleep(50);
        Assert.Equal("", request.text);
        Assert.Equal(0, request.responseCode);
        Assert.Null(request.error);

        WaitFor(request);
        Assert.True(request.isDone);
        Assert.Equal(error, request.error);
        Assert.Equal(code, request.responseCode);
        if (error == null) Assert.Equal(body, request.text);
    }

    // (what the server sends, its size once unpacked, gzip or not, the limit asked for, null for the default)
    public static TheoryData<string, int, bool, int?, bool> Sizes => new()
    {
        { "a body of exactly the default limit", 1 << 20, false, null, true },
        { "one byte past the default limit", (1 << 20) + 1, false, null, false },
        { "a gzip bomb: 64 KB that unpacks to 64 MB", 64 << 20, true, null, false },
        { "a small gzip that unpacks to one byte past a limit of 1000", 1001, true, 1000, false },
        { "a small gzip that unpacks to a limit of 1000", 1000, true, 1000, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_body_past_the_byte_limit_once_unpacked_fails_cleanly(string what, int unpacked, bool gzip, int? limit, bool accepted)
    {
        byte[] body = new byte[unpacked];
        Array.Fill(body, (byte)'a');
        string headers = "";
        if (gzip)
        {
            using var packed = new MemoryStream();
            // The gzip stream has to be closed before ToArray, because it writes its last block
            // and trailer on closing. ToArray still works on the closed MemoryStream.
            using (var z = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal)) z.Write(body);
            body = packed.ToArray();
            headers = "Content-Encoding: gzip\r\n";
            // The packed body must fit the limit by itself, so that a refusal can come only from
            // counting unpacked bytes.
            Assert.True(body.Length < (limit ?? WebRequest.DefaultMaxBytes), what);
        }
        using var server = new LoopbackServer("200 OK", body, headers);
        WebRequest request = limit.HasValue ? WebRequest.Get(server.Url(), limit.Value) : WebRequest.Get(server.Url());
        WaitFor(request);

        // The headers arrived, so the code stays 200 even when the body is then refused.
        Assert.Equal(200, request.responseCode);
        if (accepted)
        {
            Assert.Null(request.error);
            // The body is all ASCII, so its character count equals its byte count.
            Assert.Equal(unpacked, request.text.Length);
        }
        else
        {
            Assert.Contains("larger than", request.error);
            Assert.Equal("", request.text);
        }
    }

    [Theory]
    [InlineData("abcdef", 4, "abcd", true)]
    [InlineData("abcd", 4, "abcd", false)]
    // Two bytes a letter: a limit in the middle of one drops that letter whole.
    [InlineData("ééé", 5, "éé", true)]
    [InlineData("", 4, "", false)]
    public void A_body_is_read_only_up_to_its_byte_limit(string body, int maxBytes, string expected, bool cut)
    {
        using var server = new LoopbackServer("200 OK", body);
        // With keepStart a long body is trimmed and flagged instead of failing. "ééé" is 6 bytes,
        // so a limit of 5 holds two whole letters and half of the third, which is dropped.
        WebRequest request = WebRequest.Get(server.Url(), maxBytes, keepStart: true);
        WaitFor(request);
        Assert.Null(request.error);
        Assert.Equal(expected, request.text);
        Assert.Equal(cut, request.truncated);
    }

    [Fact]
    public void A_refused_connection_fails_without_a_response()
    {
        WebRequest request = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/version.txt");
        WaitFor(request);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Equal(0, request.responseCode);
        Assert.Equal("", request.text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        TimeSpan old = WebRequest.Timeout;
        // Timeout is static and would affect later requests, so the finally block puts the old
        // value back even when an assert fails.
        WebRequest.Timeout = TimeSpan.FromMilliseconds(300);
        try
        {
            using var server = new LoopbackServer("200 OK", "late", silent: true);
            var clock = Stopwatch.StartNew();
            WebRequest request = WebRequest.Get(server.Url());
            WaitFor(request, seconds: 10);
            Assert.Equal("Request timeout", request.error);
            Assert.Equal(0, request.responseCode);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
        }
        finally
        {
            WebRequest.Timeout = old;
        }
    }

    public static TheoryData<string> NotWebAddresses => new()
    {
        "file:///etc/passwd", "javascript:alert(1)", "relative/version.txt", "/version.txt", "",
        "ftp://127.0.0.1/version.txt", "data:text/plain,hello", "http//127.0.0.1/missing-colon",
    };

    [Theory]
    [MemberData(nameof(NotWebAddresses))]
    public void Only_http_and_https_are_fetched(string url)
    {
        WebRequest request = WebRequest.Get(url);
        // A refused address needs no network, so one second is ample; an attempt to really fetch
        // it could take longer.
        WaitFor(request, seconds: 1);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Equal("", request.text);
        Assert.Equal(0, request.responseCode);
    }
}
