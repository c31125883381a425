using Tessera.Services;

namespace Tessera.Flow;

/// <summary>The review prompt and call, the network notice, sharing and the analytics event.</summary>
public sealed partial class MainController
{
    // On the state line as they are, so these stay fields.
    bool reviewOpen;
    bool networkNoticeOpen;

    /// <summary>The review prompt is up; it holds the screens until the player answers it.</summary>
    public bool ReviewOpen => reviewOpen;

    /// <summary>The network notice is up; its one button ends the game.</summary>
    public bool NetworkNoticeOpen => networkNoticeOpen;

    public void ShowReview()
    {
        reviewOpen = true;
        ReviewSelectOverlay!.SetActive(true);
        ReviewStarOverlay!.SetActive(false);
    }

    public void ShowReviewStars()
    {
        ReviewSelectOverlay!.SetActive(false);
        ReviewStarOverlay!.SetActive(true);
    }

    public void HideReview()
    {
        ReviewSelectOverlay!.SetActive(false);
        ReviewStarOverlay!.SetActive(false);
    }

    public void ShowNetwork()
    {
        networkNoticeOpen = true;
        NetworkNotice!.SetActive(true);
        // Its one button ends the game: the click that closed the hint must not reach it.
        this.Session.Pointer.GuardNewOverlay();
    }

    public void HideNetwork() => NetworkNotice!.SetActive(false);

    /// <summary>
    /// Whether the content server the game downloads from can be reached, as
    /// its last answer (or the lack of one) says; the machine's network
    /// interfaces do not decide it, so a game on its own embedded server plays
    /// on a machine with no network at all.
    /// </summary>
    public bool ServerReachable() => this.Session.ContentRequests.ServerReachable;

    /// <summary>Asks the content server for its remote settings (a small document), so that ServerReachable a moment later says whether it answers now.</summary>
    public void ProbeServer()
    {
        if (!Uri.TryCreate(this.Session.Download.ContentServer.TrimEnd('/') + RemoteConfig.DocumentPath, UriKind.Absolute, out var address) ||
            address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            return;
        }

        StartTask(this.Session.ContentRequests.Probe(World.Clock, address, RemoteConfig.MaxDocumentBytes));
    }

    /// <summary>Saves before opening the store page, so the flag survives even if the game is killed meanwhile.</summary>
    public void OpenReview()
    {
        this.Session.Progress.Reviewed = true;
        this.Session.Progress.Save();
        Browser.Open(this, this.Session.DataTable.StoreUrl, "review");
    }

    /// <summary>Shares <paramref name="str"/> with the store address for every "&lt;url&gt;", with the packaged picture <paramref name="textureStr"/> unless it is empty.</summary>
    public void ShareGame(string str, string textureStr)
    {
        var text = str.Replace("<url>", this.Session.DataTable.StoreUrl, StringComparison.Ordinal);
        if (textureStr.Length == 0)
        {
            this.Session.Services.Share.Share(text, " ", null);
            return;
        }
        var share = this.Session.PictureShare;
        share.SetText(text);
        share.SetImage(textureStr);
        share.Share();
    }

    /// <summary>The analytics event "GameProgress" with the one parameter "progress_N" = true.</summary>
    public void SendProgressEvent(int @event) =>
        this.Session.Services.Analytics.CustomEvent("GameProgress", new Dictionary<string, object>
        {
            ["progress_" + @event.ToString(System.Globalization.CultureInfo.InvariantCulture)] = true,
        });
}
