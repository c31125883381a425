using Tessera.Data;
using Tessera.Platform;
using Tessera.Platform.Scene;
using Tessera.Services;

namespace Tessera.Flow;

/// <summary>
/// Ad moments: the screens report when a popup opens (showTrap) and closes
/// (hideTrap), and these counters decide what each moment shows. A normal
/// moment hides the banner and shows the bottom rectangle, and every
/// INTERSTITIAL_COUNT-th one also the interstitial; the last moment of each
/// cycle of TRAP_CENTER_COUNT is a centre moment, whose overlay holds the
/// screens until the player closes it.
/// </summary>
public sealed partial class MainProcessCode
{
    const int RECTANGLE_TICKETS = 10;

    public bool trap_flag;
    public bool trap_center_flag;
    public int trap_count;
    public int trap_reflesh_count;
    public int rectangle_use;
    public bool interstitial_closed;
    public int interstitial_count;

    /// <summary>Once a run, on the first title screen: the banner shows from now on, the rectangles and the interstitial load hidden.</summary>
    public void setupAd()
    {
        send("AdMobBannerCode", "init");
        send("AdMobBannerCode", "show");
        send("AdMobSmartBannerCode", "init", 0);
        send("AdMobSmartBannerCode", "init", 1);
        send("AdMobInterstitialCode", "init");
        send("AdBrixRmiOSCode", "init");
        send("AdBrixRmAOSCode", "init");
    }

    public void showTrap()
    {
        if (trap_flag) return;
        trap_flag = true;
        var data = this.Session.DataTable;
        if (trap_count < data.TRAP_CENTER_COUNT - 1) checkRectanglePercentAndShow(1);
        else
        {
            trap_center_flag = true;
            CallAfter(data.TRAP_TIME, invokeShowTrap);
        }
        if (!trap_center_flag)
        {
            if (interstitial_count < data.INTERSTITIAL_COUNT - 1) interstitial_count++;
            else
            {
                interstitial_count = 0;
                send("AdMobInterstitialCode", "show");
            }
        }
        send("AdMobBannerCode", "hide");
    }

    /// <summary>The centre moment's delayed half: the overlay covers the screen and the centre rectangle shows on it.</summary>
    public void invokeShowTrap()
    {
        objectTrapCenterBase!.SetActive(true);
        checkRectanglePercentAndShow(0);
    }

    public void hideTrap()
    {
        if (!trap_flag) return;
        trap_flag = false;
        var data = this.Session.DataTable;
        if (trap_count < data.TRAP_CENTER_COUNT - 1)
        {
            if (trap_reflesh_count < data.TRAP_REFLESH_COUNT - 1)
            {
                closeRectangle(1, false);
                trap_reflesh_count++;
            }
            else
            {
                closeRectangle(1, true);
                trap_reflesh_count = 0;
            }
            trap_count++;
        }
        else trap_count = randomCycleStart(data);
        send("AdMobBannerCode", "show");
    }

    /// <summary>
    /// Where a cycle of moments starts: 0 to the data table's
    /// TRAP_CENTER_COUNT_RAND, each equally likely. A negative setting (from a downloaded document) starts
    /// at 0 rather than asking for an empty range.
    /// </summary>
    public static int randomCycleStart(DataCode data) => App.RandomInclusive(0, Math.Max(0, data.TRAP_CENTER_COUNT_RAND));

    public void setInterstitialClosed(bool flag) => interstitial_closed = flag;

    /// <summary>A closed interstitial is replaced by a fresh one; the wrapper's "init" answers with the flag false, so each close reloads once.</summary>
    public void reloadInterstitial()
    {
        if (!interstitial_closed) return;
        send("AdMobInterstitialCode", "destroy");
        send("AdMobInterstitialCode", "init");
    }

    /// <summary>Shows a rectangle in slot <paramref name="type"/>, from the secondary network when one of ten tickets drawn says so.</summary>
    public void checkRectanglePercentAndShow(int type)
    {
        var use = false;
        var data = this.Session.DataTable;
        if (data.RECTANGLE_FROM_ADGEN != 0)
        {
            var tickets = rectangleTickets(data.RECTANGLE_PERCENT);
            use = tickets[App.RandomInclusive(0, RECTANGLE_TICKETS - 1)] != 0;
        }
        if (use)
        {
            rectangle_use = 1;
            this.Session.SecondaryRectangles.show(type);
        }
        else
        {
            rectangle_use = 0;
            send("AdMobSmartBannerCode", "show", type);
        }
    }

    /// <summary>
    /// The first ten comma-separated entries of RECTANGLE_PERCENT as whole
    /// numbers. A missing entry counts as 0 (a ticket for the primary network);
    /// one that is not a whole number is ignored the same way, with one log
    /// line the first time that setting is read, so a short or broken setting
    /// only lowers the secondary network's share.
    /// </summary>
    int[] rectangleTickets(string setting)
    {
        if (setting == ticketsSetting) return tickets;
        var read = new int[RECTANGLE_TICKETS];
        var pieces = setting.Trim().Length == 0 ? [] : setting.Split(',');
        for (var i = 0; i < RECTANGLE_TICKETS && i < pieces.Length; i++)
        {
            if (OutsideNumber.TryWhole(pieces[i], int.MinValue, int.MaxValue, out read[i])) continue;
            Log.Write($"ad: entry {i} of \"android_rectangle_percent\" is \"{Excerpt.Of(pieces[i])}\", not a whole number; it is ignored (the primary network's ticket)");
        }
        (ticketsSetting, tickets) = (setting, read);
        return tickets;
    }

    // The tickets of the setting last read, so each setting is read (and its faults logged) once.
    string? ticketsSetting;
    int[] tickets = [];

    /// <summary>Hides slot <paramref name="type"/> on the network that showed the last rectangle, with a fresh ad after it if <paramref name="reload"/>.</summary>
    public void closeRectangle(int type, bool reload)
    {
        if (rectangle_use != 0)
        {
            this.Session.SecondaryRectangles.hide(type);
            if (reload) this.Session.SecondaryRectangles.load(type);
        }
        else
        {
            send("AdMobSmartBannerCode", "hide", type);
            if (!reload) return;
            send("AdMobSmartBannerCode", "destroy", type);
            send("AdMobSmartBannerCode", "init", type);
        }
    }

    /// <summary>A named message to a top-level ad wrapper; the scene must have it.</summary>
    static void send(string wrapper, string message, object? argument = null) => Scene.Require(wrapper).SendMessage(message, argument);
}
