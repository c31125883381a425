using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>
/// The secondary ad network's medium rectangles, reached through the world's
/// session: slot 0 in the centre, slot 1 on the bottom edge, each its own
/// client. A slot is configured when the scene begins and its client is
/// initialised by its first show. Slots other than 0 and 1 do nothing.
/// </summary>
public sealed class SecondaryRectangles : Component
{
    /// <summary>How a slot's client is configured: the network's own terms for its ad type and placement.</summary>
    public sealed record SlotSetup(string LocationId, string AdType, string Horizontal, string Vertical, string CallbackReceiver);

    public bool[] ClientStarted = new bool[2];
    readonly SlotSetup?[] setups = new SlotSetup?[2];
    readonly IAdView?[] views = new IAdView?[2];

    public override void OnCreate() => this.Session.SecondaryRectangles = this;

    public override void OnBegin()
    {
        Configure(0);
        Configure(1);
    }

    public void Configure(int index) => Setup(index);

    public void Setup(int index)
    {
        if (!IsSlot(index)) return;
        setups[index] = new SlotSetup(AdUnits.SecondaryLocation, "RECT", "CENTER", index == 0 ? "CENTER" : "BOTTOM", "");
    }

    public void Show(int index)
    {
        if (!IsSlot(index)) return;
        if (!ClientStarted[index])
        {
            StartClient(index);
            ClientStarted[index] = true;
        }
        views[index]?.Show();
    }

    public void Hide(int index)
    {
        if (IsSlot(index)) views[index]?.Hide();
    }

    public void Load(int index)
    {
        if (IsSlot(index)) views[index]?.Load();
    }

    /// <summary>Ends the slot's client (at quit); a later show initialises it again.</summary>
    public void Finish(int index)
    {
        if (!IsSlot(index)) return;
        views[index]?.Destroy();
        views[index] = null;
        ClientStarted[index] = false;
    }

    /// <summary>The slot's client comes up with its setup and loads its first ad.</summary>
    void StartClient(int index)
    {
        if (setups[index] == null) Setup(index);
        var s = setups[index]!;
        var placement = s.Vertical == "CENTER" ? AdPlacement.Centre : AdPlacement.Bottom;
        views[index] = this.Session.Services.Secondary.CreateView(s.LocationId, AdFormat.Rectangle, AdSize.MediumRectangle, placement);
        views[index]!.Load();
    }

    static bool IsSlot(int index) => index is 0 or 1;
}
