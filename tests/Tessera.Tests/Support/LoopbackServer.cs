using System.Net;
using System.Net.Sockets;

namespace Tessera.Tests.Support;

/// <summary>
/// A small HTTP server on the loopback address that serves the files of one
/// folder (404 for anything else), standing in for the content server.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly string root;
    readonly Task serving;

    public LoopbackServer(string folder)
    {
        root = Path.GetFullPath(folder);
        var port = FreePort();
        BaseAddress = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        serving = Task.Run(Serve);
    }

    /// <summary>The game's own content-server folder (content/server/ of the build).</summary>
    public static LoopbackServer ForGameContent() =>
        new(Path.Combine(Tessera.Content.Scene.TesseraContent.DefaultContentFolder, "server"));

    public string BaseAddress { get; }

    /// <summary>Paths asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>An address where nothing listens: requests to it are refused at once.</summary>
    public static string Unreachable => $"http://127.0.0.1:{FreePort()}";

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath);
            lock (Requests) Requests.Add(path);
            var file = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
            using var response = context.Response;
            if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
            {
                response.StatusCode = 404;
                continue;
            }
            var bytes = await File.ReadAllBytesAsync(file);
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes);
        }
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
