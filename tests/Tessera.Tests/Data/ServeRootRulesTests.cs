using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;

namespace Tessera.Tests.Data;

/// <summary>
/// The content server's rules past the ordinary request: dot-files and
/// dot-folders of its root are never served, and a request Kestrel refuses
/// on its own gets its log line like every other.
/// </summary>
public sealed class ServeRootRulesTests : IDisposable
{
    readonly StoreFolder folder = new();
    readonly ConcurrentQueue<string> log = new();
    readonly StaticFileServer server;

    public ServeRootRulesTests()
    {
        var root = Directory.CreateDirectory(folder.File("root")).FullName;
        File.WriteAllText(Path.Combine(root, "remote-settings.json"), "{}");
        File.WriteAllText(Path.Combine(root, ".env"), "SECRET=1");
        File.WriteAllText(Path.Combine(root, "..hidden"), "x");
        Directory.CreateDirectory(Path.Combine(root, ".git"));
        File.WriteAllText(Path.Combine(root, ".git", "config"), "[remote]");
        Directory.CreateDirectory(Path.Combine(root, "ads", ".cache"));
        File.WriteAllText(Path.Combine(root, "ads", ".cache", "a.png"), "x");
        server = StaticFileServer.Start(root, log: log.Enqueue);
    }

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>Sends the bytes as they are and gives the status of the answer (0 when the server closed without one).</summary>
    int Send(byte[] request)
    {
        using var client = new TcpClient(server.Address.Host, server.Address.Port);
        var stream = client.GetStream();
        stream.Write(request);
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var status = reader.ReadLine();
        return status is { Length: >= 12 } ? int.Parse(status.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    static byte[] Get(string target, string extra = "") => Encoding.Latin1.GetBytes($"GET {target} HTTP/1.1\r\nHost: x\r\n{extra}Connection: close\r\n\r\n");

    [Theory]
    [InlineData("/.env", 404)]
    [InlineData("/.git/config", 404)]
    [InlineData("/ads/.cache/a.png", 404)]
    [InlineData("/..hidden", 404)]
    [InlineData("/%2Eenv", 404)]
    // An empty last segment is no plain path at all.
    [InlineData("/.git/", 400)]
    public void ADotFileOrDotFolderIsNotFound(string target, int status)
    {
        Assert.Equal(200, Send(Get("/remote-settings.json")));
        Assert.Equal(status, Send(Get(target)));
    }

    public static TheoryData<string, byte[], int> Refusals => new()
    {
        { "a request line past Kestrel's limit", Get("/" + new string('a', 20_000)), 414 },
        { "headers past Kestrel's limit", Get("/remote-settings.json", $"X-Big: {new string('b', 40_000)}\r\n"), 431 },
        { "a line that is no request", Encoding.Latin1.GetBytes("HELLO \u001b[2J THERE\r\n\r\n"), 400 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARequestKestrelRefusesItselfHasItsLogLine(string what, byte[] request, int status)
    {
        Assert.Equal(status, Send(request));

        // Kestrel logs the refusal as it answers it: wait for that line, bounded only against a hang.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        string? line;
        while ((line = log.FirstOrDefault(l => l.Contains($" {status} ", StringComparison.Ordinal))) == null && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.NotNull(line);
        Assert.Matches($@"^\d{{4}}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{{3}}Z 127\.0\.0\.1 - - {status} - \(.+\)$", line);
        Assert.True(line.Length < 300, $"{what}: {line}");
        Assert.DoesNotContain('\u001b', line);
    }
}
