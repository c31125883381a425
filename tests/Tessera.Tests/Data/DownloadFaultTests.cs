/*
 * Boots a whole game world against a scripted HTTP server on this machine and checks how the
 * launch copes with its answers. In the first test a Host value picks the behaviour, Answer turns
 * it and the number of the request into a reply, and the world runs frames until the title shows
 * or the boot fails. The requests the server recorded, the failure reason and the game clock are
 * then compared with the row's expectations. The second test serves the data table properly but
 * leaves the remote settings without an answer.
 */
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Services;
using Tessera.Tests.Support;

namespace Tessera.Tests.Data;

/// <summary>
/// The launch's downloads against hosts that misbehave the way real ones do:
/// a host that is briefly unavailable is tried again within the time-out, and
/// every other fault ends the download at once with its own reason.
/// </summary>
public sealed class DownloadFaultTests
{
    /// <summary>
    /// The data table as shipped, sent as the good answer, so that a launch that recovers has real
    /// content to reach the title with.
    /// </summary>
    static readonly byte[] Document = File.ReadAllBytes(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt"));

    /// <summary>
    /// How the server treats requests for the data table. A value without an arm of its own in
    /// Answer is served the good document.
    /// </summary>
    public enum Host
    {
        FailsTwiceWith503, AsksToWaitThreeSeconds, TooManyRequestsOnce, AlwaysUnavailable, AsksToWaitPastTheLimit, NotFound,
        RedirectsWithin, RedirectsToAFile, RedirectsWithoutEnd, StreamsWithoutEnd, SendsGzipUnasked, DeclaresUtf7, SpeaksNoHttp,
    }

    const string DocumentPath = "/Quorvel/php/dataJson.txt";

    /// <summary>The answer to the data table's request number <paramref name="n"/> (from 0); other paths are not found.</summary>
    static Task Answer(ScriptedHttpServer server, Host host, int n, NetworkStream s, CancellationToken stop)
    {
        string[] text = ["Content-Type: text/plain; charset=utf-8"];
        // An arm with a guard on n holds only for the first requests, after which the last arm
        // serves the document. FailsTwiceWith503 gives 503 to requests 0 and 1 and the document to
        // request 2, hence the 3 requests in its row. Arms without a guard answer every request
        // the same way.
        return host switch
        {
            Host.FailsTwiceWith503 when n < 2 => server.Write(s, "503 Service Unavailable", []),
            Host.AsksToWaitThreeSeconds when n == 0 => server.Write(s, "503 Service Unavailable", ["Retry-After: 3"]),
            Host.TooManyRequestsOnce when n == 0 => server.Write(s, "429 Too Many Requests", ["Retry-After: 0"]),
            Host.AlwaysUnavailable => server.Write(s, "503 Service Unavailable", []),
            Host.AsksToWaitPastTheLimit => server.Write(s, "503 Service Unavailable", ["Retry-After: 120"]),
            Host.NotFound => server.Write(s, "404 Not Found", []),
            Host.RedirectsWithin when n == 0 => server.Write(s, "302 Found", ["Location: /moved/dataJson.txt"]),
            Host.RedirectsToAFile => server.Write(s, "302 Found", ["Location: file:///etc/passwd"]),
            Host.RedirectsWithoutEnd => server.Write(s, "301 Moved Permanently", [$"Location: {DocumentPath}?again={n}"]),
            Host.StreamsWithoutEnd => Endless(server, s, stop),
            Host.SendsGzipUnasked => server.Write(s, "200 OK", [.. text, "Content-Encoding: gzip"], Gzip(Document)),
            Host.DeclaresUtf7 => server.Write(s, "200 OK", ["Content-Type: text/plain; charset=utf-7"], Document),
            Host.SpeaksNoHttp => server.Send(s, Encoding.ASCII.GetBytes("hello\r\n\r\n")),
            _ => server.Write(s, "200 OK", text, Document),
        };
    }

    /// <summary>An answer of spaces that never ends, until the client stops reading.</summary>
    static async Task Endless(ScriptedHttpServer server, NetworkStream s, CancellationToken stop)
    {
        // The head is written by hand and declares no Content-Length, so the client cannot refuse
        // the answer by its stated size and has to count what arrives.
        await server.Send(s, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"));
        // 64 KiB a write, so 16 writes reach the client's limit of 1048576 bytes.
        var spaces = Encoding.ASCII.GetBytes(new string(' ', 64 << 10));
        while (!stop.IsCancellationRequested) await server.Send(s, spaces);
    }

    static byte[] Gzip(byte[] bytes)
    {
        using var packed = new MemoryStream();
        // The inner using closes the gzip stream before the bytes are taken, as its last block and
        // trailer are written only then. ToArray still works on the closed memory stream.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal)) gzip.Write(bytes);
        return packed.ToArray();
    }

    /// <summary>
    /// A null reason means the launch must reach the title. The last number counts retries and
    /// followed redirects too: endless redirects make 6 requests, the first and the 5 that are
    /// followed, and the sixth redirect ends the download.
    /// </summary>
    [Theory]
    [InlineData(Host.FailsTwiceWith503, null, 3)]
    [InlineData(Host.AsksToWaitThreeSeconds, null, 2)]
    [InlineData(Host.TooManyRequestsOnce, null, 2)]
    [InlineData(Host.RedirectsWithin, null, 2)]
    [InlineData(Host.SendsGzipUnasked, null, 1)]
    [InlineData(Host.AlwaysUnavailable, "HTTP 503 Service Unavailable (after 4 tries)", 4)]
    [InlineData(Host.AsksToWaitPastTheLimit, "HTTP 503 Service Unavailable; asked to try again after 120 seconds, past the 20-second limit", 1)]
    [InlineData(Host.NotFound, "HTTP 404 Not Found", 1)]
    [InlineData(Host.RedirectsToAFile, "redirected to file:///etc/passwd, which is not an http or https address", 1)]
    [InlineData(Host.RedirectsWithoutEnd, "more than 5 redirects", 6)]
    [InlineData(Host.StreamsWithoutEnd, "the answer is larger than 1048576 bytes", 1)]
    [InlineData(Host.DeclaresUtf7, "unknown character set \"utf-7\"", 1)]
    [InlineData(Host.SpeaksNoHttp, "Received an invalid status line: 'hello'.", 1)]
    public void TheDataTableFromAHostThatMisbehaves(Host host, string? reason, int requests)
    {
        // Counts data table requests only. It is raised with Interlocked because the server's
        // handler may run on other threads than the test; the value after the increment, less 1,
        // is the request's number from 0.
        var asked = 0;
        // Declared before it is created because the handler uses the variable itself; the handler
        // runs only once a request arrives.
        ScriptedHttpServer server = null!;
        // Paths are matched by their start, as a request may carry a query such as "?again=0".
        server = new ScriptedHttpServer((path, s, stop) =>
            path.StartsWith(DocumentPath, StringComparison.Ordinal) || path.StartsWith("/moved/", StringComparison.Ordinal)
                ? Answer(server, host, Interlocked.Increment(ref asked) - 1, s, stop)
                : server.Write(s, "404 Not Found", []));
        using (server)
        {
            using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Url });

            // Either outcome ends the wait, so a launch that ends the wrong way is reported by the
            // checks below with its reason.
            world.FramesUntil(() => world.Session.Boot.Failed || world.Flow.Current == GameScreen.Title, limit: 3000);

            // The game's version without the build's commit.
            Assert.Matches(@"^Tessera/\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", ContentRequest.UserAgent);
            // Both paths are counted, so a request that follows the redirect to /moved/ is
            // included.
            var tableRequests = server.Requests.Where(r => r.StartsWith("GET /Quorvel/", StringComparison.Ordinal) || r.StartsWith("GET /moved/", StringComparison.Ordinal)).ToList();
            Assert.Equal(requests, tableRequests.Count);
            Assert.All(tableRequests, r =>
            {
                Assert.Contains($"\r\nUser-Agent: {ContentRequest.UserAgent}\r\n", r);
                // The two lookaheads accept gzip and br in either order.
                Assert.Matches("\r\nAccept-Encoding: (?=.*gzip)(?=.*br).*\r\n", r);
            });
            if (reason == null)
            {
                Assert.False(world.Session.Boot.Failed, world.Session.Download.FailureReason);
                // Each request after the first comes from a logged retry or from the one redirect:
                // 3 requests with two 503 answers need 2 retry lines, while RedirectsWithin needs
                // none.
                Assert.Equal(requests - 1, world.Log.Count(l => l.Contains("www retry in ", StringComparison.Ordinal)) + (host == Host.RedirectsWithin ? 1 : 0));
                // The 3 seconds asked for must pass on the game clock, on top of the 2.0 at which
                // the range for failures also starts.
                if (host == Host.AsksToWaitThreeSeconds) Assert.InRange(world.World.Clock.GameTime, 2.0 + 3.0, 6.5);
                return;
            }
            Assert.True(world.Session.Boot.Failed);
            Assert.Equal(reason, world.Session.Download.FailureReason);
            // Only the tries and their pauses (0.5, 1 and 2 seconds) take time; a failure that no try mends is reported at once.
            Assert.InRange(world.World.Clock.GameTime, 2.0, host == Host.AlwaysUnavailable ? 2.0 + 3.5 + 1.0 : 2.5);
            // The client has to take the full 1 MiB before it can call the answer too large, and
            // must stop reading soon after. The room up to 16 MiB allows for bytes sent but still
            // in buffers.
            if (host == Host.StreamsWithoutEnd) Assert.InRange(server.BytesSent, 1 << 20, 16 << 20);
        }
    }

