using System.Net;
using System.Text;

namespace Quillora.Platform;

/// <summary>
/// A web GET that a waiting routine can yield. The request runs on a background task; its outcome
/// becomes visible only when the main thread polls <see cref="isDone"/> or <see cref="KeepWaiting"/>,
/// so code that resumes after the wait sees text, error and code together.
/// </summary>
public sealed class WebRequest : IWait
{
    /// <summary>How long a request may take, connection and body included. Read when a request starts.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The most redirects a GET follows; each must lead to an http or https address.</summary>
    public const int MaxRedirects = 3;

    /// <summary>The most body a GET takes unless it asks otherwise, counted after decompression.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>The most of a server's own words (a reason phrase, an address) an error quotes, in characters.</summary>
    public const int MaxQuoted = 200;

    static string Cut(string words) =>
        words.Length <= MaxQuoted ? words : string.Concat(words.AsSpan(0, char.IsHighSurrogate(words[MaxQuoted - 1]) ? MaxQuoted - 1 : MaxQuoted), Log.CutMark);

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        // Redirects are followed here, where their number and their scheme are checked.
        AllowAutoRedirect = false,
    })
    {
        // Each request carries its own deadline, so the shared client never needs changing.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // Written by the background task; read by the main thread only after it sees `completed`.
    string pendingText = "";
    string? pendingError;
    long pendingCode;
    volatile bool completed;

    // What the main thread sees.
    bool published;
    string shownText = "";
    string? shownError;
    long shownCode;

    public string url { get; }

    WebRequest(string url) { this.url = url; }

    /// <summary>
    /// Starts a GET at once. Only absolute http and https addresses are fetched. A body longer
    /// than <paramref name="maxBytes"/> once decompressed fails the request and is not kept,
    /// unless <paramref name="keepStart"/> asks for its first <paramref name="maxBytes"/> bytes
    /// instead (then <see cref="truncated"/> says it was cut); what lies beyond is never read.
    /// </summary>
    public static WebRequest Get(string url, int maxBytes = DefaultMaxBytes, bool keepStart = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var request = new WebRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            request.Finish("", "Invalid URL", 0);
        }
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            request.Finish("", "Unsupported URL scheme: " + uri.Scheme, 0);
        }
        else
        {
            TimeSpan timeout = Timeout;
            _ = Task.Run(() => request.RunAsync(uri, timeout, maxBytes, keepStart));
        }
        return request;
    }

    /// <summary>True once the request has finished, successfully or not. Main thread.</summary>
    public bool isDone
    {
        get
        {
            if (!published && completed) Publish();
            return published;
        }
    }

    public bool KeepWaiting => !isDone;

    /// <summary>The response body; "" until done.</summary>
    public string text => shownText;

    /// <summary>Null on an answer below 400; otherwise what went wrong (connection, timeout, address, a refused redirect, or "HTTP 404 Not Found").</summary>
    public string? error => shownError;

    /// <summary>The HTTP status code, 0 when no response came.</summary>
    public long responseCode => shownCode;

    /// <summary>True when the body was cut at the byte limit.</summary>
    public bool truncated => published && pendingTruncated;
    bool pendingTruncated;

    async Task RunAsync(Uri uri, TimeSpan timeout, int maxBytes, bool keepStart)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                long code = (long)response.StatusCode;
                if (IsRedirect(code) && response.Headers.Location is not Uri)
                {
                    // A Location the runtime cannot read (or none) leads nowhere: no answer, not an empty one.
                    string raw = response.Headers.NonValidated.TryGetValues("Location", out var given) ? given.ToString() : "";
                    Finish("", raw.Length > 0 ? $"HTTP {code} redirect to an unusable address: {Cut(raw)}" : $"HTTP {code} redirect without an address", code);
                    return;
                }
                if (IsRedirect(code) && response.Headers.Location is Uri location)
                {
                    Uri next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    string? refused = redirects == MaxRedirects ? $"More than {MaxRedirects} redirects"
                        : next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps ? $"Redirect to a {next.Scheme} address refused: only http and https are followed"
                        : uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp ? "Redirect from https to http refused"
                        : null;
                    if (refused != null)
                    {
                        Finish("", refused, code);
                        return;
                    }
                    uri = next;
                    continue;
                }
                if (!keepStart && response.Content.Headers.ContentLength > maxBytes)
                {
                    Finish("", $"Response body larger than {maxBytes} bytes", code);
                    return;
                }
                string body = await ReadBounded(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
                if (pendingTruncated && !keepStart)
                {
                    pendingTruncated = false;
                    Finish("", $"Response body larger than {maxBytes} bytes", code);
                    return;
                }
                // Any answer below 400 is an answer, its body kept; only 400 and above are errors.
                string? err = null;
                if (code >= 400)
                {
                    // The server's words are quoted short: a reason phrase can be 64 KiB (escaping is the reader's).
                    string reason = Cut(response.ReasonPhrase ?? "");
                    err = reason.Length > 0 ? $"HTTP {code} {reason}" : $"HTTP {code}";
                }
                Finish(body, err, code);
                return;
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            Finish("", "Request timeout", 0);
        }
        catch (HttpRequestException e)
        {
            Finish("", Describe(e), e.StatusCode.HasValue ? (long)e.StatusCode.Value : 0);
        }
        catch (Exception e)
        {
            Finish("", e.Message, 0);
        }
    }

    /// <summary>The statuses that send the client on to their Location (300 offers choices; it is an answer).</summary>
    static bool IsRedirect(long code) => code is 301 or 302 or 303 or 307 or 308;

    async Task<string> ReadBounded(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024 + 1)];
        using var kept = new MemoryStream();
        while (kept.Length <= maxBytes)
        {
            int want = (int)Math.Min(buffer.Length, maxBytes + 1 - kept.Length);
            int n = await stream.ReadAsync(buffer.AsMemory(0, want), token).ConfigureAwait(false);
            if (n == 0) break;
            kept.Write(buffer, 0, n);
        }
        int length = (int)kept.Length;
        if (length > maxBytes)
        {
            pendingTruncated = true;
            length = maxBytes;
        }
        byte[] bytes = kept.GetBuffer();
        // A character cut in half at the limit is dropped rather than shown as a replacement mark.
        if (pendingTruncated) while (length > 0 && length > maxBytes - 4 && (bytes[length] & 0xC0) == 0x80) length--;
        return DecodeText(content, bytes, length);
    }

    static string DecodeText(HttpContent content, byte[] bytes, int length)
    {
        System.Text.Encoding encoding = System.Text.Encoding.UTF8;
        string? charset = content.Headers.ContentType?.CharSet;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = System.Text.Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        int start = 0;
        if (encoding is System.Text.UTF8Encoding && length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) start = 3;
        return encoding.GetString(bytes, start, length - start);
    }

    static string Describe(HttpRequestException e)
    {
        // The socket's own words ("Connection refused") say more than the wrapper's.
        string message = e.Message;
        if (e.InnerException != null && !string.IsNullOrEmpty(e.InnerException.Message) && !message.Contains(e.InnerException.Message, StringComparison.Ordinal))
            message += " (" + e.InnerException.Message + ")";
        return message;
    }

    void Finish(string body, string? err, long code)
    {
        pendingText = body;
        pendingError = err;
        pendingCode = code;
        completed = true; // volatile write: the fields above are visible before this
    }

    void Publish()
    {
        shownText = pendingText;
        shownError = pendingError;
        shownCode = pendingCode;
        published = true;
    }
}
