using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;

namespace Tessera.Tests.Data;

/// <summary>
/// The content server: the files under its root by GET and HEAD with their
/// content type, nothing outside the root, no other method, loopback unless told.
/// Requests go over a raw socket so the test, not a client, decides what the
/// request target looks like.
/// </summary>
public class StaticFileServerTests : IDisposable
{
    readonly StoreFolder folder = new();
    readonly ConcurrentQueue<string> log = new();
    readonly StaticFileServer server;
    readonly string root;

    public StaticFileServerTests()
    {
        root = Directory.CreateDirectory(folder.File("root")).FullName;
        Directory.CreateDirectory(Path.Combine(root, "Quorvel", "php"));
        File.WriteAllText(Path.Combine(root, "Quorvel", "php", "dataJson.txt"), "{\"a\": \"ü\"}");
        File.WriteAllText(Path.Combine(root, "remote-settings.json"), "{}");
        File.WriteAllBytes(Path.Combine(root, "ad.png"), [137, 80, 78, 71]);
        File.WriteAllText(folder.File("secret.txt"), "outside");
        Directory.CreateDirectory(folder.File("outside-dir"));
        File.WriteAllText(folder.File(Path.Combine("outside-dir", "x.txt")), "outside");
        File.CreateSymbolicLink(Path.Combine(root, "link.txt"), folder.File("secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "linkdir"), folder.File("outside-dir"));
        File.CreateSymbolicLink(Path.Combine(root, "inside-link.json"), Path.Combine(root, "remote-settings.json"));
        server = StaticFileServer.Start(root, log: log.Enqueue);
    }

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>Sends one request with exactly this target and returns the status line, the headers and the body.</summary>
    (int Status, string Headers, string Body) Send(string method, string target)
    {
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, server.Address.Port);
        using var stream = client.GetStream();
        var request = $"{method} {target} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n{(method == "POST" ? "Content-Length: 0\r\n" : "")}\r\n";
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = reader.ReadToEnd();
        var split = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = response[..split];
        return (int.Parse(head.Split(' ')[1]), head, response[(split + 4)..]);
    }

    [Theory]
    [InlineData("/Quorvel/php/dataJson.txt?t=20260101000000", "text/plain; charset=utf-8", "{\"a\": \"ü\"}")]
    [InlineData("/remote-settings.json", "application/json; charset=utf-8", "{}")]
    [InlineData("/inside-link.json", "application/json; charset=utf-8", "{}")]
    [InlineData("/%51uorvel/php/dataJson.txt", "text/plain; charset=utf-8", "{\"a\": \"ü\"}")]
    public void AFileUnderTheRootIsServedWithItsContentTypeAndOneLogLine(string target, string type, string body)
    {
        var (status, headers, text) = Send("GET", target);

        Assert.Equal(200, status);
        Assert.Contains($"Content-Type: {type}", headers);
        Assert.Equal(body, text);
        Assert.Contains($"GET {target} 200 {Encoding.UTF8.GetByteCount(body)}", log);
    }

    [Fact]
    public void HeadAnswersTheHeadersWithoutTheBodyAndAPictureIsNoText()
    {
        var (status, headers, body) = Send("HEAD", "/ad.png");

        Assert.Equal((200, ""), (status, body));
        Assert.Contains("Content-Type: image/png\r\n", headers + "\r\n");
        Assert.Contains("Content-Length: 4", headers);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/Quorvel/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("//etc/passwd")]
    [InlineData("/%2Fetc%2Fpasswd")]
    [InlineData("/C:/Windows/win.ini")]
    [InlineData("/./remote-settings.json")]
    [InlineData("/link.txt")]
    [InlineData("/linkdir/x.txt")]
    [InlineData("/Quorvel")]
    [InlineData("/")]
    [InlineData("/missing.txt")]
    public void NothingOutsideTheRootNorAFolderIsServed(string target)
    {
        var (status, _, body) = Send("GET", target);

        Assert.True(status is 400 or 404, $"{target} answered {status}");
        Assert.DoesNotContain("outside", body);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    public void OnlyGetAndHeadAreAnswered(string method)
    {
        var (status, headers, _) = Send(method, "/remote-settings.json");

        Assert.Equal(405, status);
        Assert.Contains("Allow: GET, HEAD", headers);
    }

    [Fact]
    public void ItListensOnLoopbackUnlessTold()
    {
        Assert.Equal("127.0.0.1", server.Address.Host);
        Assert.True(server.Address.Port > 0);
    }
}
