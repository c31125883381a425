namespace Tessera.Services.Ads;

/// <summary>The client of one ad network, as the ad wrappers use it.</summary>
public interface IAdNetworkClient
{
    /// <summary>A new banner-type view (a banner or a medium rectangle), hidden and empty until loaded and shown.</summary>
    IAdView CreateView(string adUnit, AdFormat format, AdSize size, AdPlacement placement);

    /// <summary>A new interstitial, empty until loaded.</summary>
    IInterstitialAd CreateInterstitial(string adUnit);
}

/// <summary>A banner-type view. Shown before its picture has arrived, it shows nothing until the picture is there.</summary>
public interface IAdView
{
    void Load();
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-screen ad with its own close button.</summary>
public interface IInterstitialAd
{
    /// <summary>The player closed the shown ad.</summary>
    event Action? Closed;

    bool IsLoaded { get; }
    void Load();

    /// <summary>Shows the ad if it has loaded; otherwise nothing.</summary>
    void Show();
    void Destroy();
}
