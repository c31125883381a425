using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Render;
using Tessera.Services;
using Tessera.Play;

namespace Tessera.Tests.Play;

/// <summary>The play popups opened from the Move and Menu buttons and by the hint delay, their buttons and their saves.</summary>
public class PopupTests
{
    /// <summary>Play on the floor fixture with the hint popup closed, and no centre ad moment to hold the screens.</summary>
    static StageRun Playing(int width = 540, int height = 960)
    {
        var run = StageFixture.Floor().Play(width, height, beforeFirstFrame: booted => booted.Game.Session.DataTable.CentreAdEvery = 1000);
        run.Settle();
        return run;
    }

    /// <summary>
    /// The log keeps growing, so tests compare this count with one taken earlier instead of
    /// expecting a fixed number.
    /// </summary>
    static int Saves(StageRun run) => run.Game.Log.Count(l => l == "=== SAVE DATA ===");

    static bool Shown(StageRun run, string path) => run.Play.ScreenRoot!.Require(path).ActiveInHierarchy;

    /// <summary>The portrait column and a landscape window: the buttons are tapped by name in both.</summary>
    public static readonly TheoryData<int, int> Shapes = new() { { 540, 960 }, { 1280, 800 } };

    /// <summary>Taps a popup button, then lets its clip finish.</summary>
    static void Tap(StageRun run, string button) => run.Game.Run($"tap {button}", "frames 12");

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheMenuSavesOpensWithTheSoundButtonOfTheVolumeAndSwitchesTheSoundOffAndOnWithASave(int width, int height)
    {
        using var run = Playing(width, height);
        var saves = Saves(run);

        Tap(run, "MenuButton");
        Assert.True(run.Play.Popups.Menu.IsOpen);
        Assert.Equal(saves + 1, Saves(run));
        Assert.True(run.Ads.MomentOpen);
        Assert.True(Shown(run, "popupConfig/anim/base/SoundOnButton"));
        Assert.False(Shown(run, "popupConfig/anim/base/SoundOffButton"));

        Tap(run, "SoundOnButton");
        Assert.Equal((0f, 0f), (run.Progress.Volume, run.Game.World.Prefs.GetFloat("data_volume")));
        Assert.Equal(0f, run.Game.Audio.Voice("System/AudioBGM")!.Volume);
        Assert.True(Shown(run, "popupConfig/anim/base/SoundOffButton"));
        Assert.False(Shown(run, "popupConfig/anim/base/SoundOnButton"));

        Tap(run, "SoundOffButton");
        Assert.Equal((1f, 1f), (run.Progress.Volume, run.Game.World.Prefs.GetFloat("data_volume")));
        Assert.True(Shown(run, "popupConfig/anim/base/SoundOnButton"));

        Tap(run, "CloseButton");
        Assert.False(run.Play.Popups.Menu.IsOpen);
        Assert.False(Shown(run, "popupConfig/anim/base"));
        Assert.False(run.Ads.MomentOpen);
        run.Game.Run("press 270 480", "move 370 480", "frames 20");
        Assert.True(run.Play.Walk.IsOn);
    }

    /// <summary>The character's pose: where each of its parts stands and how it is scaled.</summary>
    static List<(System.Numerics.Vector3 Position, System.Numerics.Vector3 Scale)> Pose(StageRun run) =>
        run.Play.Character!.SelfAndDescendants().Select(o => (o.Position, o.WorldScale)).ToList();

    [Fact]
    public void UnderAPopupTheCharacterHoldsItsPoseAndTakesItsIdleUpAgainOnceTheStageMoves()
    {
        using var run = Playing();
        Tap(run, "MenuButton");
        Assert.True(run.Play.Popups.Menu.IsOpen);
        var held = Pose(run);
        // Under a loop of the idle's length, so a pose that moved cannot have come round to where it was.
        run.Game.Frames(45);
        Assert.Equal(held, Pose(run));

        Tap(run, "CloseButton");
        run.Game.Frames(45);
        Assert.NotEqual(held, Pose(run));
    }

    [Theory]
    [InlineData(1, 1, 0, 0, false)]   // the defaults: the first visit asks for the review
    [InlineData(1, 3, 0, 0, true)]    // the first two visits go straight to the map
    [InlineData(1, 3, 0, 1, true)]
    [InlineData(1, 3, 0, 2, false)]   // the third asks
    [InlineData(1, 3, 0, 3, true)]    // after "Not now", the next count trips go straight to the map
    [InlineData(1, 3, 0, 4, true)]
    [InlineData(1, 3, 0, 5, false)]   // and the one after them asks again
    [InlineData(0, 1, 0, 0, true)]    // the review is not asked for on the way
    [InlineData(1, 1, 1, 5, true)]    // the player went to the review already
    public void TheMapButtonGoesToTheMapOrAsksForTheReviewFirst(int reviewToMap, int count, int isReview, int looks, bool toMap)
    {
        using var run = Playing();
        run.Game.Session.DataTable.ReviewBeforeMap = reviewToMap;
        run.Game.Session.DataTable.ReviewBeforeMapVisits = count;
        run.Progress.Reviewed = isReview != 0;
        for (var i = 0; i < looks; i++) run.Progress.CountMapVisit();
        Tap(run, "MenuButton");

        Tap(run, "MapButton");

        Assert.Equal(toMap, !run.Play.Popups.ReviewCheck.IsOpen);
        if (toMap)
        {
            Assert.Equal(GameScreen.Map, run.Flow.Next);
            Assert.Equal(looks + 1, run.Game.World.Prefs.GetInt("data_map_look_count"));
        }
        else
        {
            Assert.False(run.Play.Popups.Menu.IsOpen);
            Assert.True(Shown(run, "popupReviewCheck/anim/base"));
            Assert.Equal(GameScreen.None, run.Flow.Next);
        }
    }

