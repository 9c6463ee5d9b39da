using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillora.TestSupport;

/// <summary>
/// A one-answer HTTP server on 127.0.0.1: every request gets the same raw response. With
/// <c>silent</c> it accepts connections and never answers.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly byte[] response;
    readonly bool silent;
    readonly List<TcpClient> held = new();

    /// <summary>Set once a response has been written out.</summary>
    public readonly ManualResetEventSlim Answered = new();

    public LoopbackServer(string statusLine, string body, bool silent = false)
        : this(statusLine, Encoding.UTF8.GetBytes(body), "", silent) { }

    /// <summary>Answers with these bytes as the body, after the given extra header lines (each ending in CRLF).</summary>
    public LoopbackServer(string statusLine, byte[] content, string extraHeaders, bool silent = false)
    {
        string head = $"HTTP/1.1 {statusLine}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {content.Length}\r\n{extraHeaders}Connection: close\r\n\r\n";
        response = [.. Encoding.ASCII.GetBytes(head), .. content];
        this.silent = silent;
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    async Task Serve()
    {
        while (true)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }

            if (silent)
            {
                lock (held) held.Add(client);
                continue;
            }
            using (client)
            {
                try
                {
                    NetworkStream stream = client.GetStream();
                    await ReadHead(stream);
                    await stream.WriteAsync(response);
                    await stream.FlushAsync();
                    client.Client.Shutdown(SocketShutdown.Send);
                    Answered.Set();
                }
                catch (IOException) { }
            }
        }
    }

    static async Task ReadHead(NetworkStream stream)
    {
        var buffer = new byte[1];
        int state = 0; // count of "\r\n\r\n" matched so far
        while (state < 4 && await stream.ReadAsync(buffer) == 1)
            state = buffer[0] == (state % 2 == 0 ? '\r' : '\n') ? state + 1 : buffer[0] == '\r' ? 1 : 0;
    }

    /// <summary>A loopback port with nobody listening on it.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held) foreach (TcpClient c in held) c.Dispose();
        Answered.Dispose();
    }
}
