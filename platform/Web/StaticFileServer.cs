using System.IO.Compression;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Tessera.Platform.Web;

/// <summary>
/// A small static file server on Kestrel and the framework's static-file
/// handling: GET and HEAD (exactly so spelled) of the regular files under one
/// folder, nothing else. No listings; a path that names a dot segment, an
/// encoded slash or backslash is refused, and a file is opened without
/// following a link in its last name and served only when it really lies in
/// the folder (see <see cref="RootFileProvider"/>). Answers carry ETag,
/// Last-Modified, Accept-Ranges and Cache-Control (a minute for documents, a
/// week for pictures), answer conditional and range requests, and texts are
/// compressed (brotli or gzip) for clients that accept it, so their ETag is weak. Every request is
/// reported as one line to the log callback (which may be called from any
/// thread): time, client, method, target, status and bytes sent; so is each
/// request Kestrel refuses before the server sees it (see <see cref="KestrelRefusals"/>).
/// </summary>
public sealed class StaticFileServer : IAsyncDisposable, IDisposable
{

    readonly WebApplication app;
    readonly Action<string> log;

    StaticFileServer(WebApplication app, Action<string> log)
    {
        this.app = app;
        this.log = log;
    }

    /// <summary>The server's base address, for example http://127.0.0.1:41234 (no trailing slash).</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Starts serving <paramref name="rootFolder"/> on <paramref name="host"/> (loopback unless told otherwise); port 0 takes a free port.</summary>
    public static async Task<StaticFileServer> StartAsync(string rootFolder, IPAddress? host = null, int port = 0, Action<string>? log = null)
    {
        var root = RootFileProvider.RootOf(rootFolder);
        // Only Kestrel and the services the pipeline below uses: no configuration files or their watchers, no logging
        // providers, no host filtering; each would load assemblies and start threads the game pays for at every launch.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
        builder.WebHost.UseKestrelCore();
        // The process that embeds the server keeps its own signal handling (a game suspends on SIGTERM before it ends).
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.Services.AddHttpContextAccessor();
        builder.Services.AddResponseCompression(o =>
        {
            o.EnableForHttps = true;
            o.Providers.Add<BrotliCompressionProvider>();
            o.Providers.Add<GzipCompressionProvider>();
            o.MimeTypes = ContentHeaders.CompressedTypes;
        });
        builder.Services.Configure<BrotliCompressionProviderOptions>(o => o.Level = CompressionLevel.Optimal);
        builder.Services.Configure<GzipCompressionProviderOptions>(o => o.Level = CompressionLevel.Optimal);
        // Kestrel's own refusals reach only its log: a provider for that one category turns them into request lines.
        var refusals = new KestrelRefusals(log ?? (_ => { }));
        builder.Logging.AddProvider(refusals);
        builder.Logging.AddFilter(KestrelRefusals.Category, LogLevel.Debug);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(host ?? IPAddress.Loopback, port, listen => listen.Use(refusals.Track));
        });
        var app = builder.Build();
        var server = new StaticFileServer(app, log ?? (_ => { }));
        app.Use(server.Log);
        app.UseResponseCompression();
        app.Use(Guard);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new RootFileProvider(root, KeepUntilAnswered(app.Services.GetRequiredService<IHttpContextAccessor>())),
            ContentTypeProvider = ContentTypes(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = f => PrepareHeaders(f.Context.Response),
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync().ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = new Uri(bound.TrimEnd('/'));
        return server;
    }

    public static StaticFileServer Start(string rootFolder, IPAddress? host = null, int port = 0, Action<string>? log = null) =>
        StartAsync(rootFolder, host, port, log).GetAwaiter().GetResult();

    /// <summary>A file opened for a request is closed when its answer has gone.</summary>
    static Action<IDisposable> KeepUntilAnswered(IHttpContextAccessor requests) => opened => requests.HttpContext?.Response.RegisterForDispose(opened);

    /// <summary>Runs until <paramref name="stop"/> is cancelled.</summary>
    public Task WaitAsync(CancellationToken stop) => app.WaitForShutdownAsync(stop);


    /// <summary>
    /// Caching for a file's answer (also a 304). A text may go out compressed,
    /// other bytes than the file, so its ETag is weak, the same on every
    /// answer for it, and caches keep one copy per Accept-Encoding.
    /// </summary>
    static void PrepareHeaders(HttpResponse response)
    {
        var type = response.ContentType?.Split(';')[0].Trim() ?? "";
        var headers = response.Headers;
        headers.CacheControl = ContentHeaders.CachingOf(type);
        if (!ContentHeaders.MayBeCompressed(type)) return;
        if (headers.ETag is [{ } tag] && !tag.StartsWith("W/", StringComparison.Ordinal)) headers.ETag = "W/" + tag;
        headers.Vary = HeaderNames.AcceptEncoding;
    }

    /// <summary>Writes one line for every request, also one that failed inside the server (a 500).</summary>
    async Task Log(HttpContext context, RequestDelegate next)
    {
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var counted = new CountingStream(context.Response.Body);
        context.Response.Body = counted;
        var status = 0;
        try
        {
            await next(context).ConfigureAwait(false);
            status = context.Response.StatusCode;
        }
        catch (Exception) when (!context.RequestAborted.IsCancellationRequested)
        {
            status = StatusCodes.Status500InternalServerError;
            if (context.Response.HasStarted)
            {
                context.Abort();
            }
            else
            {
                context.Response.Clear();
                context.Response.StatusCode = status;
            }
        }
        finally
        {
            if (status == 0) status = context.Response.StatusCode;
            var client = context.Connection.RemoteIpAddress?.ToString() ?? "-";
            log($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {client} {Printable(context.Request.Method)} {Printable(target)} {status} {counted.Written}");
        }
    }

    /// <summary>Methods exactly GET and HEAD (a server that also takes "get" lets a cache and the origin disagree); a target that is a plain path.</summary>
    static Task Guard(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        if (request.Method is not ("GET" or "HEAD"))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
            return Task.CompletedTask;
        }
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path.Value ?? "";
        if (RequestTarget.RelativePath(target) == null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return Task.CompletedTask;
        }
        // If-None-Match compares weakly: the weak tag of a compressed answer names the same file as the strong one.
        if (EntityTagHeaderValue.TryParseList(request.Headers.IfNoneMatch, out var tags) && tags.Any(t => t.IsWeak))
            request.Headers.IfNoneMatch = string.Join(", ", tags.Select(t => t.Tag.ToString()));
        return next(context);
    }

    /// <summary>The text with every control character written as \xHH, so a request cannot drive the terminal that shows the log.</summary>
    public static string Printable(string text) =>
        text.Any(c => char.IsControl(c) || c == '\\')
            ? string.Concat(text.Select(c => char.IsControl(c) || c == '\\' ? $"\\x{(int)c:X2}" : c.ToString()))
            : text;

    /// <summary>The framework's types by file extension, texts declared UTF-8.</summary>
    static FileExtensionContentTypeProvider ContentTypes()
    {
        var types = new FileExtensionContentTypeProvider();
        foreach (var (extension, type) in types.Mappings.ToArray())
        {
            if (type.StartsWith("text/", StringComparison.Ordinal) || type is "application/json" or "application/javascript" or "image/svg+xml")
                types.Mappings[extension] = type + "; charset=utf-8";
        }

        return types;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>A host lifetime that leaves Ctrl+C and SIGTERM to the process: the server stops when its owner disposes it.</summary>
sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
