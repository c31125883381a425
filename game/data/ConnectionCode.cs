using System.Collections;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;
using Tessera.Platform.Web;

namespace Tessera.Data;

/// <summary>
/// The download of the data table from the content server, a resumable task
/// guarded by a time-out on the game clock, within which a server that is not
/// reached or briefly unavailable is tried again. Its outcome is a status
/// code that the boot screen polls once per frame; the request itself runs in
/// the background, so no frame waits for the network.
/// </summary>
public sealed class ConnectionCode : Component
{
    public const bool USE_SERVER = true;
    public const int CONNECTION_NULL = 0;
    public const int CONNECTION_START = 1000;
    public const int CONNECTION_SUCCESS = 2000;
    public const int CONNECTION_ERROR = 3000;

    /// <summary>Seconds of game time the download may take.</summary>
    public const float REQUEST_TIMEOUT = 20.0f;

    /// <summary>Path of the data-table document on the content server.</summary>
    public const string DOCUMENT_PATH = "/Quorvel/php/dataJson.txt";

    /// <summary>The content server's base address, a setting of the build; the command line can replace it.</summary>
    public string CONTENT_SERVER = "https://content.tessera-game.example.com";

    public int connection_status = CONNECTION_NULL;
    public float connection_progress;

    /// <summary>The address of the last download and, after a failure, what went wrong (status, time-out, not JSON, a missing or mistyped key).</summary>
    public string connection_address = "";
    public string connection_failure = "";

    public MainProcessCode? mainProcessCode;

    /// <summary>The setting that replaces the content server's address (the command line's --content-url).</summary>
    public const string CONTENT_SERVER_SETTING = "content-url";

    public override void onCreate()
    {
        if (this.Session.World.Options.Settings.TryGetValue(CONTENT_SERVER_SETTING, out var server)) CONTENT_SERVER = server;
    }

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    /// <summary>The address of the document, without the time stamp query.</summary>
    public string API_OUT_DATA => CONTENT_SERVER.TrimEnd('/') + DOCUMENT_PATH;

    /// <summary>The most bytes the document may have (it is about 15 KB).</summary>
    public const long MAX_DOCUMENT_BYTES = 1 << 20;

    /// <summary>Tries of the download when the server is not reached, answers 5xx or 429, all within the time-out.</summary>
    public const int MAX_TRIES = 4;

    /// <summary>Seconds before the second try; each further try waits twice as long, unless the server says how long (Retry-After).</summary>
    public const float FIRST_RETRY_DELAY = 0.5f;

    /// <summary>
    /// The download: request, wait (at most what is left of the time-out),
    /// then read the whole document in one resumption. A failure that another
    /// try may mend is tried again after a pause, while the time-out allows.
    /// </summary>
    public IEnumerator connectionDataTable()
    {
        connection_status = CONNECTION_START;
        connection_failure = "";
        connection_address = URLAddTimeStump.urlAddTimeStump(API_OUT_DATA);
        Log.Write("www request: " + connection_address);
        var start = Time.GameTime;
        for (var tries = 1; ; tries++)
        {
            WebRequest request;
            try
            {
                request = ContentRequest.get(new Uri(connection_address), MAX_DOCUMENT_BYTES);
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException)
            {
                fail($"not an http or https address ({e.Message})");
                yield break;
            }

            yield return startRequestTimeout(request, REQUEST_TIMEOUT - (float)(Time.GameTime - start));

            var pause = read(request, tries, REQUEST_TIMEOUT - (float)(Time.GameTime - start));
            if (pause == null) yield break;
            var resume = Time.GameTime + pause.Value;
            while (Time.GameTime < resume) yield return null;
        }
    }

    /// <summary>Reads a finished (or timed-out) request: the seconds to pause before trying again, or null when the download has ended.</summary>
    float? read(WebRequest request, int tries, float left)
    {
        var session = this.Session;
        session.ContentRequests.note(request);
        try
        {
            // A request still running here has timed out: its error and body read as empty.
            var done = request.IsDone;
            if (request.Error.Length != 0)
            {
                if (!request.Retryable) throw new DataTableException(request.Error);
                if (tries == MAX_TRIES) throw new DataTableException($"{request.Error} (after {tries} tries)");
                var asked = request.RetryAfter;
                var pause = asked.HasValue ? (float)asked.Value.TotalSeconds : FIRST_RETRY_DELAY * (1 << (tries - 1));
                if (pause >= left)
                    throw new DataTableException(asked.HasValue
                        ? $"{request.Error}; asked to try again after {pause:0.#} seconds, past the {REQUEST_TIMEOUT:0}-second limit"
                        : $"{request.Error} (after {tries} tries)");
                Log.Write($"www retry in {pause:0.##} s: {request.Error}");
                return pause;
            }
            if (!done) throw new DataTableException($"no complete answer within {REQUEST_TIMEOUT:0} seconds");
            DataTableDocument.apply(request.Text, session.DataTable);
            connection_status = CONNECTION_SUCCESS;
            Log.Write("www data table read");
        }
        catch (DataTableException e)
        {
            fail(e.Message);
        }
        finally
        {
            request.Dispose();
            Scene.ReclaimMemory();
        }
        return null;
    }

    void fail(string reason)
    {
        connection_status = CONNECTION_ERROR;
        connection_failure = reason;
        Log.Write($"www error: {connection_address}: {reason}");
    }

    /// <summary>Waits, a frame at a time, until the request is done or <paramref name="timeout"/> seconds of game time have passed; publishes the progress meanwhile.</summary>
    public IEnumerator startRequestTimeout(WebRequest request, float timeout)
    {
        var start = Time.GameTime;
        while (true)
        {
            if (request.IsDone)
            {
                yield return null;
                yield break;
            }
            connection_progress = request.Progress;
            if (Math.Abs(connection_progress - 0.5f) < 1e-6f) connection_progress = 0;
            if (request.IsDone)
            {
                Log.Write("www isDone");
                yield return null;
                yield break;
            }
            if (Time.GameTime - start >= timeout)
            {
                Log.Write("www Timeout");
                yield return null;
                yield break;
            }
            yield return null;
        }
    }

    public void connectionNull() => connection_status = CONNECTION_NULL;

    public float connectionProgress() => connection_progress;

    public void resetConnectionProgress() => connection_progress = 0;
}
