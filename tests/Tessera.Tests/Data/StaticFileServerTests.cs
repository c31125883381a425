/*
 * Runs the content server on a temporary root and checks its answers and its log. The constructor
 * fills the root with ordinary files and with symbolic links that lead outside, inside and to
 * themselves, then starts the server with a log that feeds a queue. Send writes a hand-made
 * request to a socket and splits the answer into status, headers and body, while a few tests use
 * HttpClient for parallel or compressed downloads. Tests that expect a single log line depend on
 * xUnit giving each case a new instance, and with it a new server and an empty queue.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;

namespace Tessera.Tests.Data;

/// <summary>
/// The content server: the regular files under its root by GET and HEAD with
/// their content type and caching headers, conditional and range requests,
/// compression, nothing outside the root however the root changes meanwhile,
/// no other method, one log line a request, loopback unless told. Most
/// requests go over a raw socket so the test, not a client, decides what the
/// request looks like.
/// </summary>
public sealed class StaticFileServerTests : IDisposable
{
    readonly StoreFolder folder = new();
    /// <summary>
    /// The server adds lines from its own threads while the test thread reads, hence a concurrent
    /// queue.
    /// </summary>
    readonly ConcurrentQueue<string> log = new();
    readonly StaticFileServer server;
    /// <summary>
    /// Kept because several tests add files to the root while the server is already running.
    /// </summary>
    readonly string root;

    public StaticFileServerTests()
    {
        root = Directory.CreateDirectory(folder.File("root")).FullName;
        Directory.CreateDirectory(Path.Combine(root, "Quorvel", "php"));
        // The ü takes two bytes in UTF-8, so these 10 characters are 11 bytes, and a size counted
        // in characters would show up in the log test.
        File.WriteAllText(Path.Combine(root, "Quorvel", "php", "dataJson.txt"), "{\"a\": \"ü\"}");
        File.WriteAllText(Path.Combine(root, "remote-settings.json"), "{}");
        // Four bytes, which is the Content-Length the HEAD test expects.
        File.WriteAllBytes(Path.Combine(root, "ad.png"), [137, 80, 78, 71]);
        // Lies right beside the root, where "/../secret.txt" would land. Its text "outside" is the
        // marker that must not appear in any answer.
        File.WriteAllText(folder.File("secret.txt"), "outside");
        Directory.CreateDirectory(folder.File("outside-dir"));
        File.WriteAllText(folder.File(Path.Combine("outside-dir", "x.txt")), "outside");
        File.CreateSymbolicLink(Path.Combine(root, "link.txt"), folder.File("secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "linkdir"), folder.File("outside-dir"));
        // This link's target is a file that is itself served, so refusing it shows that links are
        // refused as such and not only for where they lead.
        File.CreateSymbolicLink(Path.Combine(root, "inside-link.json"), Path.Combine(root, "remote-settings.json"));
        // A link to itself, which can never be resolved to a file.
        File.CreateSymbolicLink(Path.Combine(root, "loop"), Path.Combine(root, "loop"));
        server = StaticFileServer.Start(root, log: log.Enqueue);
    }

    /// <summary>
    /// The server stops before its files are removed.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>Sends one request with exactly this target (and these header lines) and returns the status line, the headers and the body.</summary>
    (int Status, string Headers, string Body) Send(string method, string target, params string[] headers)
    {
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, server.Address.Port);
        // A server that stalls fails the test instead of holding it; only a stall takes this long.
        client.ReceiveTimeout = 120_000;
        using var stream = client.GetStream();
        var extra = string.Concat(headers.Select(h => h + "\r\n"));
        // "Connection: close" makes the server end the connection after its answer, and ReadToEnd
        // below relies on that to return. A POST declares an empty body, so the server has none to
        // wait for.
        var request = $"{method} {target} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n{extra}{(method == "POST" ? "Content-Length: 0\r\n" : "")}\r\n";
        // ASCII turns other characters into question marks, so a target must be written in ASCII
        // or percent-encoded.
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = reader.ReadToEnd();
        // The first blank line parts headers from body. An answer without one gives -1 and the
        // slice below throws, which fails the test.
        var split = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = response[..split];
        // The status is the second word of the first line: "HTTP/1.1 200 OK" gives 200. A
        // compressed body is not unpacked here.
        return (int.Parse(head.Split(' ')[1]), head, response[(split + 4)..]);
    }

    /// <summary>
    /// The query has no part in choosing the file, and %51 is decoded to Q for the lookup, yet the
    /// log must show the target just as it was sent.
    /// </summary>
    [Theory]
    [InlineData("/Quorvel/php/dataJson.txt?t=20260101000000", "text/plain; charset=utf-8", "{\"a\": \"ü\"}")]
    [InlineData("/remote-settings.json", "application/json; charset=utf-8", "{}")]
    [InlineData("/%51uorvel/php/dataJson.txt", "text/plain; charset=utf-8", "{\"a\": \"ü\"}")]
    public void AFileUnderTheRootIsServedWithItsContentTypeAndOneLogLine(string target, string type, string body)
    {
        var (status, headers, text) = Send("GET", target);

        Assert.Equal(200, status);
        Assert.Contains($"Content-Type: {type}", headers);
        Assert.Equal(body, text);
        // Read right after the answer without waiting, so the line has to be written before the
        // server closes the connection.
        var line = Assert.Single(log);
        Assert.Matches($@"^\d{{4}}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{{3}}Z 127\.0\.0\.1 GET {Regex.Escape(target)} 200 {Encoding.UTF8.GetByteCount(body)}$", line);
    }

    [Fact]
    public void HeadAnswersTheHeadersWithoutTheBodyAndAPictureIsNoText()
    {
        var (status, headers, body) = Send("HEAD", "/ad.png");

        Assert.Equal((200, ""), (status, body));
        // The line break straight after image/png shows that no charset follows; one is added to
        // the headers because Send cuts off the last one.
        Assert.Contains("Content-Type: image/png\r\n", headers + "\r\n");
        Assert.Contains("Content-Length: 4", headers);
    }

    /// <summary>
    /// The targets climb out by dots, plain or encoded, by backslash, by an absolute path or by a
    /// drive letter, or they go through links. The rest name a folder, the root or nothing at all.
    /// "/./remote-settings.json" is refused even though the file exists.
    /// </summary>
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
    [InlineData("/inside-link.json")]
    [InlineData("/loop")]
    [InlineData("/loop/x.txt")]
    [InlineData("/Quorvel")]
    [InlineData("/")]
    [InlineData("/missing.txt")]
    public void NothingOutsideTheRootNorAFolderIsServed(string target)
    {
        var (status, _, body) = Send("GET", target);

        // Either refusal will do; the test does not pin which target gets which.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        Assert.DoesNotContain("outside", body);
        Assert.EndsWith($" {status} {Encoding.UTF8.GetByteCount(body)}", Assert.Single(log));
    }

    /// <summary>
    /// HTTP methods are case-sensitive, so "get" is a different method from GET and gets the same
    /// 405 as POST.
    /// </summary>
    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    [InlineData("get")]
    [InlineData("GeT")]
    [InlineData("head")]
    public void OnlyGetAndHeadSoSpelledAreAnswered(string method)
    {
        var (status, headers, _) = Send(method, "/remote-settings.json");

        Assert.Equal(405, status);
        Assert.Contains("Allow: GET, HEAD", headers);
        Assert.Contains($" {method} /remote-settings.json 405 ", Assert.Single(log));
    }

    /// <summary>
    /// Opening a fifo for reading normally blocks until something writes to it, so a server that
    /// simply opened it would lose a thread to each request.
    /// </summary>
    [Fact]
    public async Task AFifoOrASocketInTheRootIsNotFoundAndHeldRequestsForItStallNothing()
    {
        // The mode is octal 644, read and write for the owner and read for the others; mkfifo
        // returns 0 on success.
        Assert.Equal(0, mkfifo(Path.Combine(root, "fifo"), 0b110_100_100));
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding creates the socket's entry in the root.
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(root, "socket")));

        // Each waiting client on a thread of its own: forty blocked on the thread pool would starve the server in this same process.
        var held = Enumerable.Range(0, 40).Select(i => Task.Factory.StartNew(() => Send(i % 2 == 0 ? "GET" : "HEAD", "/fifo").Status,
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        // Sent before the forty are awaited, so it shows that an ordinary file is still served
        // while they may be pending.
        var afterwards = Send("GET", "/remote-settings.json");

        Assert.All(await Task.WhenAll(held), status => Assert.Equal(404, status));
        Assert.Equal((200, "{}"), (afterwards.Status, afterwards.Body));
        Assert.Equal(404, Send("GET", "/socket").Status);
    }

    /// <summary>
    /// A direct call into the C library, which ties this test to Unix-like systems.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// Aims at the gap between checking a path and opening it: a server that did these separately
    /// by name could approve the file and then read the link.
    /// </summary>
    [Fact]
    public async Task AFileSwappedBackAndForthWithALinkOutOfTheRootNeverServesTheOutsideFile()
    {
        var served = Path.Combine(root, "swapped.txt");
        var inside = Path.Combine(root, "swap-file.tmp");
        var link = Path.Combine(root, "swap-link.tmp");
        File.WriteAllText(served, "inside");
        // One timer ends both the swapping and the reading after three seconds.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        var swapper = Task.Run(() =>
        {
            // Each rename replaces the name in one step, so the name always exists: a file, or a link leading out.
            while (!stop.IsCancellationRequested)
            {
                // Creating a link fails if the name is taken; the rename below frees it for the
                // next round.
                File.CreateSymbolicLink(link, folder.File("secret.txt"));
                File.Move(link, served, overwrite: true);
                File.WriteAllText(inside, "inside");
                File.Move(inside, served, overwrite: true);
            }
        }, TestContext.Current.CancellationToken);
        var outsideBytes = 0L;
        var answers = 0;
        using var client = new HttpClient();
        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var response = await client.GetAsync(new Uri(server.Address, "/swapped.txt"));
                var body = await response.Content.ReadAsStringAsync();
                // The total is shared by eight readers, so it is added to atomically. Statuses are
                // not checked, since a refusal while the link is in place is a proper answer.
                if (body.Contains("outside")) Interlocked.Add(ref outsideBytes, body.Length);
                Interlocked.Increment(ref answers);
            }
        })).ToArray();

        // Awaits the swapper too, so an error in it fails the test instead of quietly leaving the
        // file unswapped.
        await Task.WhenAll([swapper, .. readers]);

        Assert.Equal(0, outsideBytes);
        // Guards against passing without a real trial: with hardly any answers, zero outside bytes
        // would prove little.
        Assert.True(answers > 100, $"only {answers} requests were answered");
    }

    [Theory]
    [InlineData("/remote-settings.json", ContentHeaders.DocumentCaching, true)]
    [InlineData("/Quorvel/php/dataJson.txt?t=20260101000000", ContentHeaders.DocumentCaching, true)]
    [InlineData("/ad.png", ContentHeaders.PictureCaching, false)]
    public void AnAnswerCarriesItsValidatorsAndCachingAndAConditionalRequestGetsA304(string target, string caching, bool text)
    {
        // A text may go out compressed: its tag is weak and the same compressed or not, and caches keep a copy per encoding.
        var (_, headers, _) = Send("GET", target, "Accept-Encoding: gzip");
        // Matches the name in any letter case and leaves out the carriage return. A missing header
        // gives an empty string, which is how a picture is shown to have no Vary.
        string Header(string from, string name) => Regex.Match(from, $@"(?im)^{name}: (.+?)\r?$").Groups[1].Value;
        var tag = Header(headers, "ETag");
        var modified = Header(headers, "Last-Modified");

        Assert.Matches(text ? "^W/\"[0-9a-f]+\"$" : "^\"[0-9a-f]+\"$", tag);
        // Asked again without Accept-Encoding, the tag must stay the same.
        Assert.Equal(tag, Header(Send("GET", target).Headers, "ETag"));
        // Dropping the query and the leading slash turns the target into the file's path under the
        // root; "R" is the HTTP date format.
        Assert.Equal(File.GetLastWriteTimeUtc(Path.Combine(root, target.Split('?')[0][1..])).ToString("R"), modified);
        Assert.Equal((caching, "bytes", text ? "Accept-Encoding" : ""), (Header(headers, "Cache-Control"), Header(headers, "Accept-Ranges"), Header(headers, "Vary")));
        // Three ways to match: the tag itself, a list holding it without its W/ mark, since
        // If-None-Match compares weakly, and the modification date.
        foreach (var condition in new[] { $"If-None-Match: {tag}", $"If-None-Match: \"other\", {tag.Replace("W/", "")}", $"If-Modified-Since: {modified}" })
        {
            var (status, again, body) = Send("GET", target, condition, "Accept-Encoding: gzip");
            Assert.Equal((304, ""), (status, body));
            Assert.Equal(tag, Header(again, "ETag"));
        }
        Assert.Equal(200, Send("GET", target, "If-None-Match: \"other\"").Status);
    }

    [Fact]
    public void ARangeRequestGetsThosePartsOfTheFile()
    {
        // Both ends count and the first byte is 0, so 2-4 of {"a": are the three bytes a": and no
        // more.
        var (status, headers, body) = Send("GET", "/Quorvel/php/dataJson.txt", "Range: bytes=2-4");

        Assert.Equal((206, "a\":"), (status, body));
        Assert.Contains("Content-Range: bytes 2-4/", headers);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("br")]
    public void TextIsCompressedForAClientThatAcceptsItAndAPictureIsNot(string encoding)
    {
        // 400 lines of 17 bytes, 6800 in all, and so repetitive that compressing them pays.
        var text = string.Concat(Enumerable.Repeat("{\"key\": \"value\"}\n", 400));
        File.WriteAllText(Path.Combine(root, "big.json"), text);
        // Automatic decompression would unpack the body and drop the Content-Encoding header this
        // test looks at.
        using var client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
        HttpResponseMessage Get(string path)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Address, path));
            request.Headers.AcceptEncoding.ParseAdd(encoding);
            return client.Send(request);
        }

        using var json = Get("/big.json");
        using var png = Get("/ad.png");

        Assert.Equal([encoding], json.Content.Headers.ContentEncoding);
        Assert.Contains("Accept-Encoding", json.Headers.Vary);
        using var compressed = json.Content.ReadAsStream(TestContext.Current.CancellationToken);
        using Stream decoder = encoding == "gzip" ? new GZipStream(compressed, CompressionMode.Decompress) : new BrotliStream(compressed, CompressionMode.Decompress);
        // Unpacking gives back the exact text, so the header is not merely claimed.
        Assert.Equal(text, new StreamReader(decoder).ReadToEnd());
        Assert.Empty(png.Content.Headers.ContentEncoding);
    }

    [Fact]
    public void TheLogLineEscapesControlCharactersOfTheTarget()
    {
        Send("GET", "/remote-settings.json?x=\u001b[31mred");

        // The escape character is logged as the four visible characters \x1B, so a target cannot
        // send control codes to a terminal showing the log. The closing 2 is the size of "{}".
        Assert.EndsWith(" GET /remote-settings.json?x=\\x1B[31mred 200 2", Assert.Single(log));
    }

    /// <summary>
    /// Start was given neither address nor port, so this pins its defaults: loopback and a port
    /// that is really bound.
    /// </summary>
    [Fact]
    public void ItListensOnLoopbackUnlessTold()
    {
        Assert.Equal("127.0.0.1", server.Address.Host);
        Assert.True(server.Address.Port > 0);
    }
}
