using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Services.Ads;

/// <summary>One house ad: its picture (relative to the list) and the address a click opens.</summary>
public sealed record HouseAdEntry(
    [property: JsonPropertyName("picture")] string? Picture,
    [property: JsonPropertyName("address")] string? Address);

/// <summary>
/// The list of one network's house ads on the content server ("ads.json"):
/// the ads of each format, shown in turn, one per load.
/// </summary>
public sealed record HouseAdList(
    [property: JsonPropertyName("banner")] IReadOnlyList<HouseAdEntry>? Banner,
    [property: JsonPropertyName("rectangle")] IReadOnlyList<HouseAdEntry>? Rectangle,
    [property: JsonPropertyName("interstitial")] IReadOnlyList<HouseAdEntry>? Interstitial)
{
    /// <summary>The usable ads of a format: entries without a picture are left out.</summary>
    public IReadOnlyList<HouseAdEntry> Of(AdFormat format) =>
        ((format switch
        {
            AdFormat.Banner => Banner,
            AdFormat.Rectangle => Rectangle,
            _ => Interstitial,
        }) ?? []).Where(e => !string.IsNullOrWhiteSpace(e?.Picture)).ToList();

    /// <summary>Reads a list; a document that is not such a list is a <see cref="FormatException"/>.</summary>
    public static HouseAdList Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<HouseAdList>(json) ?? throw new FormatException("the ad list is empty");
        }
        catch (JsonException e)
        {
            throw new FormatException($"the ad list is not a list of ads ({e.Message})", e);
        }
    }
}
