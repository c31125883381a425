using System.Globalization;
using System.Text.Json;
using Tessera.Platform;

namespace Tessera.Services.Ads;

/// <summary>One house ad: its picture (relative to the list) and the address a click opens.</summary>
public sealed record HouseAdEntry(string Picture, string? Address);

/// <summary>
/// The list of one network's house ads on the content server ("ads.json"):
/// the ads of each format ("banner", "rectangle", "interstitial"), shown in
/// turn, one per load. An entry that is not an object with a "picture" text
/// (and, if any, an "address" text) is left out, and <see cref="Ignored"/>
/// says why, so one bad entry costs only itself.
/// </summary>
public sealed class HouseAdList
{
    readonly Dictionary<AdFormat, List<HouseAdEntry>> ads = new();

    HouseAdList() { }

    /// <summary>Why each left-out entry was left out, for the log.</summary>
    public List<string> Ignored { get; } = new();

    /// <summary>The usable ads of a format.</summary>
    public IReadOnlyList<HouseAdEntry> Of(AdFormat format) => ads.TryGetValue(format, out var list) ? list : [];

    /// <summary>Reads a list; a document that is not a JSON object is a <see cref="FormatException"/>.</summary>
    public static HouseAdList Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the ad list is not a JSON object");
            var list = new HouseAdList();
            foreach (var format in Enum.GetValues<AdFormat>())
                list.ads[format] = list.Read(document.RootElement, format.ToString().ToLowerInvariant());
            return list;
        }
        catch (JsonException e)
        {
            throw new FormatException($"the ad list is not a list of ads ({Excerpt.Of(e.Message)})", e);
        }
    }

    List<HouseAdEntry> Read(JsonElement root, string format)
    {
        var entries = new List<HouseAdEntry>();
        if (!root.TryGetProperty(format, out var array) || array.ValueKind == JsonValueKind.Null) return entries;
        if (array.ValueKind != JsonValueKind.Array)
        {
            Ignored.Add($"\"{format}\" is not a list; no {format} ads");
            return entries;
        }
        var n = 0;
        foreach (var item in array.EnumerateArray())
        {
            var where = $"entry {n++.ToString(CultureInfo.InvariantCulture)} of \"{format}\"";
            if (item.ValueKind != JsonValueKind.Object || Text(item, "picture") is not { } picture || string.IsNullOrWhiteSpace(picture))
            {
                Ignored.Add($"{where} has no \"picture\" text; it is left out");
                continue;
            }
            if (item.TryGetProperty("address", out var address) && address.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            {
                Ignored.Add($"{where} has an \"address\" that is not a text; it is left out");
                continue;
            }
            entries.Add(new HouseAdEntry(picture, Text(item, "address")));
        }
        return entries;
    }

    /// <summary>The member's text, or null when it is missing, not a text, or not valid Unicode.</summary>
    static string? Text(JsonElement item, string key)
    {
        if (!item.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String) return null;
        try { return value.GetString(); }
        catch (InvalidOperationException) { return null; }
    }
}
