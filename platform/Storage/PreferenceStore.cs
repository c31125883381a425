using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tessera.Platform.Storage;

/// <summary>
/// The player's preferences: ints, floats and texts by key, kept in the order
/// the keys were first written and saved whole as one record in a folder.
/// Setting a value only changes memory; <see cref="Flush"/>, which the engine
/// calls at the end of every frame and at quit, writes the record when
/// something changed, so the file always holds the state after a whole frame.
/// </summary>
public sealed class PreferenceStore
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly RecordFolder files;
    readonly Action<string> log;
    readonly List<KeyValuePair<string, PrefValue>> entries;
    readonly Dictionary<string, int> positions;
    bool saveFailing;

    PreferenceStore(RecordFolder files, Action<string> log, List<KeyValuePair<string, PrefValue>> entries)
    {
        this.files = files;
        this.log = log;
        this.entries = entries;
        positions = new Dictionary<string, int>(entries.Count, StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++) positions.Add(entries[i].Key, i);
        Entries = entries.AsReadOnly();
    }

    /// <summary>
    /// Opens (and loads) the record kept in <paramref name="folder"/>, which is
    /// created if missing. <paramref name="check"/> tells what makes a record
    /// that decodes unusable to the caller (null when it is fine); such a
    /// record is treated as damaged, so a whole previous copy is preferred.
    /// </summary>
    public static PreferenceStore Open(string folder, Action<string> log, Func<IReadOnlyList<KeyValuePair<string, PrefValue>>, string?>? check = null) =>
        Load(folder, log, check, readOnly: false);

    /// <summary>
    /// Loads the record as <see cref="Open"/> would, changing nothing on disk
    /// (no folder created, nothing kept aside), so it is safe while a game runs
    /// on the folder. The store can be read but never saved.
    /// </summary>
    public static PreferenceStore Read(string folder, Action<string> log, Func<IReadOnlyList<KeyValuePair<string, PrefValue>>, string?>? check = null) =>
        Load(folder, log, check, readOnly: true);

    static PreferenceStore Load(string folder, Action<string> log, Func<IReadOnlyList<KeyValuePair<string, PrefValue>>, string?>? check, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var files = new RecordFolder(folder, log, readOnly);
        return new PreferenceStore(files, log, files.Load(check ?? (_ => null)));
    }

    public IReadOnlyList<KeyValuePair<string, PrefValue>> Entries { get; }

    /// <summary>How many times the record has been written since it was opened.</summary>
    public long Saves { get; private set; }

    /// <summary>The last save failed (a full disk, a read-only folder); the changes wait for a later flush.</summary>
    public bool SaveFailing => saveFailing;

    /// <summary>Something was set since the record was last loaded or saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>0 when missing; a float is truncated toward zero, a text reads as 0.</summary>
    public int GetInt(string key) => Find(key) switch
    {
        { Kind: PrefKind.Int } value => value.Int,
        { Kind: PrefKind.Float } value => (int)value.Float,
        _ => 0,
    };

    /// <summary>0 when missing; an int reads as its value, a text as 0.</summary>
    public float GetFloat(string key) => Find(key) switch
    {
        { Kind: PrefKind.Float } value => value.Float,
        { Kind: PrefKind.Int } value => value.Int,
        _ => 0f,
    };

    /// <summary>"" when missing or stored as a number.</summary>
    public string GetString(string key) => Find(key) is { Kind: PrefKind.Text } value ? value.Text : "";

    public bool HasKey(string key) => Find(key) != null;

    /// <summary>The kind a key is stored as, or null when it is missing.</summary>
    public PrefKind? KindOf(string key) => Find(key)?.Kind;

    public void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));

    /// <summary>JSON has no NaN or infinity, so only finite values can be kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"prefs: \"{key}\" must be a finite number");
        Set(key, PrefValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Set(key, PrefValue.OfText(value));
    }

    /// <summary>
    /// Writes the record if something changed; a store opened to read keeps
    /// its changes in memory only. A failed save (a full disk, a
    /// folder gone read-only) is logged once, the changes stay in memory and
    /// the next flush tries again, so the game goes on and loses nothing.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty || files.ReadOnly) return;
        try
        {
            files.Save(PrefsFile.Encode(entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) log($"prefs: could not save the record ({e.Message}); the changes are kept and saved at a later flush");
            saveFailing = true;
            return;
        }
        IsDirty = false;
        Saves++;
        if (saveFailing) log("prefs: the record is saved again");
        saveFailing = false;
    }

    /// <summary>The record as one JSON object, key to value, in store order.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, PrefJson.WriterOptions(indented: true)))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WritePropertyName(key);
                PrefJson.WriteValue(writer, value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    PrefValue? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return positions.TryGetValue(key, out var at) ? entries[at].Value : null;
    }

    void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        if (positions.TryGetValue(key, out var at))
        {
            if (entries[at].Value.IsSameAs(value)) return;
            entries[at] = new(key, value);
        }
        else
        {
            positions.Add(key, entries.Count);
            entries.Add(new(key, value));
        }
        IsDirty = true;
    }

    /// <summary>Half a surrogate pair cannot be written as UTF-8; it would come back as U+FFFD.</summary>
    static void RequireWellFormed(string text, string parameter)
    {
        try { StrictUtf8.GetByteCount(text); }
        catch (EncoderFallbackException) { throw new ArgumentException($"prefs: the {parameter} is not valid Unicode text", parameter); }
    }
}
