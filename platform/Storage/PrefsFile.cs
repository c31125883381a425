using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tessera.Platform.Storage;

/// <summary>
/// The record file: JSON, one entry a line, so a person can read it.
///
///   {
///     "format": "tessera-prefs 1",
///     "entries": [
///       {"key":"data_stage","kind":"int","value":3},
///       {"key":"volume","kind":"float","value":0.5},
///       {"key":"name","kind":"text","value":"タロウ"}
///     ],
///     "sha256": "…"
///   }
///
/// Entries stand in store order, each key once; a kind is "int", "float" or
/// "text". "sha256" is the SHA-256, in lower-case hex, of the bytes of the
/// entries array exactly as they stand in the file, from its "[" to its "]".
/// A file cut short is not complete JSON, and a changed byte anywhere in the
/// entries fails the checksum, so neither is ever taken for a record.
/// </summary>
static class PrefsFile
{
    const string Format = "tessera-prefs 1";

    public static byte[] Encode(IReadOnlyList<KeyValuePair<string, PrefValue>> entries)
    {
        var array = EncodeEntries(entries);
        var file = new ArrayBufferWriter<byte>(array.Length + 160);
        file.Write(Encoding.UTF8.GetBytes($"{{\n  \"format\": \"{Format}\",\n  \"entries\": "));
        file.Write(array);
        file.Write(Encoding.UTF8.GetBytes($",\n  \"sha256\": \"{Checksum(array)}\"\n}}\n"));
        return file.WrittenSpan.ToArray();
    }

    static byte[] EncodeEntries(IReadOnlyList<KeyValuePair<string, PrefValue>> entries)
    {
        var array = new ArrayBufferWriter<byte>();
        array.Write("["u8);
        using (var writer = new Utf8JsonWriter(array, PrefJson.WriterOptions(indented: false)))
        {
            for (var i = 0; i < entries.Count; i++)
            {
                array.Write(i == 0 ? "\n    "u8 : ",\n    "u8);
                var (key, value) = entries[i];
                writer.Reset();
                writer.WriteStartObject();
                writer.WriteString("key", key);
                writer.WriteString("kind", KindName(value.Kind));
                writer.WritePropertyName("value");
                PrefJson.WriteValue(writer, value);
                writer.WriteEndObject();
                writer.Flush();
            }
        }
        array.Write(entries.Count == 0 ? "]"u8 : "\n  ]"u8);
        return array.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a record file's bytes. Throws <see cref="InvalidDataException"/>
    /// whose message completes "main record …" when the bytes are not a whole,
    /// unchanged record.
    /// </summary>
    public static List<KeyValuePair<string, PrefValue>> Decode(byte[] file)
    {
        // A byte-order mark in front (an editor may add one) is read past.
        var bytes = file.AsSpan().StartsWith(Utf8Bom) ? file[Utf8Bom.Length..] : file;
        if (bytes.Length == 0) throw new InvalidDataException("is empty");
        // The JSON reader checks the UTF-8 of a text only when it is read, so a bad byte in a name would throw later.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new InvalidDataException("is not UTF-8 text");
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException) { throw new InvalidDataException("is cut short or is not JSON"); }
        using (document)
        {
            try { return DecodeRecord(document.RootElement, bytes); }
            // An escape of half a surrogate pair (in any name or text) cannot become a .NET string: the reader throws when it is read.
            catch (InvalidOperationException) { throw NotARecord("it holds a text that is not valid Unicode"); }
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static List<KeyValuePair<string, PrefValue>> DecodeRecord(JsonElement root, byte[] bytes)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).SequenceEqual(["entries", "format", "sha256"]))
        {
            throw NotARecord("it must hold exactly format, entries and sha256");
        }

        if (root.GetProperty("format").ValueKind != JsonValueKind.String || root.GetProperty("format").GetString() != Format)
            throw NotARecord($"the format is not \"{Format}\"");
        var checksum = root.GetProperty("sha256");
        var entries = root.GetProperty("entries");
        if (checksum.ValueKind != JsonValueKind.String || entries.ValueKind != JsonValueKind.Array)
            throw NotARecord("sha256 must be a text and entries an array");
        if (checksum.GetString() != Checksum(EntriesBytes(bytes)))
            throw new InvalidDataException("failed its checksum");
        return DecodeEntries(entries);
    }

    static List<KeyValuePair<string, PrefValue>> DecodeEntries(JsonElement array)
    {
        var entries = new List<KeyValuePair<string, PrefValue>>(array.GetArrayLength());
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in array.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || entry.EnumerateObject().Count() != 3
                || !entry.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("value", out var value))
            {
                throw NotARecord($"entry {entries.Count} must hold exactly key, kind and value");
            }

            var name = key.GetString()!;
            if (!keys.Add(name)) throw NotARecord($"the key \"{Excerpt.Of(name)}\" appears twice");
            entries.Add(new(name, DecodeValue(name, kind.GetString()!, value)));
        }
        return entries;
    }

    static PrefValue DecodeValue(string key, string kind, JsonElement value) => kind switch
    {
        "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) => PrefValue.OfInt(number),
        "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number) => PrefValue.OfFloat(number),
        "text" when value.ValueKind == JsonValueKind.String => PrefValue.OfText(value.GetString()!),
        "int" or "float" or "text" => throw NotARecord($"the value of \"{Excerpt.Of(key)}\" is not a valid {kind}"),
        _ => throw NotARecord($"the kind of \"{Excerpt.Of(key)}\" is not int, float or text"),
    };

    static ReadOnlySpan<byte> EntriesBytes(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isEntries = reader.ValueTextEquals("entries"u8);
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            if (isEntries) return bytes.AsSpan(start, (int)reader.BytesConsumed - start);
        }
        throw new InvalidOperationException("the entries were checked to be there");
    }

    static string Checksum(ReadOnlySpan<byte> entries) => Convert.ToHexStringLower(Sha256.HashData(entries));

    static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "int",
        PrefKind.Float => "float",
        _ => "text",
    };

    static InvalidDataException NotARecord(string detail) => new($"is not a preference record ({detail})");
}
