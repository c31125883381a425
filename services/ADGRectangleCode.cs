using Tessera.Platform;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>
/// The secondary ad network's medium rectangles, reached by class-level calls:
/// slot 0 in the centre, slot 1 on the bottom edge, each its own client. A
/// slot is configured when the scene begins and its client is initialised by
/// its first show. Slots other than 0 and 1 do nothing.
/// </summary>
public sealed class ADGRectangleCode : Component
{
    /// <summary>How a slot's client is configured: the network's own terms for its ad type and placement.</summary>
    public sealed record SlotSetup(string LocationId, string AdType, string Horizontal, string Vertical, string CallbackReceiver);

    public static bool[] init_flag = new bool[2];
    static readonly SlotSetup?[] setups = new SlotSetup?[2];
    static readonly IAdView?[] views = new IAdView?[2];

    [ResetOnBoot]
    public static void classInit()
    {
        init_flag = new bool[2];
        Array.Clear(setups);
        Array.Clear(views);
    }

    public override void onBegin()
    {
        init(0);
        init(1);
    }

    public static void init(int index) => setup(index);

    public static void setup(int index)
    {
        if (!isSlot(index)) return;
        setups[index] = new SlotSetup(AdUnits.SECONDARY_LOCATION, "RECT", "CENTER", index == 0 ? "CENTER" : "BOTTOM", "");
    }

    public static void show(int index)
    {
        if (!isSlot(index)) return;
        if (!init_flag[index])
        {
            initialise(index);
            init_flag[index] = true;
        }
        views[index]?.Show();
    }

    public static void hide(int index)
    {
        if (isSlot(index)) views[index]?.Hide();
    }

    public static void load(int index)
    {
        if (isSlot(index)) views[index]?.Load();
    }

    /// <summary>Ends the slot's client (at quit); a later show initialises it again.</summary>
    public static void finish(int index)
    {
        if (!isSlot(index)) return;
        views[index]?.Destroy();
        views[index] = null;
        init_flag[index] = false;
    }

    /// <summary>The slot's client comes up with its setup and loads its first ad.</summary>
    static void initialise(int index)
    {
        if (setups[index] == null) setup(index);
        var s = setups[index]!;
        var placement = s.Vertical == "CENTER" ? AdPlacement.Centre : AdPlacement.Bottom;
        views[index] = ServiceClients.Secondary.CreateView(s.LocationId, AdFormat.Rectangle, AdSize.MediumRectangle, placement);
        views[index]!.Load();
    }

    static bool isSlot(int index) => index is 0 or 1;
}
