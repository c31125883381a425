using System.Collections;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Web;

namespace Tessera.Services.Ads;

/// <summary>
/// A house ad that has arrived: the picture's name in the list, the picture
/// (read at <paramref name="ReadAt"/>, in window pixels), the address a click
/// opens, and the picture's file, to read it again at another size.
/// </summary>
public sealed record HouseAd(string Name, Picture Picture, string? Address, byte[] Png, (int Width, int Height) ReadAt);

/// <summary>
/// The desktop's ad network: house ads of this game, served by the content
/// server. Each network has a folder of its own under "ads/" with a list
/// ("ads.json") and the pictures. The list is fetched once (again after a
/// failure), at most 64 KiB, a picture at most 4 MiB, each within ten seconds
/// of game time; every load takes the next ad of its format in turn, so a reload
/// visibly changes the ad. Fetches run in the background and are polled by
/// resumable tasks, so what they bring is applied on the main thread. A fetch
/// that fails logs one line and leaves the view empty; the game goes on.
/// Pictures are only fetched from the content server that serves the list.
/// </summary>
public sealed class HouseAdNetwork(World world, string service, string folder, EventLog events) : IAdNetworkClient
{
    /// <summary>The most bytes of an ad list and of an ad picture.</summary>
    public const long MaxListBytes = 64 << 10, MaxPictureBytes = 4 << 20;

    /// <summary>Seconds of game time a fetch of the list or of a picture may take.</summary>
    public const float RequestTimeout = 10.0f;

    HouseAdList? list;
    HouseAdList? noted;
    // The list's fetch in flight, shared by every load that waits for it, and why the last one failed.
    WebRequest? listRequest;
    string listFailure = "";
    readonly int[] turn = new int[Enum.GetValues<AdFormat>().Length];

    /// <summary>The network's name in the event log.</summary>
    public string Service => service;

    /// <summary>Where the network's list is on the content server the world downloads from.</summary>
    public Uri ListAddress(DataTableDownload download) => new(download.ContentServer.TrimEnd('/') + "/ads/" + folder + "/ads.json");

    public IAdView CreateView(string adUnit, AdFormat format, AdSize size, AdPlacement placement) =>
        new HouseAdView(this, adUnit, format, size, placement);

    public IInterstitialAd CreateInterstitial(string adUnit) => new HouseInterstitial(this, adUnit);

    /// <summary>The world the network's ads are shown in.</summary>
    internal World World => world;

    /// <summary>Where the network's requests are recorded.</summary>
    internal EventLog Events => events;

    internal void Record(string what, IReadOnlyDictionary<string, string> details) => events.Record(service, what, details);

    /// <summary>
    /// A resumable task that fetches the next ad of <paramref name="format"/>
    /// from the content server of <paramref name="session"/>'s world (which
    /// also learns whether the server answered) and hands it to
    /// <paramref name="arrived"/>, its picture scaled down to the
    /// <paramref name="drawn"/> size in window pixels (to its own shape when
    /// <paramref name="keepShape"/>), so a huge picture costs no more memory
    /// than one made for its slot.
    /// </summary>
    internal IEnumerator Fetch(GameSession session, AdFormat format, (int Width, int Height) drawn, bool keepShape, Action<HouseAd> arrived)
    {
        Uri listAddress;
        var requests = session.ContentRequests;
        var clock = world.Clock;
        try { listAddress = ListAddress(session.Download); }
        catch (UriFormatException) { Fail(format, $"the content server address \"{session.Download.ContentServer}\" is not an address"); yield break; }

        if (list == null)
        {
            var request = listRequest ??= ContentRequest.Get(listAddress, MaxListBytes);
            var start = clock.GameTime;
            while (!request.IsDone && clock.GameTime - start < RequestTimeout) yield return null;
            // The first load to see the list's fetch end reads it for every load that waited.
            if (listRequest == request)
            {
                listRequest = null;
                ReadList(request, requests);
            }
            if (list == null)
            {
                Fail(format, $"{listAddress}: {listFailure}");
                yield break;
            }
        }

        // Left-out entries are said once for each list that arrives.
        if (noted != list)
        {
            noted = list;
            foreach (var why in noted.Ignored) Log.Write($"ad: {service} {listAddress}: {why}");
        }
        var entries = list.Of(format);
        if (entries.Count == 0)
        {
            Fail(format, $"{listAddress} lists no {format.ToString().ToLowerInvariant()} ads");
            yield break;
        }
        var entry = entries[turn[(int)format]++ % entries.Count];
        if (!Uri.TryCreate(listAddress, entry.Picture, out var pictureAddress) ||
            Uri.Compare(pictureAddress, listAddress, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            Fail(format, $"the picture \"{entry.Picture}\" is not on the content server");
            yield break;
        }

        byte[] png;
        using (var request = ContentRequest.Get(pictureAddress, MaxPictureBytes))
        {
            var start = clock.GameTime;
            while (!request.IsDone && clock.GameTime - start < RequestTimeout) yield return null;
            requests.Note(request);
            if (!request.IsDone || request.Error.Length != 0)
            {
                Fail(format, $"{pictureAddress}: {(request.IsDone ? request.Error : $"no answer within {RequestTimeout:0} seconds")}");
                yield break;
            }
            png = request.Bytes.ToArray();
        }
        var pictureTask = Task.Run(() => PngFitDecoder.Decode(png, drawn.Width, drawn.Height, keepShape, pictureAddress.ToString()));
        while (!pictureTask.IsCompleted) yield return null;
        if (!pictureTask.IsCompletedSuccessfully)
        {
            Fail(format, $"{pictureAddress}: {pictureTask.Exception?.GetBaseException().Message ?? "cancelled"}");
            yield break;
        }
        var target = string.IsNullOrWhiteSpace(entry.Address) ? null
            : Uri.TryCreate(listAddress, entry.Address, out var t) ? t.ToString() : entry.Address;
        arrived(new HouseAd(entry.Picture!, pictureTask.Result, target, png, drawn));
    }

    /// <summary>Keeps the list a finished (or timed-out) fetch brought, or why there is none; a failed list is fetched again by the next load.</summary>
    void ReadList(WebRequest request, ContentRequest requests)
    {
        using (request)
        {
            requests.Note(request);
            if (!request.IsDone)
            {
                listFailure = $"no answer within {RequestTimeout:0} seconds";
            }
            else if (request.Error.Length != 0)
            {
                listFailure = request.Error;
            }
            else
            {
                try { list = HouseAdList.Parse(request.Text); }
                catch (FormatException e) { listFailure = e.Message; }
            }
        }
    }

    void Fail(AdFormat format, string why)
    {
        Log.Write($"ad: {service} {format.ToString().ToLowerInvariant()} not loaded: {why}");
        Record("failed", new Dictionary<string, string> { ["format"] = format.ToString().ToLowerInvariant(), ["reason"] = why });
    }
}
