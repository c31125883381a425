using Tessera.Data;
using Tessera.Platform;
using Tessera.Platform.Scene;
using Tessera.Services;

namespace Tessera.Flow;

/// <summary>The review prompt and call, the network notice, sharing and the analytics event.</summary>
public sealed partial class MainProcessCode
{
    public bool review_flag;
    public bool network_flag;

    public void showReview()
    {
        review_flag = true;
        objectReviewSelectBase!.SetActive(true);
        objectReviewStarBase!.SetActive(false);
    }

    public void changeReview()
    {
        objectReviewSelectBase!.SetActive(false);
        objectReviewStarBase!.SetActive(true);
    }

    public void hideReview()
    {
        objectReviewSelectBase!.SetActive(false);
        objectReviewStarBase!.SetActive(false);
    }

    public void showNetwork()
    {
        network_flag = true;
        objectNetworkBase!.SetActive(true);
    }

    public void hideNetwork() => objectNetworkBase!.SetActive(false);

    /// <summary>
    /// Whether the content server the game downloads from can be reached, as
    /// its last answer (or the lack of one) says; the machine's network
    /// interfaces do not decide it, so a game on its own embedded server plays
    /// on a machine with no network at all.
    /// </summary>
    public bool checkNetwork() => this.Session.ContentRequests.server_reachable;

    /// <summary>Asks the content server for its remote settings (a small document), so that checkNetwork a moment later says whether it answers now.</summary>
    public void probeNetwork()
    {
        if (!Uri.TryCreate(this.Session.Download.CONTENT_SERVER.TrimEnd('/') + RemoteConfig.DOCUMENT_PATH, UriKind.Absolute, out var address) ||
            address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return;
        StartTask(this.Session.ContentRequests.probe(address, RemoteConfig.MAX_DOCUMENT_BYTES));
    }

    /// <summary>Saves before opening the store page, so the flag survives even if the game is killed meanwhile.</summary>
    public void reviewCall()
    {
        data_is_review = 1;
        saveData();
        Browser.Open(this.Session.DataTable.ANDROID_STORE_URL, "review", this.Session.Services.Events);
    }

    /// <summary>Shares <paramref name="str"/> with the store address for every "&lt;url&gt;", with the packaged picture <paramref name="texture_str"/> unless it is empty.</summary>
    public void shareCall(string str, string texture_str)
    {
        var text = str.Replace("<url>", this.Session.DataTable.ANDROID_STORE_URL, StringComparison.Ordinal);
        if (texture_str.Length == 0)
        {
            this.Session.Services.Share.Share(text, " ", null);
            return;
        }
        var share = Scene.Require("AndroidImageShare");
        share.SendMessage("setText", text);
        share.SendMessage("setImage", texture_str);
        share.SendMessage("share");
    }

    /// <summary>The analytics event "GameProgress" with the one parameter "progress_N" = true.</summary>
    public void sendAnalytics(int @event) =>
        this.Session.Services.Analytics.CustomEvent("GameProgress", new Dictionary<string, object>
        {
            ["progress_" + @event.ToString(System.Globalization.CultureInfo.InvariantCulture)] = true,
        });
}
