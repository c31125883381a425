/*
 * Checks when the pacing shows, hides and reloads ads as moments open and close. A normal moment
 * swaps the banner for the bottom rectangle and is ended with CloseMoment; a centre moment holds
 * the screens until its close button is tapped. Tests overwrite data table settings after boot to
 * force one kind of moment or one network, take a Mark, act, and compare the events recorded since
 * then with an exact sequence. Arrivals of pictures depend on timing, so "loaded" events are
 * filtered out where frames have run.
 */
using Tessera.Tests.Support;
using Tessera.Flow;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Services;

public sealed class AdPacingTests
{
    /// <summary>
    /// Service names as they stand in recorded events; Events filters on them.
    /// </summary>
    const string Primary = "ads-primary";
    const string Secondary = "ads-secondary";

    /// <summary>
    /// The four loads are awaited first, so the visibility checks below prove that the rectangles
    /// and the interstitial stay hidden even with their pictures there, not merely because they are
    /// still missing.
    /// </summary>
    [Fact]
    public void SetUpShowsTheBannerAndLoadsBothRectanglesAndTheInterstitialHidden()
    {
        using var ads = Boot();
        ads.WaitVisible(Banner);
        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Count(e => e.Service == Primary && e.What == "loaded") == 4, "all four primary ads loaded");

