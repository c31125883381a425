using System.Net;
using System.Net.Http.Headers;

namespace Tessera.Platform.Web;

/// <summary>
/// Answers requests from the regular files under one folder as the content
/// server does, through the same file rules (<see cref="RootFileProvider"/>)
/// and the same request-target rule: GET and HEAD (exactly so spelled) only,
/// the same Content-Type, ETag, Last-Modified, Accept-Ranges, Cache-Control
/// and Vary, If-None-Match and If-Modified-Since answered with 304, one byte
/// range of a GET answered with 206 (416 when it lies past the end). Nothing
/// is compressed: nothing crosses a network.
/// </summary>
sealed class ContentFolderHandler(string rootFolder) : HttpMessageHandler
{
    readonly string root = RootFileProvider.RootOf(rootFolder);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Answer(request));
    }

    HttpResponseMessage Answer(HttpRequestMessage request)
    {
        if (request.Method.Method is not ("GET" or "HEAD"))
        {
            var refused = Empty(request, HttpStatusCode.MethodNotAllowed);
            refused.Content.Headers.Allow.Add("GET");
            refused.Content.Headers.Allow.Add("HEAD");
            return refused;
        }
        if (RequestTarget.RelativePath(request.RequestUri!.PathAndQuery) is not { } relative) return Empty(request, HttpStatusCode.BadRequest);
        var opened = new List<IDisposable>();
        var file = new RootFileProvider(root, opened.Add).GetFileInfo("/" + relative.Replace(Path.DirectorySeparatorChar, '/'));
        if (!file.Exists || file.IsDirectory)
        {
            CloseAll(opened);
            return Empty(request, HttpStatusCode.NotFound);
        }

        var type = ContentTypes.Of(file.Name);
        var mediaType = type.Split(';')[0];
        // As the server's static files: the time to the second, the tag from it and the length.
        var t = file.LastModified;
        var modified = new DateTimeOffset(t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second, t.Offset).ToUniversalTime();
        var tag = new EntityTagHeaderValue($"\"{Convert.ToString(modified.ToFileTime() ^ file.Length, 16)}\"", isWeak: ContentHeaders.MayBeCompressed(mediaType));

        var status = HttpStatusCode.OK;
        (long From, long To)? range = null;
        if (NotModified(request.Headers, tag, modified))
        {
            status = HttpStatusCode.NotModified;
        }
        // As the server's: a HEAD is answered whole, whatever range it names.
        else if (request.Method == HttpMethod.Get && RangeOf(request.Headers, file.Length) is { } r)
        {
            if (r.From >= file.Length) status = HttpStatusCode.RequestedRangeNotSatisfiable;
            else (status, range) = (HttpStatusCode.PartialContent, r);
        }

        if (status == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // As the server's: only the length there is, with a document's caching (the answer has no type).
            CloseAll(opened);
            var past = Empty(request, status);
            past.Headers.CacheControl = CacheControlHeaderValue.Parse(ContentHeaders.DocumentCaching);
            past.Content.Headers.ContentRange = new ContentRangeHeaderValue(file.Length);
            return past;
        }
        var response = new HttpResponseMessage(status) { RequestMessage = request };
        response.Headers.ETag = tag;
        response.Headers.AcceptRanges.Add("bytes");
        response.Headers.CacheControl = CacheControlHeaderValue.Parse(ContentHeaders.CachingOf(mediaType));
        if (ContentHeaders.MayBeCompressed(mediaType)) response.Headers.Vary.Add("Accept-Encoding");
        if (status == HttpStatusCode.OK && request.Method == HttpMethod.Get)
        {
            // The stream owns the checked handle and closes it once the body has been read.
            response.Content = new StreamContent(file.CreateReadStream());
        }
        else
        {
            response.Content = new ByteArrayContent(range is { } wanted ? Read(file, wanted) : []);
            CloseAll(opened);
        }
        var headers = response.Content.Headers;
        headers.LastModified = modified;
        headers.ContentType = MediaTypeHeaderValue.Parse(type);
        if (status == HttpStatusCode.NotModified)
        {
            // A 304 tells no length: it has no body, and the length of the file it stands for is the client's already.
            headers.ContentLength = null;
            return response;
        }
        if (range is { } part) headers.ContentRange = new ContentRangeHeaderValue(part.From, part.To, file.Length);
        headers.ContentLength = range is { } bytes ? bytes.To - bytes.From + 1 : file.Length;
        return response;
    }

    static HttpResponseMessage Empty(HttpRequestMessage request, HttpStatusCode status) =>
        new(status) { RequestMessage = request, Content = new ByteArrayContent([]) };

    static void CloseAll(List<IDisposable> opened)
    {
        foreach (var o in opened) o.Dispose();
    }

    /// <summary>If-None-Match, compared weakly, decides when present; else If-Modified-Since.</summary>
    static bool NotModified(HttpRequestHeaders headers, EntityTagHeaderValue tag, DateTimeOffset modified)
    {
        if (headers.IfNoneMatch.Count > 0) return headers.IfNoneMatch.Any(t => t.Tag == "*" || t.Tag == tag.Tag);
        return headers.IfModifiedSince is { } since && since >= modified;
    }

    /// <summary>One byte range ("bytes=a-b", "a-" or "-n") clamped to the file; more than one, or none readable, is answered whole.</summary>
    static (long From, long To)? RangeOf(HttpRequestHeaders headers, long length)
    {
        if (headers.Range is not { Unit: "bytes", Ranges: { Count: 1 } ranges }) return null;
        var r = ranges.First();
        if (r.From is { } from) return (from, Math.Min(r.To ?? length - 1, length - 1));
        if (r.To is { } suffix && suffix > 0) return (Math.Max(0, length - suffix), length - 1);
        return null;
    }

    static byte[] Read(Microsoft.Extensions.FileProviders.IFileInfo file, (long From, long To) range)
    {
        using var stream = file.CreateReadStream();
        stream.Position = range.From;
        var bytes = new byte[range.To - range.From + 1];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
