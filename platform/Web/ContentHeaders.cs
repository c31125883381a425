namespace Tessera.Platform.Web;

/// <summary>The headers a content file is answered with, the same from the content server and from the in-process content.</summary>
public static class ContentHeaders
{
    /// <summary>Cache lifetimes: documents change with the content, pictures hardly ever.</summary>
    public const string DocumentCaching = "public, max-age=60", PictureCaching = "public, max-age=604800";

    /// <summary>The types the server sends compressed to a client that accepts it: texts.</summary>
    public static readonly string[] CompressedTypes = ["text/plain", "application/json", "text/html", "text/css", "text/markdown", "application/javascript", "image/svg+xml"];

    /// <summary>The Cache-Control of an answer of this media type (without its parameters).</summary>
    public static string CachingOf(string mediaType) =>
        mediaType.StartsWith("image/", StringComparison.Ordinal) && mediaType != "image/svg+xml" ? PictureCaching : DocumentCaching;

    /// <summary>Whether an answer of this type may go out compressed: then its ETag is weak and it varies by Accept-Encoding.</summary>
    public static bool MayBeCompressed(string mediaType) => CompressedTypes.Contains(mediaType);
}