    /// <summary>
    /// Ten trips from play to the map, each answering "Not now" when the
    /// review check asks: the map opens every time and counts the trip, and
    /// the check asks on the trip of the count and every count trips after.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 3)]     // the shipped table: trips 3, 6 and 9
    [InlineData(4, 2)]
    [InlineData(11, 0)]
    public void TheReviewCheckAsksAtMostEveryCountTripsAndNotNowGoesOnToTheMap(int count, int asks)
    {
        using var run = Playing();
        run.Game.Session.DataTable.ReviewBeforeMap = 1;
        run.Game.Session.DataTable.ReviewBeforeMapVisits = count;
        var asked = 0;
        for (var trip = 1; trip <= 10; trip++)
        {
            Tap(run, "MenuButton");
            Tap(run, "MapButton");
            if (run.Play.Popups.ReviewCheck.IsOpen)
            {
                asked++;
                run.Game.PassOverlayGuard();
                Tap(run, "CloseButton");
            }
            run.Game.Until(GameScreen.Map);
            Assert.Equal(trip, run.Game.World.Prefs.GetInt("data_map_look_count"));
            Tap(run, "CloseButton");
            run.Game.Until(GameScreen.Play);
            run.Settle();
        }
        Assert.Equal(asks, asked);
        Assert.False(run.Progress.Reviewed);
        Assert.Empty(run.Game.Backend.OpenedAddresses);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheReviewChecksOkRecordsTheReviewGoesToTheMapAndItNeverAsksAgain(int width, int height)
    {
        using var run = Playing(width, height);
        run.Game.Session.DataTable.ReviewBeforeMap = 1;
        run.Game.Session.DataTable.ReviewBeforeMapVisits = 1;
        Tap(run, "MenuButton");
        Tap(run, "MapButton");
        Assert.True(run.Play.Popups.ReviewCheck.IsOpen);

        // A second click on Map lands where the check's button now is: it is not taken for an answer.
        Tap(run, "OkButton");
        Assert.True(run.Play.Popups.ReviewCheck.IsOpen);
        run.Game.PassOverlayGuard();
        Tap(run, "OkButton");
        Assert.Equal(1, run.Game.World.Prefs.GetInt("data_is_review"));
        Assert.Contains(run.Game.Events.Recorded, e => e.Service == "browser");
        run.Game.Until(GameScreen.Map);

        Tap(run, "CloseButton");
        run.Game.Until(GameScreen.Play);
        run.Settle();
        Tap(run, "MenuButton");
        Tap(run, "MapButton");
        Assert.False(run.Play.Popups.ReviewCheck.IsOpen);
        run.Game.Until(GameScreen.Map);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheTitleButtonLeavesPlayForTheTitleScreen(int width, int height)
    {
        using var run = Playing(width, height);
        Tap(run, "MenuButton");

        Tap(run, "TitleButton");

        Assert.False(run.Ads.MomentOpen);
        run.Game.Until(GameScreen.Title);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheMovePopupSavesAndItsCloseLeavesTheCharacterWhereItStands(int width, int height)
    {
        using var run = Playing(width, height);
        run.Game.Run("press 270 480", "move 370 480", "frames 30", "release 370 480", "frames 5");
        var place = run.Player;
        var saves = Saves(run);

        Tap(run, "MoveButton");
        Assert.True(run.Play.Popups.MoveCheck.IsOpen);
        Assert.Equal(saves + 1, Saves(run));
        Assert.Equal(place.X, run.Game.World.Prefs.GetFloat("data_player_x"));

        Tap(run, "CloseButton");
        Assert.False(run.Play.Popups.MoveCheck.IsOpen);
        Assert.Equal((PlaySubState.Play, place), (run.Play.SubState, run.Player));
    }

    /// <summary>Opens the hint popup as the end of the hint delay does, and closes it; the text it showed.</summary>
    static string NextHint(StageRun run)
    {
        run.Play.HintDelay = 0.001f;
        run.Game.Frames(1);
        Assert.True(run.Play.Popups.Hint.IsOpen);
        var text = run.Play.ScreenRoot!.Require("popupHint/anim/base/text").RequireComponent<TextLabel>().Text;
        run.Game.PassOverlayGuard();
        Tap(run, "CloseButton");
        Assert.False(run.Play.Popups.Hint.IsOpen);
        return text;
    }

    [Fact]
    public void HintsCycleThroughTheFilledRowsAndTheCountIsSaved()
    {
        using var run = Playing();
        var hints = run.Game.Session.DataTable.HintTable;
        Array.Fill(hints, "");
        for (var i = 0; i < 3; i++) hints[i * GameData.HintRowCells + 1] = "hint " + i;
        run.Progress.NextHint = 0;

        Assert.Equal(["hint 0", "hint 1", "hint 2", "hint 0", "hint 1"], Enumerable.Range(0, 5).Select(_ => NextHint(run)));
        Assert.Equal(2, run.Progress.NextHint);

        run.Game.Run("suspend");
        Assert.Equal(2, run.Game.World.Prefs.GetInt("data_hint_count"));
    }

    [Theory]
    [InlineData(15, "row 15", 0)]   // all sixteen filled: the last row, then row 0
    [InlineData(40, "row 0", 1)]    // a count beyond the table starts the cycle again
    public void TheHintAfterTheLastRowIsRowZero(int count, string shown, int next)
    {
        using var run = Playing();
        for (var i = 0; i < GameData.HintRowCount; i++) run.Game.Session.DataTable.HintTable[i * GameData.HintRowCells + 1] = "row " + i;
        run.Progress.NextHint = count;

        Assert.Equal(shown, NextHint(run));
        Assert.Equal(next, run.Progress.NextHint);
    }

    [Fact]
    public void ClosingTheHintWhenTheContentServerCannotBeReachedShowsTheNetworkNotice()
    {
        using var run = Playing();
        // The server goes away: its port no longer takes connections.
        var gone = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        gone.Start();
        run.Game.Session.Download.ContentServer = $"http://127.0.0.1:{((System.Net.IPEndPoint)gone.LocalEndpoint).Port}";
        gone.Stop();

        run.Play.HintDelay = 0.001f;
        run.Game.Frames(1);
        run.Game.StepUntil(() => !run.Main.ServerReachable(), "the hint's probe of the server");
        run.Game.PassOverlayGuard();
        Tap(run, "CloseButton");

        Assert.True(run.Main.NetworkNoticeOpen);
    }

    /// <summary>Every stage at the set completion: stage 0 fully revealed, the others' saved percentages given.</summary>
    static void Complete(StageRun run, float others)
    {
        Array.Fill(run.Play.Revealed, true);
        for (var s = 1; s < GameData.StageCount; s++) run.Progress.SetCompletion(s, others);
        run.Game.Run("wait 0.25");
    }

    [Fact]
    public void TheEngagementReportGoesOnceWhenEveryStageReachesTheSetCompletion()
    {
        using var run = Playing();
        Complete(run, 49.9f);
        Assert.False(run.Progress.EngagementSent);
        Assert.DoesNotContain(run.Game.Log, l => l.StartsWith("###TapJoy", StringComparison.Ordinal));

        Complete(run, 50f);
        run.Game.Run("wait 1");

        Assert.Equal(["###TapJoy CPE send start!", "###TapJoy CPE send finish!"], run.Game.Log.Where(l => l.StartsWith("###TapJoy", StringComparison.Ordinal)));
        Assert.Equal(1, run.Game.World.Prefs.GetInt("data_send_cpe"));
        var report = Assert.Single(run.Game.Events.Recorded, e => e.Service == RecordedEngagement.Service);
        Assert.Equal(RecordedEngagement.ActionId, report.Details["action"]);
        Assert.Contains(run.Game.Events.Recorded, e => e is { Service: "attribution", What: "stage cleared" });
        Assert.Contains(EventLog.FileName, Notice.Showing(run.Game.World));
    }

    sealed class FailingEngagement : IEngagementClient
    {
        public int Calls;
        public bool Fails = true;

        public void ActionComplete(string actionId)
        {
            // Counted before the throw, so failed attempts are included.
            Calls++;
            if (Fails) throw new HttpRequestException("engagement network unreachable");
        }
    }

    [Fact]
    public void AFailedEngagementReportIsLoggedOnceAndTriedAgainAtEveryRefreshUntilItGoes()
    {
        using var run = Playing();
        var client = new FailingEngagement();
        run.Game.Session.Services.Engagement = client;

        Complete(run, 60f);
        run.Game.Run("wait 1");

        Assert.True(client.Calls >= 4, $"tried {client.Calls} times");
        Assert.False(run.Progress.EngagementSent);
        Assert.Single(run.Game.Log, l => l.StartsWith("###TapJoy CPE send exception...", StringComparison.Ordinal));

        client.Fails = false;
        run.Game.Run("wait 0.5");
        Assert.True(run.Progress.EngagementSent);
        var calls = client.Calls;
        run.Game.Run("wait 0.5");
        Assert.Equal(calls, client.Calls);
    }
}
