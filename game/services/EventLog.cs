using System.Text;
using System.Text.Json;
using Tessera.Platform;
using Tessera.Platform.Storage;

namespace Tessera.Services;

/// <summary>One thing an outside service was asked to do: an ad shown, an event reported, a share, a reminder.</summary>
public sealed record ServiceEvent(DateTimeOffset Time, string Service, string What, IReadOnlyDictionary<string, string> Details);

/// <summary>
/// The desktop's record of what the game asked of outside services. On a phone
/// these requests leave for ad networks and analytics; here each becomes one
/// JSON object a line in "events.jsonl" of the state folder, so a player or a
/// developer can see exactly what would have been sent. The file is capped:
/// when it would pass <see cref="MaxBytes"/> it becomes "events.1.jsonl"
/// (replacing the older one) and a new file starts. Tests read this run's
/// events from <see cref="Recorded"/>, which keeps the latest ones only
/// (between <see cref="KeptEvents"/> and twice as many), so a long session
/// does not grow with them. Each world keeps its own, writing into its own
/// state folder.
/// </summary>
public sealed class EventLog(World world)
{
    public const string FileName = "events.jsonl";
    public const string RotatedFileName = "events.1.jsonl";
    public const long MaxBytes = 1 << 20;
    public const int KeptEvents = 1000;

    /// <summary>Room on the disk events leave to the record: a save writes a whole new copy (some 10 KB) beside the two it keeps.</summary>
    public const long ReservedBytes = 64 << 10;

    readonly List<ServiceEvent> recorded = new();

    /// <summary>Lines a person can read: "+", accents and Japanese stay as they are (the file is never embedded in a page).</summary>
    static readonly JsonWriterOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    bool writeFailed;

    // After a failed write: the record's save count then; events wait for the next save.
    long? waitingForSave;

    /// <summary>This run's events, oldest first.</summary>
    public IReadOnlyList<ServiceEvent> Recorded => recorded;

    /// <summary>Records that <paramref name="service"/> was asked for <paramref name="what"/>, with optional details.</summary>
    public void Record(string service, string what, IReadOnlyDictionary<string, string>? details = null)
    {
        var e = new ServiceEvent(DateTimeOffset.Now, service, what, details ?? new Dictionary<string, string>());
        if (recorded.Count >= 2 * KeptEvents) recorded.RemoveRange(0, KeptEvents);
        recorded.Add(e);
        // A data folder that cannot be written keeps this run's events in memory; the run's one line has said so.
        if (!world.SavesNothing) Append(world.Options.StateFolder, e);
    }

    /// <summary>The room left on the disk of <paramref name="folder"/>, or null where the system cannot tell.</summary>
    static long? FreeBytes(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The JSON line of one event: time, service, what, then the details in their order.</summary>
    public static string ToJsonLine(ServiceEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", e.Service);
            w.WriteString("what", e.What);
            foreach (var (key, value) in e.Details) w.WriteString(key, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Appends the event's line, rotating first when the file would grow past
    /// the cap. A line is written whole or not at all: a write that fails (a
    /// full disk, a read-only folder) is cut back off the file. The first
    /// failure of a run is logged, once; the log never ends the game. Events
    /// yield to the record: none is written while its saves fail, none takes
    /// the last <see cref="ReservedBytes"/> of the disk, and after a failed
    /// write none is written until the record has been saved again.
    /// </summary>
    void Append(string stateFolder, ServiceEvent e)
    {
        var prefs = world.Prefs;
        var saves = prefs?.Saves ?? 0;
        if (waitingForSave == saves || prefs?.SaveFailing == true) return;
        waitingForSave = null;
        var line = Encoding.UTF8.GetBytes(ToJsonLine(e) + "\n");
        var path = Path.Combine(stateFolder, FileName);
        try
        {
            Directory.CreateDirectory(stateFolder);
            if (FreeBytes(stateFolder) is { } free && free < ReservedBytes + line.Length)
                throw new IOException($"only {free} bytes are left on the disk, which the record keeps for its saves");
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget == null && info.Length + line.Length > MaxBytes)
                File.Move(path, Path.Combine(stateFolder, RotatedFileName), overwrite: true);
            using var file = BoundedFile.OpenNoLink(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            var end = file.Seek(0, SeekOrigin.End);
            try
            {
                file.Write(line);
                file.Flush(flushToDisk: false);
            }
            catch (IOException)
            {
                file.SetLength(end);
                throw;
            }
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            waitingForSave = saves;
            if (writeFailed) return;
            writeFailed = true;
            Log.Write($"event log: could not write {FileName} ({x.Message}); events are kept for this run only, and none is written until the record has been saved again");
        }
    }
}
