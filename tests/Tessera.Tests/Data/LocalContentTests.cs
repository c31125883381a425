/*
 * Asks a real server and the in-process content the same requests over the same folder and
 * compares the answers as text. AssertSameAnswers starts both and sends each request to one and
 * then the other, and Answer flattens a response into one string that can be compared and printed.
 * One test draws its requests from the shipped server folder, the other from a small folder that
 * the constructor builds anew for each test.
 */
using System.Net;
using Tessera.Content.Scene;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;

namespace Tessera.Tests.Data;

/// <summary>
/// The content answered inside the process gives every request the answer the
/// content server gives it: the same status, body and headers, for the files
/// the game ships and for requests the server refuses (a link out of the
/// folder, a folder, a missing file, another method), conditional and range
/// requests included. Both are asked through a client that does not ask for
/// compression, as compression is the one thing the process has no use for.
/// </summary>
public sealed class LocalContentTests : IDisposable
{
    /// <summary>
    /// A header outside this list may differ without failing a test, as Date does from one moment
    /// to the next.
    /// </summary>
    static readonly string[] ComparedHeaders =
        ["Content-Type", "Content-Length", "ETag", "Last-Modified", "Cache-Control", "Accept-Ranges", "Vary", "Content-Range", "Allow", "Content-Encoding"];

    readonly StoreFolder folder = new();
    readonly string root;

    public LocalContentTests()
    {
        // The served root is a subfolder, so that secret.txt can lie beside it: outside what is
        // served, yet inside the test's own folder.
        root = Directory.CreateDirectory(folder.File("root")).FullName;
        Directory.CreateDirectory(Path.Combine(root, "Quorvel", "php"));
        // The ü takes two bytes in UTF-8, so the file has 10 characters but 11 bytes, and a
        // Content-Length counted in characters would show.
        File.WriteAllText(Path.Combine(root, "Quorvel", "php", "dataJson.txt"), "{\"a\": \"ü\"}");
        File.WriteAllText(Path.Combine(root, "remote-settings.json"), "{}");
        // Ten bytes, numbered 0 to 9, which the range requests below rely on.
        File.WriteAllBytes(Path.Combine(root, "ad.png"), [137, 80, 78, 71, 1, 2, 3, 4, 5, 6]);
        File.WriteAllText(folder.File("secret.txt"), "outside");
        // One link leads out of the root and the next stays inside it, so both cases are compared.
        File.CreateSymbolicLink(Path.Combine(root, "link.txt"), folder.File("secret.txt"));
        File.CreateSymbolicLink(Path.Combine(root, "inside-link.json"), Path.Combine(root, "remote-settings.json"));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>The status, the compared headers (name: value, in order) and the body of one request.</summary>
    static async Task<string> Answer(HttpClient client, Uri address, string method, string target, (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(address, target));
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        using var response = await client.SendAsync(request, TestContext.Current.CancellationToken);
        var body = await response.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken);
        // HttpClient keeps ETag and its like on the response but Content-Length and its like on
        // the content, so both are searched. A missing header is written as "-", which makes its
        // absence part of the comparison.
        var lines = ComparedHeaders.Select(name =>
            response.Headers.TryGetValues(name, out var v) || response.Content.Headers.TryGetValues(name, out v) ? $"{name}: {string.Join(", ", v)}" : $"{name}: -");
        // The body is put in hex so that binary files compare exactly and can be printed when the
        // answers differ.
        return $"{(int)response.StatusCode}\n{string.Join("\n", lines)}\n{Convert.ToHexString(body)}";
    }

