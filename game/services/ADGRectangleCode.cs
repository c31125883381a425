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
public sealed class ADGRectangleCode : Component
{
    /// <summary>How a slot's client is configured: the network's own terms for its ad type and placement.</summary>
    public sealed record SlotSetup(string LocationId, string AdType, string Horizontal, string Vertical, string CallbackReceiver);

    public bool[] init_flag = new bool[2];
    readonly SlotSetup?[] setups = new SlotSetup?[2];
    readonly IAdView?[] views = new IAdView?[2];

    public override void onCreate() => this.Session.SecondaryRectangles = this;

    public override void onBegin()
    {
        init(0);
        init(1);
    }

    public void init(int index) => setup(index);

    public void setup(int index)
    {
        if (!isSlot(index)) return;
        setups[index] = new SlotSetup(AdUnits.SECONDARY_LOCATION, "RECT", "CENTER", index == 0 ? "CENTER" : "BOTTOM", "");
    }

    public void show(int index)
    {
        if (!isSlot(index)) return;
        if (!init_flag[index])
        {
            initialise(index);
            init_flag[index] = true;
        }
        views[index]?.Show();
    }

    public void hide(int index)
    {
        if (isSlot(index)) views[index]?.Hide();
    }

    public void load(int index)
    {
        if (isSlot(index)) views[index]?.Load();
    }

    /// <summary>Ends the slot's client (at quit); a later show initialises it again.</summary>
    public void finish(int index)
    {
        if (!isSlot(index)) return;
        views[index]?.Destroy();
        views[index] = null;
        init_flag[index] = false;
    }

    /// <summary>The slot's client comes up with its setup and loads its first ad.</summary>
    void initialise(int index)
    {
        if (setups[index] == null) setup(index);
        var s = setups[index]!;
        var placement = s.Vertical == "CENTER" ? AdPlacement.Centre : AdPlacement.Bottom;
        views[index] = this.Session.Services.Secondary.CreateView(s.LocationId, AdFormat.Rectangle, AdSize.MediumRectangle, placement);
        views[index]!.Load();
    }

    static bool isSlot(int index) => index is 0 or 1;
}
