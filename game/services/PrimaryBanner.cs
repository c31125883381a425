using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>The bottom banner of the primary ad network, driven by the main controller's ad moments.</summary>
public sealed class PrimaryBanner : Component
{
    public IAdView? View { get; private set; }

    public override void OnCreate() => this.Session.Banner = this;

    /// <summary>A new view on every call (callers send it once), loaded and hidden at once.</summary>
    public void Init()
    {
        View = this.Session.Services.Primary.CreateView(AdUnits.Banner, AdFormat.Banner, AdSize.Banner, AdPlacement.Bottom);
        View.Load();
        View.Hide();
    }

    public void Show() => View?.Show();

    public void Hide() => View?.Hide();

    public void Destroy()
    {
        View?.Destroy();
        View = null;
    }
}
