using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tessera.Platform.Web;

/// <summary>
/// A small static file server on Kestrel: GET and HEAD of the files under one
/// folder, nothing else. No listings; a path that names a dot segment, an
/// encoded slash or backslash, or a symbolic link that leads out of the folder
/// is refused. Every request is reported as one line to the log callback
/// (which may be called from any thread).
/// </summary>
public sealed class StaticFileServer : IAsyncDisposable, IDisposable
{
    static readonly FileExtensionContentTypeProvider ContentTypes = new();

    readonly WebApplication app;
    readonly string root;
    readonly Action<string> log;

    StaticFileServer(WebApplication app, string root, Action<string> log)
    {
        this.app = app;
        this.root = root;
        this.log = log;
    }

    /// <summary>The server's base address, for example http://127.0.0.1:41234 (no trailing slash).</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Starts serving <paramref name="rootFolder"/> on <paramref name="host"/> (loopback unless told otherwise); port 0 takes a free port.</summary>
    public static async Task<StaticFileServer> StartAsync(string rootFolder, IPAddress? host = null, int port = 0, Action<string>? log = null)
    {
        if (!Directory.Exists(rootFolder)) throw new DirectoryNotFoundException($"the folder to serve does not exist: {rootFolder}");
        var root = RealPath(Path.GetFullPath(rootFolder));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
        builder.Logging.ClearProviders();
        // The process that embeds the server keeps its own signal handling (a game suspends on SIGTERM before it ends).
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(host ?? IPAddress.Loopback, port);
        });
        var app = builder.Build();
        var server = new StaticFileServer(app, root, log ?? (_ => { }));
        app.Run(server.Serve);
        await app.StartAsync().ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = new Uri(bound.TrimEnd('/'));
        return server;
    }

    public static StaticFileServer Start(string rootFolder, IPAddress? host = null, int port = 0, Action<string>? log = null) =>
        StartAsync(rootFolder, host, port, log).GetAwaiter().GetResult();

    /// <summary>Runs until <paramref name="stop"/> is cancelled.</summary>
    public Task WaitAsync(CancellationToken stop) => app.WaitForShutdownAsync(stop);

    async Task Serve(HttpContext context)
    {
        var request = context.Request;
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path.Value ?? "";
        var (status, file) = Resolve(request.Method, target);
        var name = target.Split('?')[0];
        var response = context.Response;
        response.StatusCode = status;
        long bytes = 0;
        if (status == StatusCodes.Status405MethodNotAllowed) response.Headers.Allow = "GET, HEAD";
        if (file != null)
        {
            response.ContentType = ContentTypeOf(name);
            response.ContentLength = bytes = file.Length;
            if (HttpMethods.IsGet(request.Method)) await response.SendFileAsync(file.FullName).ConfigureAwait(false);
        }
        log($"{request.Method} {target} {status} {bytes}");
    }

    (int Status, FileInfo? File) Resolve(string method, string target)
    {
        if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method)) return (StatusCodes.Status405MethodNotAllowed, null);
        var path = RelativePath(target);
        if (path == null) return (StatusCodes.Status400BadRequest, null);
        var full = Path.GetFullPath(Path.Join(root, path));
        if (!IsUnder(full) || LeavesRoot(full)) return (StatusCodes.Status404NotFound, null);
        FileSystemInfo? file = new FileInfo(full);
        // A link inside the root is served as the file it leads to (its length, not the link's).
        if (file.LinkTarget != null) file = file.ResolveLinkTarget(returnFinalTarget: true);
        return file is FileInfo { Exists: true } found ? (StatusCodes.Status200OK, found) : (StatusCodes.Status404NotFound, null);
    }

    /// <summary>
    /// The path of the request target relative to the root, or null when the
    /// target is not a plain absolute path: every segment, once decoded, must be
    /// a non-empty name with no slash, backslash, colon or control character and
    /// not "." or "..".
    /// </summary>
    public static string? RelativePath(string target)
    {
        var query = target.IndexOfAny(['?', '#']);
        if (query >= 0) target = target[..query];
        if (target.Length < 2 || target[0] != '/') return null;
        var segments = target[1..].Split('/');
        var names = new string[segments.Length];
        for (var i = 0; i < segments.Length; i++)
        {
            string name;
            try { name = Uri.UnescapeDataString(segments[i]); }
            catch (UriFormatException) { return null; }
            if (name.Length == 0 || name is "." or ".." || name.Any(c => c is '/' or '\\' or ':' || char.IsControl(c))) return null;
            names[i] = name;
        }
        return Path.Join(names);
    }

    bool IsUnder(string full) => full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>True when a symbolic link on the way from the root to <paramref name="full"/> leads outside the root.</summary>
    bool LeavesRoot(string full)
    {
        var at = root;
        foreach (var name in full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar))
        {
            at = Path.Join(at, name);
            FileSystemInfo entry = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at);
            if (!entry.Exists || entry.LinkTarget == null) continue;
            var target = entry.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || !IsUnder(RealPath(target.FullName))) return true;
        }
        return false;
    }

    /// <summary>The path with every symbolic link along it resolved.</summary>
    static string RealPath(string full)
    {
        var parts = full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var at = Path.GetPathRoot(full) ?? "/";
        foreach (var name in parts.Skip(OperatingSystem.IsWindows() ? 1 : 0))
        {
            at = Path.Join(at, name);
            var info = new DirectoryInfo(at);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } t) at = t.FullName;
        }
        return at.TrimEnd(Path.DirectorySeparatorChar);
    }

    static string ContentTypeOf(string fileName)
    {
        if (!ContentTypes.TryGetContentType(fileName, out var type)) return "application/octet-stream";
        return type.StartsWith("text/", StringComparison.Ordinal) || type is "application/json" or "application/javascript" or "image/svg+xml"
            ? type + "; charset=utf-8"
            : type;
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
