using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>The bottom banner of the primary ad network, driven by named messages.</summary>
public sealed class AdMobBannerCode : Component
{
    public IAdView? view;

    /// <summary>A new view on every call (callers send it once), loaded and hidden at once.</summary>
    public void init()
    {
        view = this.Session.Services.Primary.CreateView(AdUnits.BANNER, AdFormat.Banner, AdSize.Banner, AdPlacement.Bottom);
        view.Load();
        view.Hide();
    }

    public void show() => view?.Show();

    public void hide() => view?.Hide();

    public void destroy()
    {
        view?.Destroy();
        view = null;
    }
}
