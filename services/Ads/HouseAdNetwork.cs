using System.Collections;
using Tessera.Data;
using Tessera.Platform;
using Tessera.Platform.Images;

namespace Tessera.Services.Ads;

/// <summary>A house ad that has arrived: the picture's name in the list, the picture, and the address a click opens.</summary>
public sealed record HouseAd(string Name, Picture Picture, string? Address);

/// <summary>
/// The desktop's ad network: house ads of this game, served by the content
/// server. Each network has a folder of its own under "ads/" with a list
/// ("ads.json") and the pictures. The list is fetched once (again after a
/// failure); every load takes the next ad of its format in turn, so a reload
/// visibly changes the ad. Fetches run on the thread pool and are awaited by
/// resumable tasks, so what they bring is applied on the main thread. A fetch
/// that fails logs one line and leaves the view empty; the game goes on.
/// Pictures are only fetched from the content server that serves the list.
/// </summary>
public sealed class HouseAdNetwork(string service, string folder) : IAdNetworkClient
{
    const int MAX_DOWNLOAD_BYTES = 4 << 20;
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10), MaxResponseContentBufferSize = MAX_DOWNLOAD_BYTES };

    Task<HouseAdList>? list;
    HouseAdList? noted;
    readonly int[] turn = new int[Enum.GetValues<AdFormat>().Length];

    /// <summary>The network's name in the event log.</summary>
    public string Service => service;

    public Uri ListAddress => new(ConnectionCode.CONTENT_SERVER.TrimEnd('/') + "/ads/" + folder + "/ads.json");

    public IAdView CreateView(string adUnit, AdFormat format, AdSize size, AdPlacement placement) =>
        new HouseAdView(this, adUnit, format, size, placement);

    public IInterstitialAd CreateInterstitial(string adUnit) => new HouseInterstitial(this, adUnit);

    internal void Record(string what, IReadOnlyDictionary<string, string> details) => EventLog.Record(service, what, details);

    /// <summary>
    /// A resumable task that fetches the next ad of <paramref name="format"/>
    /// and hands it to <paramref name="arrived"/>, its picture scaled down to
    /// the <paramref name="drawn"/> size in window pixels (to its own shape
    /// when <paramref name="keepShape"/>), so a huge picture costs no more
    /// memory than one made for its slot.
    /// </summary>
    internal IEnumerator Fetch(AdFormat format, (int Width, int Height) drawn, bool keepShape, Action<HouseAd> arrived)
    {
        Uri listAddress;
        try { listAddress = ListAddress; }
        catch (UriFormatException) { fail(format, $"the content server address \"{ConnectionCode.CONTENT_SERVER}\" is not an address"); yield break; }

        var listTask = list ??= Task.Run(async () => HouseAdList.Parse(await Http.GetStringAsync(listAddress)));
        while (!listTask.IsCompleted) yield return null;
        if (!listTask.IsCompletedSuccessfully)
        {
            list = null;
            fail(format, $"{listAddress}: {reason(listTask)}");
            yield break;
        }

        // Left-out entries are said once for each list that arrives.
        if (noted != listTask.Result)
        {
            noted = listTask.Result;
            foreach (var why in noted.Ignored) Log.Write($"ad: {service} {listAddress}: {why}");
        }
        var entries = listTask.Result.Of(format);
        if (entries.Count == 0)
        {
            fail(format, $"{listAddress} lists no {format.ToString().ToLowerInvariant()} ads");
            yield break;
        }
        var entry = entries[turn[(int)format]++ % entries.Count];
        if (!Uri.TryCreate(listAddress, entry.Picture, out var pictureAddress) ||
            Uri.Compare(pictureAddress, listAddress, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            fail(format, $"the picture \"{entry.Picture}\" is not on the content server");
            yield break;
        }

        var pictureTask = Task.Run(async () => PngFitDecoder.Decode(await Http.GetByteArrayAsync(pictureAddress), drawn.Width, drawn.Height, keepShape, pictureAddress.ToString()));
        while (!pictureTask.IsCompleted) yield return null;
        if (!pictureTask.IsCompletedSuccessfully)
        {
            fail(format, $"{pictureAddress}: {reason(pictureTask)}");
            yield break;
        }
        var target = string.IsNullOrWhiteSpace(entry.Address) ? null
            : Uri.TryCreate(listAddress, entry.Address, out var t) ? t.ToString() : entry.Address;
        arrived(new HouseAd(entry.Picture!, pictureTask.Result, target));
    }

    void fail(AdFormat format, string why)
    {
        Log.Write($"ad: {service} {format.ToString().ToLowerInvariant()} not loaded: {why}");
        Record("failed", new Dictionary<string, string> { ["format"] = format.ToString().ToLowerInvariant(), ["reason"] = why });
    }

    static string reason(Task task) => task.Exception?.GetBaseException().Message ?? "cancelled";
}