    /// <summary>Each request to the server over the loopback and to the same folder answered inside the process.</summary>
    static async Task AssertSameAnswers(string folder, IEnumerable<(string Method, string Target, (string, string)[] Headers)> requests)
    {
        await using var server = await StaticFileServer.StartAsync(folder);
        using var local = LocalContent.Serve(folder);
        // Decompression would ask for compressed answers and drop the Content-Encoding and
        // Content-Length headers, and following redirects would hide the status of the first
        // answer.
        using var network = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, AllowAutoRedirect = false });
        var inProcess = LocalContent.ClientFor(local.Address)!;
        foreach (var (method, target, headers) in requests)
        {
            var expected = await Answer(network, server.Address, method, target, headers);
            var actual = await Answer(inProcess, local.Address, method, target, headers);
            Assert.True(expected == actual, $"{method} {target}:\nthe server answers\n{expected}\nthe process answers\n{actual}");
        }
    }

    [Fact]
    public async Task EveryShippedFileIsAnsweredAsTheServerAnswersIt()
    {
        var shipped = Path.Combine(TesseraContent.DefaultContentFolder, "server");
        // Each path segment is escaped by itself, so the slashes between them stay separators
        // while special characters in a file name are encoded.
        var files = Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories)
            .Select(f => "/" + string.Join('/', Path.GetRelativePath(shipped, f).Split(Path.DirectorySeparatorChar).Select(Uri.EscapeDataString)))
            .ToList();
        // With no files the comparison would loop over nothing and pass.
        Assert.NotEmpty(files);
        await AssertSameAnswers(shipped, files.SelectMany(f => new[] { ("GET", f, Array.Empty<(string, string)>()), ("HEAD", f, []) }));
    }

    [Fact]
    public async Task RefusalsConditionalsAndRangesAreAnsweredAsTheServerAnswersThem()
    {
        var length = (await File.ReadAllBytesAsync(Path.Combine(root, "ad.png"), TestContext.Current.CancellationToken)).Length;
        // This first serving only supplies the entity tags and the modification date, which depend
        // on the files just written and so cannot be constants.
        using (var local = LocalContent.Serve(root))
        {
            using var first = await LocalContent.ClientFor(local.Address)!.GetAsync(new Uri(local.Address, "/ad.png"), TestContext.Current.CancellationToken);
            var etag = first.Headers.ETag!.Tag;
            var textTag = (await LocalContent.ClientFor(local.Address)!.GetAsync(new Uri(local.Address, "/remote-settings.json"), TestContext.Current.CancellationToken)).Headers.ETag!.ToString();
            // The "R" format is the HTTP date form, in whole seconds.
            var modified = first.Content.Headers.LastModified!.Value.ToString("R");
            // Over the ten bytes of ad.png, "bytes=2-5" asks for 78, 71, 1, 2, "bytes=4-" for the
            // last six and "bytes=-3" for 4, 5, 6, while length + 5 gives 15, a start past the
            // end. No status is stated here: what the server answers is the expectation.
            await AssertSameAnswers(root,
            [
                ("GET", "/Quorvel/php/dataJson.txt?t=20260101000000", []),
                ("GET", "/%51uorvel/php/dataJson.txt", []),
                ("GET", "/inside-link.json", []),
                ("GET", "/link.txt", []),
                ("GET", "/Quorvel", []),
                ("GET", "/missing.json", []),
                ("GET", "/Quorvel/php/dataJson.txt%2Fx", []),
                ("POST", "/remote-settings.json", []),
                ("DELETE", "/remote-settings.json", []),
                ("GET", "/ad.png", [("If-None-Match", etag)]),
                ("GET", "/ad.png", [("If-None-Match", "\"other\"")]),
                ("GET", "/remote-settings.json", [("If-None-Match", textTag)]),
                ("GET", "/ad.png", [("If-Modified-Since", modified)]),
                ("GET", "/ad.png", [("Range", "bytes=2-5")]),
                ("GET", "/ad.png", [("Range", "bytes=4-")]),
                ("GET", "/ad.png", [("Range", "bytes=-3")]),
                ("GET", "/ad.png", [("Range", $"bytes={length + 5}-")]),
                ("HEAD", "/ad.png", [("Range", "bytes=2-5")]),
            ]);
        }
    }
}
