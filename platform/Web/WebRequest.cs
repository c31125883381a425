using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;

namespace Tessera.Platform.Web;

/// <summary>
/// An HTTP GET that runs in the background while the game polls it once a
/// frame: whether it is done, its progress, its error text and its body. Until
/// it is done the error and the body read as empty text. An HTTP status of 400
/// or more, or a transport failure, is an error. The body is decoded by the
/// character set the server declares, UTF-8 when it declares none. Disposing
/// releases the request and cancels it if it is still running.
/// </summary>
public sealed class WebRequest : IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static readonly ConcurrentDictionary<WebRequest, Task> Running = new();

    readonly CancellationTokenSource cancel = new();
    volatile Outcome? outcome;
    long received;
    long expected = -1;

    sealed record Outcome(int Status, string Error, string Text);

    WebRequest(Uri address) => Address = address;

    public Uri Address { get; }

    /// <summary>Starts a GET of an http or https address.</summary>
    public static WebRequest Get(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"only http and https addresses can be requested, not {address}", nameof(address));
        var request = new WebRequest(address);
        Running[request] = Task.Run(request.RunAsync);
        return request;
    }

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

    public string Text => outcome?.Text ?? "";

    /// <summary>
    /// Waits up to <paramref name="limit"/> for any running request to finish;
    /// returns at once when none is running. A headless run, whose frames take
    /// almost no real time, uses this so a quick answer arrives in a frame or two
    /// rather than after thousands of frames of game time.
    /// </summary>
    public static void WaitForAnyRunning(TimeSpan limit)
    {
        var tasks = Running.Values.ToArray();
        if (tasks.Length > 0) Task.WaitAny(tasks, limit);
    }

    async Task RunAsync()
    {
        try
        {
            using var response = await Client.GetAsync(Address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                outcome = new Outcome(status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), "");
                return;
            }
            Interlocked.Exchange(ref expected, response.Content.Headers.ContentLength ?? -1);
            var body = await ReadBody(response.Content).ConfigureAwait(false);
            var encoding = EncodingOf(response.Content.Headers.ContentType);
            outcome = encoding == null
                ? new Outcome(status, $"unknown character set \"{response.Content.Headers.ContentType?.CharSet}\"", "")
                : new Outcome(status, "", Decode(encoding, body));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = new Outcome(0, "cancelled", "");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            outcome = new Outcome(0, e.Message, "");
        }
        finally
        {
            Running.TryRemove(this, out _);
        }
    }

    async Task<byte[]> ReadBody(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
        }
        return buffer.ToArray();
    }

    static Encoding? EncodingOf(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return null; }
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
        Running.TryRemove(this, out _);
    }
}
