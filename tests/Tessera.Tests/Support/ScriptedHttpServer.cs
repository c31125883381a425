using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.Tests.Support;

/// <summary>
/// A loopback HTTP server that answers as a test tells it, byte for byte: the
/// answer to each request is written by <see cref="Answer"/>, given the
/// request's number (from 0), its path and its stream. Every request's head
/// is kept, and the bytes written to the client counted, so a test can see
/// what the client sent and how much of an answer it took.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    long sent;

    public delegate Task Answer(string path, NetworkStream stream, CancellationToken stop);

    public ScriptedHttpServer(Answer answer)
    {
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    _ = Task.Run(() => Serve(client, answer));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>The heads of the requests received so far, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public long BytesSent => Interlocked.Read(ref sent);

    async Task Serve(TcpClient client, Answer answer)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                var path = head.Split(' ', 3)[1];
                Requests.Enqueue(head);
                await answer(path, stream, stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    static async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
        return head.ToString();
    }

    /// <summary>Writes a whole answer: status line, header lines, a Content-Length when a body is given, the body.</summary>
    public async Task Write(NetworkStream stream, string status, IEnumerable<string> headers, byte[]? body = null)
    {
        var text = new StringBuilder($"HTTP/1.1 {status}\r\nConnection: close\r\n");
        foreach (var h in headers) text.Append(h).Append("\r\n");
        text.Append($"Content-Length: {body?.Length ?? 0}\r\n\r\n");
        await Send(stream, Encoding.ASCII.GetBytes(text.ToString()));
        if (body != null) await Send(stream, body);
    }

    public async Task Send(NetworkStream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        Interlocked.Add(ref sent, bytes.Length);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
