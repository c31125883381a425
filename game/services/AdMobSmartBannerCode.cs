using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>The primary ad network's medium rectangles: slot 0 in the centre of the screen, slot 1 on its bottom edge.</summary>
public sealed class AdMobSmartBannerCode : Component
{
    public IAdView?[] bannerView = new IAdView?[2];

    public void init(int index)
    {
        if (!isSlot(index)) return;
        var placement = index == 0 ? AdPlacement.Centre : AdPlacement.Bottom;
        bannerView[index] = this.Session.Services.Primary.CreateView(AdUnits.RECTANGLE, AdFormat.Rectangle, AdSize.MediumRectangle, placement);
        bannerView[index]!.Load();
        bannerView[index]!.Hide();
    }

    public void show(int index)
    {
        if (isSlot(index)) bannerView[index]?.Show();
    }

    public void hide(int index)
    {
        if (isSlot(index)) bannerView[index]?.Hide();
    }

    public void destroy(int index)
    {
        if (!isSlot(index) || bannerView[index] == null) return;
        bannerView[index]!.Destroy();
        bannerView[index] = null;
    }

    /// <summary>Only slots 0 and 1 exist; another is a caller's mistake, logged and otherwise ignored.</summary>
    static bool isSlot(int index)
    {
        if (index is 0 or 1) return true;
        Log.Write($"AdMobSmartBannerCode: there is no rectangle slot {index}");
        return false;
    }
}
