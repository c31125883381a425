using Tessera.Platform;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>
/// One ad network's medium rectangles: slot 0 in the centre of the screen,
/// slot 1 on its bottom edge, each its own view. A slot's view is made either
/// ahead of time, loaded and hidden (<see cref="Prepare"/>), or by the slot's
/// first show that asks for it (<see cref="ShowMakingView"/>); it lasts until
/// it is destroyed.
/// </summary>
public sealed class AdRectangles(IAdNetworkClient network, string adUnit)
{
    /// <summary>Whether each slot has its view.</summary>
    public bool[] ClientStarted { get; private set; } = new bool[2];
    readonly IAdView?[] views = new IAdView?[2];

    /// <summary>A fresh view for the slot, loaded and kept hidden until shown.</summary>
    public void Prepare(int index)
    {
        if (!IsSlot(index)) return;
        Start(index);
        views[index]!.Hide();
    }

    /// <summary>Shows the slot's view, if it has one.</summary>
    public void Show(int index)
    {
        if (IsSlot(index)) views[index]?.Show();
    }

    /// <summary>Shows the slot, making and loading its view first if it has none.</summary>
    public void ShowMakingView(int index)
    {
        if (!IsSlot(index)) return;
        if (!ClientStarted[index]) Start(index);
        views[index]?.Show();
    }

    public void Hide(int index)
    {
        if (IsSlot(index)) views[index]?.Hide();
    }

    /// <summary>A fresh ad in the slot's existing view.</summary>
    public void Load(int index)
    {
        if (IsSlot(index)) views[index]?.Load();
    }

    public void Destroy(int index)
    {
        if (!IsSlot(index) || views[index] == null) return;
        views[index]!.Destroy();
        views[index] = null;
        ClientStarted[index] = false;
    }

    void Start(int index)
    {
        var placement = index == 0 ? AdPlacement.Centre : AdPlacement.Bottom;
        views[index] = network.CreateView(adUnit, AdFormat.Rectangle, AdSize.MediumRectangle, placement);
        views[index]!.Load();
        ClientStarted[index] = true;
    }

    /// <summary>Only slots 0 and 1 exist; another is a caller's mistake, logged and otherwise ignored.</summary>
    static bool IsSlot(int index)
    {
        if (index is 0 or 1) return true;
        Log.Write($"AdMobSmartBannerCode: there is no rectangle slot {index}");
        return false;
    }
}