    [Fact]
    public void TheRemoteSettingsGiveUpOnASilentHostAfterTheirOwnTimeOutAndTheGameGoesOn()
    {
        ScriptedHttpServer server = null!;
        server = new ScriptedHttpServer(async (path, s, stop) =>
        {
            // The settings request is held open without a byte until the stop token is cancelled,
            // so what ends it for the client is its own time-out and not an error from the server.
            if (path.StartsWith(DocumentPath, StringComparison.Ordinal)) await server.Write(s, "200 OK", ["Content-Type: text/plain; charset=utf-8"], Document);
            else if (path == RemoteConfig.DocumentPath) await Task.Delay(Timeout.Infinite, stop);
            else await server.Write(s, "404 Not Found", []);
        });
        using (server)
        {
            // Frames wait for the data table's answer, never for the silent one.
            using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Url }, frameSeconds: 0.05,
                awaitAnswers: address => address.AbsolutePath != RemoteConfig.DocumentPath);
            world.ToTitle();

            // 400 frames of 0.05 seconds are 20 seconds of game time, twice the time-out awaited.
            world.FramesUntil(() => world.Log.Any(l => l.StartsWith("remote settings:", StringComparison.Ordinal)), limit: 400);

            Assert.Equal($"remote settings: no answer from {server.Url}/remote-settings.json within 10 seconds; no update", world.Log.Single(l => l.StartsWith("remote settings:", StringComparison.Ordinal)));
            // The upper bound leaves four frames of 0.05 seconds after the time-out. As the clock
            // is read after the title was reached, it also shows that the launch got there by
            // then.
            Assert.InRange(world.World.Clock.GameTime, 10.0, 10.2);
            Assert.False(world.Session.RemoteSettings.UpdateRead);
        }
    }
}