        Assert.Equal(
            ["request banner/bottom", "hide banner/bottom", "show banner/bottom", "request rectangle/centre", "hide rectangle/centre",
                "request rectangle/bottom", "hide rectangle/bottom", "request interstitial"],
            ads.Events(Primary).Where(e => !e.StartsWith("loaded", StringComparison.Ordinal)));
        Assert.False(ads.Visible(Centre));
        Assert.False(ads.Visible(Bottom));
        Assert.False(ads.Visible(Interstitial));
        // Events joins the event's name and its format with a space; attribution events have no
        // format, which leaves a trailing space to trim.
        Assert.Equal(["initialise", "log level", "upload count interval", "upload time interval", "enable push"], ads.Events("attribution").Select(e => e.Trim()));
        Assert.Contains("### adbrix rm init!", ads.Game.Log);
        Assert.Contains("### adbrix rm android init!", ads.Game.Log);
    }

    /// <summary>
    /// Follows the reload counter through two moments under the shipped settings: the first close
    /// raises it from 0 to 1 and only swaps the views, the second reaches the limit, reloads the
    /// rectangle and sets it back to 0. The moment count meanwhile goes on from 1 to 2.
    /// </summary>
    [Fact]
    public void ANormalMomentSwapsTheBannerForTheBottomRectangleAndEverySecondCloseReloadsIt()
    {
        using var ads = Boot();
        ads.WaitVisible(Banner);

        ads.Ads.OpenMoment();
        ads.WaitVisible(Bottom);
        Assert.False(ads.Visible(Banner));
        Assert.Equal(1, ads.Ads.InterstitialCount);

        var mark = ads.Mark;
        ads.Ads.CloseMoment();
        Assert.Equal(["hide rectangle/bottom", "show banner/bottom"], ads.Events(Primary, mark));
        Assert.True(ads.Visible(Banner));
        Assert.False(ads.Visible(Bottom));
        Assert.Equal((1, 1), (ads.Ads.MomentCount, ads.Ads.RectangleRefreshCount));

        ads.Ads.OpenMoment();
        // Marked after the opening, so that the sequence below holds the close's own events. The
        // reloaded rectangle is hidden straight after its request, to wait for the next moment,
        // and the banner comes back last.
        mark = ads.Mark;
        ads.Ads.CloseMoment();
        Assert.Equal(["hide rectangle/bottom", "destroy rectangle/bottom", "request rectangle/bottom", "hide rectangle/bottom", "show banner/bottom"],
            ads.Events(Primary, mark));
        Assert.Equal((2, 0), (ads.Ads.MomentCount, ads.Ads.RectangleRefreshCount));
    }

    /// <summary>
    /// Covers a close before any moment, a second open and a second close. An unchanged Mark means
    /// that no service recorded anything, and the counters show that a repeated call is not counted
    /// as another moment.
    /// </summary>
    [Fact]
    public void ShowingTwiceOrHidingWithoutAMomentChangesNothing()
    {
        using var ads = Boot();
        ads.WaitVisible(Banner);

        var mark = ads.Mark;
        ads.Ads.CloseMoment();
        Assert.Equal(mark, ads.Mark);

        ads.Ads.OpenMoment();
        var counters = Counters(ads.Ads);
        mark = ads.Mark;
        ads.Ads.OpenMoment();
        Assert.Equal(counters, Counters(ads.Ads));
        Assert.Equal(mark, ads.Mark);

        ads.Ads.CloseMoment();
        counters = Counters(ads.Ads);
        mark = ads.Mark;
        ads.Ads.CloseMoment();
        Assert.Equal(counters, Counters(ads.Ads));
        Assert.Equal(mark, ads.Mark);
    }

    [Fact]
    public void ACentreMomentHoldsTheScreensUntilItsCloseThenShowsTheBannerAndReloadsTheCentreRectangle()
    {
        using var ads = Boot();
        // With a cycle of one, a moment is a centre moment wherever the random start puts the
        // count.
        ads.Game.Session.DataTable.CentreAdEvery = 1;
        ads.WaitVisible(Banner);

        ads.Ads.OpenMoment();
        Assert.True(ads.Ads.CentreAdOpen);
        Assert.False(ads.Visible(Banner));
        // The moment is open at once but its overlay comes up only after a delay, which the 1.2
        // second wait covers. The close button cannot be tapped before that.
        Assert.False(ads.Main.CentreAdOverlay!.ActiveSelf);
        ads.Game.Run("wait 1.2");
        Assert.True(ads.Main.CentreAdOverlay.ActiveSelf);
        ads.WaitVisible(Centre);

        // The title's continue button is below the overlay; the screens stand still however long it waits.
        ads.Main.CentreAdOverlay.SetActive(false);
        var continueAt = ads.Game.ScreenPointOf("ContinueButton");
        // With the overlay off, nothing covers the continue button, so it must be the open centre
        // moment that keeps the title in place. The overlay is then put back because its close
        // button is needed next.
        ads.Game.Run(GameWorld.Touch("press", continueAt), GameWorld.Touch("release", continueAt), "wait 5");
        ads.Main.CentreAdOverlay.SetActive(true);
        Assert.Equal(GameScreen.Title, ads.Flow.Current);
        Assert.Equal(GameScreen.None, ads.Flow.Next);
        Assert.True(ads.Ads.CentreAdOpen);

        var mark = ads.Mark;
        ads.Game.Run("tap AdCloseButton");
        Assert.False(ads.Ads.CentreAdOpen);
        Assert.False(ads.Ads.MomentOpen);
        Assert.False(ads.Main.CentreAdOverlay.ActiveSelf);
        // What the close asks of the network, in order; a picture that finishes loading meanwhile (the interstitial's, by
        // the machine's pace) is the network's answer, not the game's asking.
        Assert.Equal(["show banner/bottom", "hide rectangle/centre", "destroy rectangle/centre", "request rectangle/centre", "hide rectangle/centre"],
            ads.Events(Primary, mark).Where(e => !e.StartsWith("loaded ", StringComparison.Ordinal)));
        Assert.True(ads.Visible(Banner));
        // Closing a centre ad begins a new cycle at a random count from 0 to the configured
        // maximum, so only the range can be checked.
        Assert.InRange(ads.Ads.MomentCount, 0, ads.Game.Session.DataTable.CentreAdCycleStartMax);

        // With a cycle of one every moment is a centre moment, and none asks for the interstitial.
        ads.Ads.OpenMoment();
        Assert.True(ads.Ads.CentreAdOpen);
        // Only normal moments count towards the interstitial, so the count is still 0 after two
        // centre moments.
        Assert.Equal(0, ads.Ads.InterstitialCount);
        Assert.DoesNotContain(ads.Events(Primary), e => e == "show interstitial");
    }

    [Fact]
    public void ACentreRectangleOfTheSecondaryNetworkIsHiddenAndReloadedThere()
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.CentreAdEvery = 1;
        ads.Game.Session.DataTable.SecondaryRectanglesOn = 1;
        // Ten non-zero tickets make the draw certain: whichever is drawn, the rectangle comes from
        // the secondary network.
        ads.Game.Session.DataTable.SecondaryRectangleTickets = "1,1,1,1,1,1,1,1,1,1";

        ads.Ads.OpenMoment();
        ads.Game.Run("wait 1.2");
        ads.WaitVisible(SecondaryCentre);
        Assert.True(ads.Ads.RectangleFromSecondary);

        var mark = ads.Mark;
        ads.Game.Run("tap AdCloseButton");
        // The secondary network's reload is a hide and a request, without the destroy that the
        // primary one records. The primary centre rectangle must be left alone, though a picture
        // still on its way may report itself loaded.
        Assert.Equal(["hide rectangle/centre", "request rectangle/centre"], ads.Events(Secondary, mark));
        Assert.DoesNotContain(ads.Events(Primary, mark), e => e.Contains("centre", StringComparison.Ordinal) && !e.StartsWith("loaded", StringComparison.Ordinal));
        // Only the centre placement was used, so one client has been started and the other not.
        Assert.True(ads.Game.Session.SecondaryRectangles.ClientStarted[0]);
        Assert.False(ads.Game.Session.SecondaryRectangles.ClientStarted[1]);
    }

    /// <summary>
    /// Fixes the start of each cycle at 0, which leaves the shipped cycle length alone to decide.
    /// Four normal moments are followed by a centre one, whose close puts the count back to 0; 15
    /// moments therefore make three equal cycles.
    /// </summary>
    [Fact]
    public void WithNoRandomStartEveryCycleHasExactlyFourNormalMoments()
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.CentreAdCycleStartMax = 0;
        // No interstitial over the centre ad's close button.
        ads.Game.Session.DataTable.InterstitialEvery = 1000;

        var kinds = "";
        for (var i = 0; i < 15; i++)
        {
            ads.Ads.OpenMoment();
            if (ads.Ads.CentreAdOpen)
            {
                kinds += "C";
                // A centre moment is closed by its button, after the delay in which the overlay
                // appears; a normal one is closed by a direct call.
                ads.Game.Run("wait 1.2", "tap AdCloseButton");
            }
            else
            {
                kinds += "N";
                ads.Ads.CloseMoment();
            }
        }
        Assert.Equal("NNNNCNNNNCNNNNC", kinds);
    }

    /// <summary>
    /// With a limit of 1 each close raises the count from 0 to 1, reloads and resets it, so three
    /// closes give three destroys and a count of 0.
    /// </summary>
    [Fact]
    public void WithAReloadCountOfOneEveryCloseOfTheBottomRectangleReloadsIt()
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.RectangleRefreshEvery = 1;
        var mark = ads.Mark;
        for (var i = 0; i < 3; i++)
        {
            ads.Ads.OpenMoment();
            ads.Ads.CloseMoment();
        }
        Assert.Equal(3, ads.Events(Primary, mark).Count(e => e == "destroy rectangle/bottom"));
        Assert.Equal(0, ads.Ads.RectangleRefreshCount);
    }

    /// <summary>
    /// Asks for the interstitial twice, before and after its picture has loaded. Only the second
    /// time does it show, and its close must lead to exactly one reload.
    /// </summary>
    [Fact]
    public void WithAnInterstitialCountOfOneEveryNormalMomentAsksForItAndEachCloseReloadsItOnce()
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.InterstitialEvery = 1;

        // Asked before its picture has arrived, the interstitial shows nothing and reports nothing.
        ads.Ads.OpenMoment();
        Assert.False(ads.Visible(Interstitial));
        Assert.False(ads.Ads.InterstitialClosed);
        ads.Ads.CloseMoment();

        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Any(e => e.Service == Primary && e.What == "loaded" && e.Details["format"] == "interstitial"), "the interstitial loaded");
        ads.Ads.OpenMoment();
        Assert.True(ads.Visible(Interstitial));
        Assert.Equal(0, ads.Ads.InterstitialCount);

        ads.Game.PassOverlayGuard();
        var mark = ads.Mark;
        ads.Game.Run("tap " + Tessera.Services.Ads.AdLayers.InterstitialCloseButton);
        Assert.False(ads.Visible(Interstitial));
        // The frames after the tap give the pacing time to act on the close, and would reveal a
        // second reload if the closed flag stayed up. It must be down again at the end.
        ads.Game.Frames(30);
        Assert.Equal(["close interstitial", "destroy interstitial", "request interstitial"], ads.Events(Primary, mark).Where(e => e.EndsWith(" interstitial", StringComparison.Ordinal)));
        Assert.False(ads.Ads.InterstitialClosed);
    }

    /// <summary>
    /// Each opening draws one of ten tickets, and a non-zero one picks the secondary network.
    /// Entries past the tenth are ignored, negative numbers and padded ones such as " 2 " count as
    /// non-zero, and blanks, "1.5", "0x1" or "x" count as zero. The last two arguments are the
    /// least and greatest outcome expected: "1,1,1" leaves seven tickets zero, so both 0 and 1 must
    /// turn up.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,1,1,1,1,1,1,1", 1, 1)]
    [InlineData("0,0,0,0,0,0,0,0,0,0", 0, 0)]
    [InlineData("1,1,1,1,1,1,1,1,1,1,0,0,0", 1, 1)]
    [InlineData("7,-3, 2 ,1,1,1,1,1,1,1", 1, 1)]
    [InlineData("x,,1.5,0x1,  ,0,0,0,0,0", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("1,1,1", 0, 1)]
    public void TheSecondaryNetworkGetsTheShareOfNonZeroTicketsWithMissingOrMalformedOnesAsZero(string percent, int least, int most)
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.SecondaryRectanglesOn = 1;
        ads.Game.Session.DataTable.SecondaryRectangleTickets = percent;
        // Keeps all 60 moments normal, so that CloseMoment can end each one and a new draw
        // follows.
        ads.Game.Session.DataTable.CentreAdEvery = 1000;
        var uses = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            ads.Ads.OpenMoment();
            uses.Add(ads.Ads.RectangleFromSecondary ? 1 : 0);
            ads.Ads.CloseMoment();
        }
        Assert.InRange(uses.Min(), least, most);
        Assert.InRange(uses.Max(), least, most);
        // The range alone would accept 60 equal draws. With three tickets in ten, a uniform draw
        // misses the secondary network 60 times running with a chance of 0.7^60, about 5 in 10
        // billion.
        if (least != most) Assert.Equal([0, 1], uses.Distinct().Order());
    }

    /// <summary>
    /// The tickets would send each rectangle to the secondary network, but the switch is left as
    /// shipped. The event check starts from index 0, so it covers set-up as well as the moments.
    /// </summary>
    [Fact]
    public void WithTheSecondaryNetworkOffTheSettingIsNeverRead()
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.SecondaryRectangleTickets = "1,1,1,1,1,1,1,1,1,1";
        for (var i = 0; i < 10; i++)
        {
            ads.Ads.OpenMoment();
            Assert.False(ads.Ads.RectangleFromSecondary);
            ads.Ads.CloseMoment();
        }
        Assert.Empty(ads.Events(Secondary));
    }

    [Fact]
    public void SendReportsTwoAttributionEventsStageClearedFirst()
    {
        using var ads = Boot();
        var mark = ads.Mark;
        ads.Game.Session.LoggingAttribution.Send();
        ads.Game.Session.Attribution.Send();

        var sent = ads.Game.Events.Recorded.Skip(mark).Where(e => e.Service == "attribution").ToList();
        Assert.Equal(["stage cleared", "event"], sent.Select(e => e.What));
        Assert.Equal("event15", sent[0].Details["stage"]);
        Assert.Equal("event_target_clear", sent[1].Details["name"]);
        Assert.Contains("### adbrix rm send!", ads.Game.Log);
        Assert.Contains("### adbrix rm android send!", ads.Game.Log);

        ads.Game.Run("suspend", "resume");
        // Skips the two events sent above; leaving the app ends the attribution session and coming
        // back starts one.
        Assert.Equal(["session end", "session start"], ads.Events("attribution", mark).Skip(2).Select(e => e.Trim()));
        Assert.Contains("go to Background", ads.Game.Log);
        Assert.Contains("go to Foreground", ads.Game.Log);
    }

    [Fact]
    public void ANegativeRandomStartFromTheDocumentStartsEveryCycleAtZero()
    {
        using var ads = Boot(folder =>
        {
            // The callback gets the ads folder, and its parent holds a copy of the data table made
            // for this test, so the shipped document is not touched. The edit is in place before
            // the server starts and the game downloads it.
            var document = Path.Combine(folder, "..", "Quorvel", "php", "dataJson.txt");
            File.WriteAllText(document, File.ReadAllText(document).Replace(
                "\"android_trap_center_count_rand\": \"1\"", "\"android_trap_center_count_rand\": \"-5\"", StringComparison.Ordinal));
        });
        // The table keeps the negative number as read, which also proves that the text replacement
        // found its match; the pacing then treats it as a start of 0.
        Assert.Equal(-5, ads.Game.Session.DataTable.CentreAdCycleStartMax);
        Assert.Equal(GameScreen.Title, ads.Flow.Current);

        ads.Game.Session.DataTable.CentreAdEvery = 1;
        ads.Ads.OpenMoment();
        ads.Game.Run("wait 1.2", "tap AdCloseButton");
        Assert.Equal(0, ads.Ads.MomentCount);
    }

    /// <summary>
    /// Gathers the pacing's state in a tuple, which compares by value, so one assertion covers all
    /// six fields.
    /// </summary>
    static (bool, bool, int, int, bool, int) Counters(AdPacing pacing) =>
        (pacing.MomentOpen, pacing.CentreAdOpen, pacing.MomentCount, pacing.RectangleRefreshCount, pacing.RectangleFromSecondary, pacing.InterstitialCount);
}
