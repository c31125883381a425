using Tessera.Data;
using Tessera.Platform;

namespace Tessera.Flow;

/// <summary>
/// Ad moments: the screens report when a popup opens (OpenAdMoment) and closes
/// (CloseAdMoment), and these counters decide what each moment shows. A normal
/// moment hides the banner and shows the bottom rectangle, and every
/// InterstitialEvery-th one also the interstitial; the last moment of each
/// cycle of CentreAdEvery is a centre moment, whose overlay holds the
/// screens until the player closes it.
/// </summary>
public sealed partial class MainController
{
    const int TicketCount = 10;

    public bool AdMomentOpen;
    public bool CentreAdOpen;
    public int AdMomentCount;
    public int RectangleRefreshCount;
    public int RectangleFromSecondary;
    public bool InterstitialClosed;
    public int InterstitialCount;

    /// <summary>Once a run, on the first title screen: the banner shows from now on, the rectangles and the interstitial load hidden.</summary>
    public void StartAds()
    {
        this.Session.Banner.Init();
        this.Session.Banner.Show();
        this.Session.PrimaryRectangles.Prepare(0);
        this.Session.PrimaryRectangles.Prepare(1);
        this.Session.Interstitial.Init();
        this.Session.LoggingAttribution.Init();
        this.Session.Attribution.Init();
    }

    public void OpenAdMoment()
    {
        if (AdMomentOpen) return;
        AdMomentOpen = true;
        var data = this.Session.DataTable;
        if (AdMomentCount < data.CentreAdEvery - 1)
        {
            ShowRectangle(1);
        }
        else
        {
            CentreAdOpen = true;
            CallAfter(data.CentreAdDelay, ShowCentreAd);
        }
        if (!CentreAdOpen)
        {
            if (InterstitialCount < data.InterstitialEvery - 1)
            {
                InterstitialCount++;
            }
            else
            {
                InterstitialCount = 0;
                this.Session.Interstitial.Show();
            }
        }
        this.Session.Banner.Hide();
    }

    /// <summary>The centre moment's delayed half: the overlay covers the screen and the centre rectangle shows on it.</summary>
    public void ShowCentreAd()
    {
        CentreAdOverlay!.SetActive(true);
        // It comes up by itself over buttons the player may be pressing.
        this.Session.Pointer.GuardNewOverlay();
        ShowRectangle(0);
    }

    public void CloseAdMoment()
    {
        if (!AdMomentOpen) return;
        AdMomentOpen = false;
        var data = this.Session.DataTable;
        if (AdMomentCount < data.CentreAdEvery - 1)
        {
            if (RectangleRefreshCount < data.RectangleRefreshEvery - 1)
            {
                CloseRectangle(1, false);
                RectangleRefreshCount++;
            }
            else
            {
                CloseRectangle(1, true);
                RectangleRefreshCount = 0;
            }
            AdMomentCount++;
        }
        else
        {
            AdMomentCount = RandomCycleStart(data);
        }

        this.Session.Banner.Show();
    }

    /// <summary>
    /// Where a cycle of moments starts: 0 to the data table's
    /// CentreAdCycleStartMax, each equally likely. A negative setting (from a downloaded document) starts
    /// at 0 rather than asking for an empty range.
    /// </summary>
    public static int RandomCycleStart(GameData data) => App.RandomInclusive(0, Math.Max(0, data.CentreAdCycleStartMax));

    public void SetInterstitialClosed(bool flag) => InterstitialClosed = flag;

    /// <summary>A closed interstitial is replaced by a fresh one; the wrapper's Init answers with the flag false, so each close reloads once.</summary>
    public void ReloadInterstitial()
    {
        if (!InterstitialClosed) return;
        this.Session.Interstitial.Destroy();
        this.Session.Interstitial.Init();
    }

    /// <summary>Shows a rectangle in slot <paramref name="type"/>, from the secondary network when one of ten tickets drawn says so.</summary>
    public void ShowRectangle(int type)
    {
        var use = false;
        var data = this.Session.DataTable;
        if (data.SecondaryRectanglesOn != 0)
        {
            var tickets = RectangleTickets(data.SecondaryRectangleTickets);
            use = tickets[App.RandomInclusive(0, TicketCount - 1)] != 0;
        }
        if (use)
        {
            RectangleFromSecondary = 1;
            this.Session.SecondaryRectangles.ShowMakingView(type);
        }
        else
        {
            RectangleFromSecondary = 0;
            this.Session.PrimaryRectangles.Show(type);
        }
    }

    /// <summary>
    /// The first ten comma-separated entries of SecondaryRectangleTickets as whole
    /// numbers. A missing entry counts as 0 (a ticket for the primary network);
    /// one that is not a whole number is ignored the same way, with one log
    /// line the first time that setting is read, so a short or broken setting
    /// only lowers the secondary network's share.
    /// </summary>
    int[] RectangleTickets(string setting)
    {
        if (setting == ticketsSetting) return tickets;
        var read = new int[TicketCount];
        var pieces = setting.Trim().Length == 0 ? [] : setting.Split(',');
        for (var i = 0; i < TicketCount && i < pieces.Length; i++)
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
    public void CloseRectangle(int type, bool reload)
    {
        if (RectangleFromSecondary != 0)
        {
            this.Session.SecondaryRectangles.Hide(type);
            if (reload) this.Session.SecondaryRectangles.Load(type);
        }
        else
        {
            this.Session.PrimaryRectangles.Hide(type);
            if (!reload) return;
            this.Session.PrimaryRectangles.Destroy(type);
            this.Session.PrimaryRectangles.Prepare(type);
        }
    }
}
