using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>The primary ad network's interstitial; reports its close to the main controller.</summary>
public sealed class PrimaryInterstitial : Component
{
    public IInterstitialAd? Interstitial { get; private set; }

    public override void OnCreate() => this.Session.Interstitial = this;

    /// <summary>Creates and requests an interstitial unless one exists, then tells the main controller that none is waiting to be reloaded.</summary>
    public void Init()
    {
        if (Interstitial != null) return;
        Interstitial = this.Session.Services.Primary.CreateInterstitial(AdUnits.Interstitial);
        Interstitial.Closed += HandleClosed;
        Interstitial.Load();
        this.Session.AdPacing.SetInterstitialClosed(false);
    }

    /// <summary>Shows the interstitial if it has loaded; otherwise nothing.</summary>
    public void Show()
    {
        if (Interstitial is { IsLoaded: true }) Interstitial.Show();
    }

    public void Destroy()
    {
        if (Interstitial == null) return;
        Interstitial.Closed -= HandleClosed;
        Interstitial.Destroy();
        Interstitial = null;
    }

    void HandleClosed() => this.Session.AdPacing.SetInterstitialClosed(true);
}
