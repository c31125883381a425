using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tessera.Platform.Web;

/// <summary>
/// An HTTP GET that runs in the background while the game polls it once a
/// frame: whether it is done, its progress, its error text and its body. Until
/// it is done the error and the body read as empty text. An HTTP status of 400
/// or more, a transport failure, a body larger than the request's cap, a
/// redirect to anything but http or https (or too many of them) and an unknown
/// character set are errors, each with its own text, reported as soon as it is
/// known; an error text that quotes the server (its reason phrase, a header
/// it got wrong) is cut short, its control characters escaped. Compressed answers (gzip, deflate, brotli) are decompressed, and the
/// cap counts the decompressed bytes as they arrive. The body is decoded by
/// the character set the server declares, UTF-8 when it declares none.
/// Disposing releases the request and cancels it if it is still running.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Redirects followed before a request gives up.</summary>
    public const int MaxRedirects = 5;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource cancel = new();
    readonly WebRequestOptions options;
    volatile Outcome? outcome;
    string? text;
    long received;
    long expected = -1;

    sealed record Outcome(int Status, string Error, byte[] Body, Encoding Encoding, bool Reached, bool Retryable, TimeSpan? RetryAfter);

    readonly RunningRequests? group;

    WebRequest(Uri address, WebRequestOptions options, RunningRequests? group)
    {
        Address = address;
        this.options = options;
        this.group = group;
    }

    public Uri Address { get; }

    /// <summary>Starts a GET of an http or https address; while a world runs on this thread the request counts among its running ones.</summary>
    public static WebRequest Get(Uri address, WebRequestOptions options)
    {
        if (!IsWeb(address))
            throw new ArgumentException($"only http and https addresses can be requested, not {address}", nameof(address));
        // Ambient on purpose: a request is started by a static helper, from any code of the world this thread runs (or of none).
        var group = World.CurrentOrNull?.WebRequests;
        var request = new WebRequest(address, options, group);
        var task = Task.Run(request.RunAsync);
        group?.Add(request, task);
        return request;
    }

    static bool IsWeb(Uri address) => address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    public bool IsDone => outcome != null;

    /// <summary>Download progress from 0 to 1; 0 while the size of the body is unknown.</summary>
    public float Progress
    {
        get
        {
            if (IsDone) return 1;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? (float)Math.Min(1.0, (double)Interlocked.Read(ref received) / total) : 0;
        }
    }

    /// <summary>The HTTP status once done (0 after a transport failure or while running).</summary>
    public int StatusCode => outcome?.Status ?? 0;

    public string Error => outcome?.Error ?? "";

    /// <summary>The body decoded as text (empty until done, and after an error).</summary>
    public string Text
    {
        get
        {
            var o = outcome;
            if (o == null || o.Error.Length != 0) return "";
            return text ??= Decode(o.Encoding, o.Body);
        }
    }

    /// <summary>The body as it arrived, after decompression (empty until done, and after an error).</summary>
    public ReadOnlyMemory<byte> Bytes => outcome is { Error.Length: 0 } o ? o.Body : ReadOnlyMemory<byte>.Empty;

    /// <summary>True once an HTTP server answered, whatever its answer; false after a failure to connect or while running.</summary>
    public bool ServerReached => outcome?.Reached ?? false;

    /// <summary>True when the failure may pass if the request is tried again: no connection, a 5xx or a 429.</summary>
    public bool Retryable => outcome?.Retryable ?? false;

    /// <summary>How long the server asked the client to wait before trying again (its Retry-After), if it said.</summary>
    public TimeSpan? RetryAfter => outcome?.RetryAfter;

    async Task RunAsync()
    {
        try
        {
            outcome = await Fetch().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = Failed("cancelled", reached: false);
        }
        catch (Exception e) when (IsConnectionFailure(e))
        {
            // No connection, or it broke off: worth another try.
            outcome = Failed(e.Message, reached: false) with { Retryable = true };
        }
        catch (HttpRequestException e)
        {
            // A server that cannot be talked to (its certificate, an answer that is no HTTP) will not mend by itself.
            outcome = Failed(e.Message, reached: e.HttpRequestError is HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong ends the request at once with its reason, never silently.
            outcome = Failed(e.Message, reached: false);
        }
        finally
        {
            group?.Remove(this);
        }
    }

    static bool IsConnectionFailure(Exception e) =>
        e is IOException or OperationCanceledException ||
        e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError or HttpRequestError.ResponseEnded or HttpRequestError.Unknown };

    /// <summary>The most of an error text that is kept: it may quote the server, and it goes to the log, the terminal and the boot popup.</summary>
    public const int MaxErrorCharacters = 300;

    /// <summary>The most of a server's reason phrase that an error quotes.</summary>
    public const int MaxReasonCharacters = 60;

    static Outcome Failed(string error, bool reached, int status = 0) =>
        new(status, Excerpt.Escaped(error, MaxErrorCharacters), [], Encoding.UTF8, reached, false, null);

    async Task<Outcome> Fetch()
    {
        var address = Address;
        for (var hops = 0; ; hops++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, address);
            message.Headers.UserAgent.ParseAdd(options.UserAgent);
            // A folder answered inside the process goes through its own client; the rest of the way is the same.
            var client = LocalContent.ClientFor(address) ?? Client;
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (!IsWeb(next)) return Failed($"redirected to {Excerpt.Of(next.ToString())}, which is not an http or https address", true, status);
                if (hops == MaxRedirects) return Failed($"more than {MaxRedirects} redirects", true, status);
                address = next;
                continue;
            }
            if (status >= 400)
            {
                var error = $"HTTP {status} {Excerpt.Escaped(response.ReasonPhrase ?? "", MaxReasonCharacters)}".TrimEnd();
                return Failed(error, true, status) with { Retryable = status >= 500 || status == 429, RetryAfter = RetryAfterOf(response) };
            }
            if (status >= 300) return Failed($"HTTP {status}, a redirect without an address to go to", true, status);
            var encoding = EncodingOf(response.Content.Headers.ContentType);
            if (encoding == null) return Failed($"unknown character set \"{Excerpt.Of(response.Content.Headers.ContentType?.CharSet ?? "")}\"", true, status);
            var length = response.Content.Headers.ContentLength;
            // A compressed answer's length is that of the compressed bytes; only the count while reading says how large it is.
            if (response.Content.Headers.ContentEncoding.Count == 0 && length > options.MaxBytes) return TooLarge(status);
            Interlocked.Exchange(ref expected, response.Content.Headers.ContentEncoding.Count == 0 ? length ?? -1 : -1);
            var body = await ReadBody(response.Content).ConfigureAwait(false);
            return body == null ? TooLarge(status) : new Outcome(status, "", body, encoding, true, false, null);
        }
    }

    Outcome TooLarge(int status) => Failed($"the answer is larger than {options.MaxBytes} bytes", true, status);

    /// <summary>The body, or null as soon as it grows past the cap (the rest is never read).</summary>
    async Task<byte[]?> ReadBody(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > options.MaxBytes) return null;
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
        }
        return buffer.ToArray();
    }

    static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta) return delta;
        if (header?.Date is { } date) return date - DateTimeOffset.UtcNow is var wait && wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        return null;
    }

    static Encoding? EncodingOf(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        // UTF-7 is refused: it lets a text hide characters the reader looks for.
        if (charset.Equals("utf-7", StringComparison.OrdinalIgnoreCase)) return null;
        try { return Encoding.GetEncoding(charset); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException) { return null; }
    }

    /// <summary>Decodes the body, dropping a byte-order mark of the declared encoding.</summary>
    static string Decode(Encoding encoding, byte[] body)
    {
        var preamble = encoding.GetPreamble();
        var skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    public void Dispose()
    {
        cancel.Cancel();
        group?.Remove(this);
    }
}

/// <summary>What a request sends about its client, and the most bytes its body may have.</summary>
public sealed record WebRequestOptions(string UserAgent, long MaxBytes);
