using Tessera.Data;
using Tessera.Platform;

namespace Tessera.Flow;

/// <summary>The review prompt and call, the network notice, sharing and the analytics event.</summary>
public sealed partial class MainProcessCode
{
    public static bool review_flag;
    public static bool network_flag;

    static void resetReview() => review_flag = network_flag = false;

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

    public bool checkNetwork() => App.NetworkReachable;

    /// <summary>Saves before opening the store page, so the flag survives even if the game is killed meanwhile.</summary>
    public void reviewCall()
    {
        data_is_review = 1;
        saveData();
        App.OpenUrl(DataCode.ANDROID_STORE_URL);
    }

    public void shareCall(string str, string texture_str) { }

    public void sendAnalytics(int @event) { }
}
