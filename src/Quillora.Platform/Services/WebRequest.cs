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

    /// <summary>The most body a GET takes unless it asks otherwise, counted after decompression.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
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
    /// than <paramref name="maxBytes"/> once decompressed fails the request and is not kept.
    /// </summary>
    public static WebRequest Get(string url, long maxBytes = DefaultMaxBytes)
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
            _ = Task.Run(() => request.RunAsync(uri, timeout, maxBytes));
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

    /// <summary>Null on success; otherwise what went wrong (connection, timeout, address, or "HTTP 404 Not Found").</summary>
    public string? error => shownError;

    /// <summary>The HTTP status code, 0 when no response came.</summary>
    public long responseCode => shownCode;

    async Task RunAsync(Uri uri, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            string? body = await ReadBody(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                Finish("", $"Response body larger than {maxBytes} bytes", code);
                return;
            }
            string? err = null;
            if (!response.IsSuccessStatusCode)
            {
                string reason = response.ReasonPhrase ?? "";
                err = reason.Length > 0 ? $"HTTP {code} {reason}" : $"HTTP {code}";
            }
            Finish(body, err, code);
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

    /// <summary>The body as text, or null once it runs past the limit (a small gzip can unpack to gigabytes).</summary>
    static async Task<string?> ReadBody(HttpContent content, long maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > maxBytes) return null;
            kept.Write(chunk, 0, n);
        }
        Encoding encoding = Encoding.UTF8;
        string? charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset); }
            catch (ArgumentException) { }
        }
        kept.Position = 0;
        using var reader = new StreamReader(kept, encoding, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(token).ConfigureAwait(false);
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
