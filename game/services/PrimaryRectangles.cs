using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>The primary ad network's medium rectangles: slot 0 in the centre of the screen, slot 1 on its bottom edge.</summary>
public sealed class PrimaryRectangles : Component
{
    public IAdView?[] Slots = new IAdView?[2];

    public override void OnCreate() => this.Session.PrimaryRectangles = this;

    public void Init(int index)
    {
        if (!IsSlot(index)) return;
        var placement = index == 0 ? AdPlacement.Centre : AdPlacement.Bottom;
        Slots[index] = this.Session.Services.Primary.CreateView(AdUnits.Rectangle, AdFormat.Rectangle, AdSize.MediumRectangle, placement);
        Slots[index]!.Load();
        Slots[index]!.Hide();
    }

    public void Show(int index)
    {
        if (IsSlot(index)) Slots[index]?.Show();
    }

    public void Hide(int index)
    {
        if (IsSlot(index)) Slots[index]?.Hide();
    }

    public void Destroy(int index)
    {
        if (!IsSlot(index) || Slots[index] == null) return;
        Slots[index]!.Destroy();
        Slots[index] = null;
    }

    /// <summary>Only slots 0 and 1 exist; another is a caller's mistake, logged and otherwise ignored.</summary>
    static bool IsSlot(int index)
    {
        if (index is 0 or 1) return true;
        Log.Write($"AdMobSmartBannerCode: there is no rectangle slot {index}");
        return false;
    }
}
