using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>The primary ad network's interstitial; reports its close to the main controller.</summary>
public sealed class AdMobInterstitialCode : Component
{
    public IInterstitialAd? interstitial;

    /// <summary>Creates and requests an interstitial unless one exists, then tells the main controller that none is waiting to be reloaded.</summary>
    public void init()
    {
        if (interstitial != null) return;
        interstitial = this.Session.Services.Primary.CreateInterstitial(AdUnits.INTERSTITIAL);
        interstitial.Closed += HandleOnAdClosed;
        interstitial.Load();
        MainController().SendMessage("setInterstitialClosed", false);
    }

    /// <summary>Shows the interstitial if it has loaded; otherwise nothing.</summary>
    public void show()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
    }

    public void destroy()
    {
        if (interstitial == null) return;
        interstitial.Closed -= HandleOnAdClosed;
        interstitial.Destroy();
        interstitial = null;
    }

    void HandleOnAdClosed() => MainController().SendMessage("setInterstitialClosed", true);

    static SceneObject MainController() => Scene.Require("System/MainProcessCode");
}
