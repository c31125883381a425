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
/// that the boot screen polls once per frame; the request itself runs in
/// the background, so no frame waits for the network.
/// </summary>
public sealed class DataTableDownload : Component
{
    /// <summary>Seconds of game time the download may take.</summary>
    public const float RequestTimeout = 20.0f;

    /// <summary>Path of the data-table document on the content server.</summary>
    public const string DocumentPath = "/Quorvel/php/dataJson.txt";

    /// <summary>The content server's base address, a setting of the build; the command line can replace it.</summary>
    public string ContentServer { get; set; } = "https://content.tessera-game.example.com";

    // Reported on the state line as it is, so this stays a field.
    DownloadStatus status;
    public float Progress { get; private set; }

    /// <summary>The address of the last download and, after a failure, what went wrong (status, time-out, not JSON, a missing or mistyped key).</summary>
    public string Address { get; private set; } = "";
    public string FailureReason { get; private set; } = "";

    /// <summary>The setting that replaces the content server's address (the command line's --content-url).</summary>
    public const string ContentServerSetting = "content-url";

    public override void OnCreate()
    {
        if (this.Session.World.Options.Settings.TryGetValue(ContentServerSetting, out var server)) ContentServer = server;
    }

    /// <summary>The address of the document, without the time stamp query.</summary>
    public string DocumentAddress => ContentServer.TrimEnd('/') + DocumentPath;

    /// <summary>The most bytes the document may have (it is about 15 KB).</summary>
    public const long MaxDocumentBytes = 1 << 20;

    /// <summary>Tries of the download when the server is not reached, answers 5xx or 429, all within the time-out.</summary>
    public const int MaxTries = 4;

    /// <summary>Seconds before the second try; each further try waits twice as long, unless the server says how long (Retry-After).</summary>
    public const float FirstRetryDelay = 0.5f;

    /// <summary>
    /// The download: request, wait (at most what is left of the time-out),
    /// then read the whole document in one resumption. A failure that another
    /// try may mend is tried again after a pause, while the time-out allows.
    /// </summary>
    public IEnumerator Fetch()
    {
        status = DownloadStatus.Running;
        FailureReason = "";
        Address = CacheBustingAddress.WithTimeStamp(DocumentAddress);
        Log.Write("www request: " + Address);
        var start = World.Clock.GameTime;
        for (var tries = 1; ; tries++)
        {
            WebRequest request;
            try
            {
                request = ContentRequest.Get(new Uri(Address), MaxDocumentBytes);
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException)
            {
                Fail($"not an http or https address ({e.Message})");
                yield break;
            }

            yield return WaitForRequest(request, RequestTimeout - (float)(World.Clock.GameTime - start));

            var pause = ReadAnswer(request, tries, RequestTimeout - (float)(World.Clock.GameTime - start));
            if (pause == null) yield break;
            var resume = World.Clock.GameTime + pause.Value;
            while (World.Clock.GameTime < resume) yield return null;
        }
    }

    /// <summary>Reads a finished (or timed-out) request: the seconds to pause before trying again, or null when the download has ended.</summary>
    float? ReadAnswer(WebRequest request, int tries, float left)
    {
        var session = this.Session;
        session.ContentRequests.Note(request);
        try
        {
            // A request still running here has timed out: its error and body read as empty.
            var done = request.IsDone;
            if (request.Error.Length != 0)
            {
                if (!request.Retryable) throw new DataTableException(request.Error);
                if (tries == MaxTries) throw new DataTableException($"{request.Error} (after {tries} tries)");
                var asked = request.RetryAfter;
                var pause = asked.HasValue ? (float)asked.Value.TotalSeconds : FirstRetryDelay * (1 << (tries - 1));
                if (pause >= left)
                {
                    throw new DataTableException(asked.HasValue
                        ? $"{request.Error}; asked to try again after {pause:0.#} seconds, past the {RequestTimeout:0}-second limit"
                        : $"{request.Error} (after {tries} tries)");
                }

                Log.Write($"www retry in {pause:0.##} s: {request.Error}");
                return pause;
            }
            if (!done) throw new DataTableException($"no complete answer within {RequestTimeout:0} seconds");
            DataTableDocument.Apply(request.Text, session.DataTable);
            status = DownloadStatus.Succeeded;
            Log.Write("www data table read");
        }
        catch (DataTableException e)
        {
            Fail(e.Message);
        }
        finally
        {
            request.Dispose();
            Scene.ReclaimMemory();
        }
        return null;
    }

    void Fail(string reason)
    {
        status = DownloadStatus.Failed;
        FailureReason = reason;
        Log.Write($"www error: {Address}: {reason}");
    }

    /// <summary>Waits, a frame at a time, until the request is done or <paramref name="timeout"/> seconds of game time have passed; publishes the progress meanwhile.</summary>
    public IEnumerator WaitForRequest(WebRequest request, float timeout)
    {
        var start = World.Clock.GameTime;
        while (true)
        {
            if (request.IsDone)
            {
                yield return null;
                yield break;
            }
            Progress = request.Progress;
            if (Math.Abs(Progress - 0.5f) < 1e-6f) Progress = 0;
            if (request.IsDone)
            {
                Log.Write("www isDone");
                yield return null;
                yield break;
            }
            if (World.Clock.GameTime - start >= timeout)
            {
                Log.Write("www Timeout");
                yield return null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Where the download stands; the boot screen resets it to Idle once it has read the outcome.</summary>
    public DownloadStatus Status => status;

    public void ResetStatus() => status = DownloadStatus.Idle;
}
