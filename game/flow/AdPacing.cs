using Tessera.Data;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>
/// Ad moments: the screens report when a popup opens (OpenMoment) and closes
/// (CloseMoment), and these counters decide what each moment shows. A normal
/// moment hides the banner and shows the bottom rectangle, and every
/// InterstitialEvery-th one also the interstitial; the last moment of each
/// cycle of CentreAdEvery is a centre moment, whose overlay holds the
/// screens until the player closes it. It lives on the session, made by the
/// main controller, whose centre-ad overlay it opens and on whose component
/// the centre moment's delayed half is scheduled.
/// </summary>
public sealed class AdPacing(GameSession session, SceneObject centreAdOverlay, Component scheduler)
{
    const int TicketCount = 10;

    bool momentOpen;
    bool centreAdOpen;
    int momentCount;
    int rectangleRefreshCount;
    bool rectangleFromSecondary;
    bool interstitialClosed;
    int interstitialCount;

    /// <summary>Between a moment's opening and its close.</summary>
    public bool MomentOpen => momentOpen;

    /// <summary>The current moment is a centre moment: from its opening until the player closes the centre ad, which holds the screens meanwhile.</summary>
    public bool CentreAdOpen => centreAdOpen;

    /// <summary>The position in the cycle of moments; the last of a cycle is the centre moment.</summary>
    public int MomentCount => momentCount;

    /// <summary>Closes of the bottom rectangle since it was last reloaded.</summary>
    public int RectangleRefreshCount => rectangleRefreshCount;

    /// <summary>Whether the secondary network showed the last rectangle (else the primary did).</summary>
    public bool RectangleFromSecondary => rectangleFromSecondary;

    /// <summary>The player has closed the interstitial, which is reloaded in the next dispatched frame.</summary>
    public bool InterstitialClosed => interstitialClosed;

    /// <summary>Normal moments since the interstitial was last asked for.</summary>
    public int InterstitialCount => interstitialCount;

    /// <summary>Once a run, on the first title screen: the banner shows from now on, the rectangles and the interstitial load hidden.</summary>
    public void StartAds()
    {
        session.Banner.Init();
        session.Banner.Show();
        session.PrimaryRectangles.Prepare(0);
        session.PrimaryRectangles.Prepare(1);
        session.Interstitial.Init();
        session.LoggingAttribution.Init();
        session.Attribution.Init();
    }

    /// <summary>A launch starts its cycle of moments at a random place (see RandomCycleStart).</summary>
    public void StartCycle() => momentCount = RandomCycleStart(session.DataTable);

    public void OpenMoment()
    {
        if (momentOpen) return;
        momentOpen = true;
        var data = session.DataTable;
        if (momentCount < data.CentreAdEvery - 1)
        {
            ShowRectangle(1);
        }
        else
        {
            centreAdOpen = true;
            scheduler.CallAfter(data.CentreAdDelay, ShowCentreAd);
        }
        if (!centreAdOpen)
        {
            if (interstitialCount < data.InterstitialEvery - 1)
            {
                interstitialCount++;
            }
            else
            {
                interstitialCount = 0;
                session.Interstitial.Show();
            }
        }
        session.Banner.Hide();
    }

    /// <summary>The centre moment's delayed half: the overlay covers the screen and the centre rectangle shows on it.</summary>
    void ShowCentreAd()
    {
        centreAdOverlay.SetActive(true);
        // It comes up by itself over buttons the player may be pressing.
        session.Pointer.GuardNewOverlay();
        ShowRectangle(0);
    }

    /// <summary>The player closes the centre ad: the overlay goes, the moment ends and the centre rectangle is reloaded for the next one.</summary>
    public void CloseCentreAd()
    {
        centreAdOpen = false;
        centreAdOverlay.SetActive(false);
        CloseMoment();
        CloseRectangle(0, true);
    }

    public void CloseMoment()
    {
        if (!momentOpen) return;
        momentOpen = false;
        var data = session.DataTable;
        if (momentCount < data.CentreAdEvery - 1)
        {
            if (rectangleRefreshCount < data.RectangleRefreshEvery - 1)
            {
                CloseRectangle(1, false);
                rectangleRefreshCount++;
            }
            else
            {
                CloseRectangle(1, true);
                rectangleRefreshCount = 0;
            }
            momentCount++;
        }
        else
        {
            momentCount = RandomCycleStart(data);
        }

        session.Banner.Show();
    }

    /// <summary>
    /// Where a cycle of moments starts: 0 to the data table's
    /// CentreAdCycleStartMax, each equally likely. A negative setting (from a downloaded document) starts
    /// at 0 rather than asking for an empty range.
    /// </summary>
    int RandomCycleStart(GameData data) => session.World.RandomInclusive(0, Math.Max(0, data.CentreAdCycleStartMax));

    public void SetInterstitialClosed(bool flag) => interstitialClosed = flag;

    /// <summary>A closed interstitial is replaced by a fresh one; the wrapper's Init answers with the flag false, so each close reloads once.</summary>
    public void ReloadInterstitial()
    {
        if (!interstitialClosed) return;
        session.Interstitial.Destroy();
        session.Interstitial.Init();
    }

    /// <summary>Shows a rectangle in slot <paramref name="type"/>, from the secondary network when one of ten tickets drawn says so.</summary>
    void ShowRectangle(int type)
    {
        var use = false;
        var data = session.DataTable;
        if (data.SecondaryRectanglesOn != 0)
        {
            var tickets = RectangleTickets(data.SecondaryRectangleTickets);
            use = tickets[session.World.RandomInclusive(0, TicketCount - 1)] != 0;
        }
        rectangleFromSecondary = use;
        if (use) session.SecondaryRectangles.ShowMakingView(type);
        else session.PrimaryRectangles.Show(type);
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
    void CloseRectangle(int type, bool reload)
    {
        if (rectangleFromSecondary)
        {
            session.SecondaryRectangles.Hide(type);
            if (reload) session.SecondaryRectangles.Load(type);
        }
        else
        {
            session.PrimaryRectangles.Hide(type);
            if (!reload) return;
            session.PrimaryRectangles.Destroy(type);
            session.PrimaryRectangles.Prepare(type);
        }
    }
}
