using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Render;
using Tessera.Services;
using static Tessera.Play.PlayCode;

namespace Tessera.Tests.Play;

/// <summary>The play popups opened from the Move and Menu buttons and by the hint delay, their buttons and their saves.</summary>
[Collection("World")]
public class PopupTests
{
    /// <summary>Play on the floor fixture with the hint popup closed, and no centre ad moment to hold the screens.</summary>
    static StageRun Playing()
    {
        var run = StageFixture.Floor().Play(beforeFirstFrame: booted => booted.Game.Session.DataTable.TRAP_CENTER_COUNT = 1000);
        run.Settle();
        return run;
    }

    static int Saves(StageRun run) => run.Game.Log.Count(l => l == "=== SAVE DATA ===");

    static bool Shown(StageRun run, string path) => run.Play.objectPlayBase!.Require(path).ActiveInHierarchy;

    /// <summary>Taps a popup button, then lets its clip finish.</summary>
    static void Tap(StageRun run, string button) => run.Game.Run($"tap {button}", "frames 12");

    [Fact]
    public void TheMenuSavesOpensWithTheSoundButtonOfTheVolumeAndSwitchesTheSoundOffAndOnWithASave()
    {
        using var run = Playing();
        var saves = Saves(run);

        Tap(run, "INPUT_BUTTON_CONFIG");
        Assert.True(run.Play.popupConfig);
        Assert.Equal(saves + 1, Saves(run));
        Assert.True(run.Main.trap_flag);
        Assert.True(Shown(run, "popupConfig/anim/base/INPUT_BUTTON_SOUND_ON"));
        Assert.False(Shown(run, "popupConfig/anim/base/INPUT_BUTTON_SOUND_OFF"));

        Tap(run, "INPUT_BUTTON_SOUND_ON");
        Assert.Equal((0f, 0f), (run.Main.data_volume, run.Game.World.Prefs.GetFloat("data_volume")));
        Assert.Equal(0f, run.Game.Audio.Voice("System/AudioBGM")!.Volume);
        Assert.True(Shown(run, "popupConfig/anim/base/INPUT_BUTTON_SOUND_OFF"));
        Assert.False(Shown(run, "popupConfig/anim/base/INPUT_BUTTON_SOUND_ON"));

        Tap(run, "INPUT_BUTTON_SOUND_OFF");
        Assert.Equal((1f, 1f), (run.Main.data_volume, run.Game.World.Prefs.GetFloat("data_volume")));
        Assert.True(Shown(run, "popupConfig/anim/base/INPUT_BUTTON_SOUND_ON"));

        Tap(run, "INPUT_BUTTON_CLOSE");
        Assert.False(run.Play.popupConfig);
        Assert.False(Shown(run, "popupConfig/anim/base"));
        Assert.False(run.Main.trap_flag);
        run.Game.Run("press 270 480", "move 370 480", "frames 20");
        Assert.Equal(1, run.Play.walk_on);
    }

    [Theory]
    [InlineData(1, 1, 0, 0, false)]   // the defaults: the first visit asks for the review
    [InlineData(1, 3, 0, 0, true)]    // the first two visits go straight to the map
    [InlineData(1, 3, 0, 1, true)]
    [InlineData(1, 3, 0, 2, false)]   // the third asks
    [InlineData(0, 1, 0, 0, true)]    // the review is not asked for on the way
    [InlineData(1, 1, 1, 5, true)]    // the player went to the review already
    public void TheMapButtonGoesToTheMapOrAsksForTheReviewFirst(int reviewToMap, int count, int isReview, int looks, bool toMap)
    {
        using var run = Playing();
        run.Game.Session.DataTable.REVIEW_TO_MAP = reviewToMap;
        run.Game.Session.DataTable.REVIEW_TO_MAP_COUNT = count;
        run.Main.data_is_review = isReview;
        run.Main.data_map_look_count = looks;
        Tap(run, "INPUT_BUTTON_CONFIG");

        Tap(run, "INPUT_BUTTON_MAP");

        Assert.Equal(toMap, !run.Play.popupReviewCheck);
        if (toMap)
        {
            Assert.Equal(MainProcessCode.STATE_MAP, run.Main.change_state);
            Assert.Equal(looks + 1, run.Game.World.Prefs.GetInt("data_map_look_count"));
        }
        else
        {
            Assert.False(run.Play.popupConfig);
            Assert.True(Shown(run, "popupReviewCheck/anim/base"));
            Assert.Equal(0, run.Main.change_state);
        }
    }

    [Fact]
    public void TheReviewChecksCloseKeepsAskingAndItsOkRecordsTheReviewAndGoesToTheMap()
    {
        using var run = Playing();
        run.Game.Session.DataTable.REVIEW_TO_MAP = 1;
        run.Game.Session.DataTable.REVIEW_TO_MAP_COUNT = 1;
        Tap(run, "INPUT_BUTTON_CONFIG");
        Tap(run, "INPUT_BUTTON_MAP");

        Tap(run, "INPUT_BUTTON_CLOSE");
        Assert.False(run.Play.popupReviewCheck);
        Assert.Equal(0, run.Main.data_map_look_count);
        Tap(run, "INPUT_BUTTON_CONFIG");
        Tap(run, "INPUT_BUTTON_MAP");
        Assert.True(run.Play.popupReviewCheck);

        Tap(run, "INPUT_BUTTON_OK");
        Assert.Equal(1, run.Game.World.Prefs.GetInt("data_is_review"));
        Assert.Contains(run.Game.Events.Recorded, e => e.Service == "browser");
        run.Game.Until(MainProcessCode.STATE_MAP);
    }

    [Fact]
    public void TheTitleButtonLeavesPlayForTheTitleScreen()
    {
        using var run = Playing();
        Tap(run, "INPUT_BUTTON_CONFIG");

        Tap(run, "INPUT_BUTTON_INTRO");

        Assert.False(run.Main.trap_flag);
        run.Game.Until(MainProcessCode.STATE_INTRO);
    }

    [Fact]
    public void TheMovePopupSavesAndItsCloseLeavesTheCharacterWhereItStands()
    {
        using var run = Playing();
        run.Game.Run("press 270 480", "move 370 480", "frames 30", "release 370 480", "frames 5");
        var place = run.Player;
        var saves = Saves(run);

        Tap(run, "INPUT_BUTTON_MOVE");
        Assert.True(run.Play.popupMoveCheck);
        Assert.Equal(saves + 1, Saves(run));
        Assert.Equal(place.X, run.Game.World.Prefs.GetFloat("data_player_x"));

        Tap(run, "INPUT_BUTTON_CLOSE");
        Assert.False(run.Play.popupMoveCheck);
        Assert.Equal((SUB_STATE_PLAY, place), (run.Main.sub_state, run.Player));
    }

    /// <summary>Opens the hint popup as the end of the hint delay does, and closes it; the text it showed.</summary>
    static string NextHint(StageRun run)
    {
        run.Play.map_change_to_open_hint_timer = 0.001f;
        run.Game.Frames(1);
        Assert.True(run.Play.popupHint);
        var text = run.Play.objectPlayBase!.Require("popupHint/anim/base/text").RequireComponent<TextLabel>().Text;
        Tap(run, "INPUT_BUTTON_CLOSE");
        Assert.False(run.Play.popupHint);
        return text;
    }

    [Fact]
    public void HintsCycleThroughTheFilledRowsAndTheCountIsSaved()
    {
        using var run = Playing();
        var hints = run.Game.Session.DataTable.DATA_TABLE_HINT;
        Array.Fill(hints, "");
        for (var i = 0; i < 3; i++) hints[i * DataCode.DATA_HINT_ROW + 1] = "hint " + i;
        run.Main.data_hint_count = 0;

        Assert.Equal(["hint 0", "hint 1", "hint 2", "hint 0", "hint 1"], Enumerable.Range(0, 5).Select(_ => NextHint(run)));
        Assert.Equal(2, run.Main.data_hint_count);

        run.Game.Run("suspend");
        Assert.Equal(2, run.Game.World.Prefs.GetInt("data_hint_count"));
    }

    [Theory]
    [InlineData(15, "row 15", 0)]   // all sixteen filled: the last row, then row 0
    [InlineData(40, "row 0", 1)]    // a count beyond the table starts the cycle again
    public void TheHintAfterTheLastRowIsRowZero(int count, string shown, int next)
    {
        using var run = Playing();
        for (var i = 0; i < DataCode.DATA_HINT_MAX; i++) run.Game.Session.DataTable.DATA_TABLE_HINT[i * DataCode.DATA_HINT_ROW + 1] = "row " + i;
        run.Main.data_hint_count = count;

        Assert.Equal(shown, NextHint(run));
        Assert.Equal(next, run.Main.data_hint_count);
    }

    [Fact]
    public void ClosingTheHintWhenTheContentServerCannotBeReachedShowsTheNetworkNotice()
    {
        using var run = Playing();
        // The server goes away: its port no longer takes connections.
        var gone = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        gone.Start();
        run.Game.Session.Download.CONTENT_SERVER = $"http://127.0.0.1:{((System.Net.IPEndPoint)gone.LocalEndpoint).Port}";
        gone.Stop();

        run.Play.map_change_to_open_hint_timer = 0.001f;
        run.Game.Frames(1);
        run.Game.StepUntil(() => !run.Main.checkNetwork(), "the hint's probe of the server");
        Tap(run, "INPUT_BUTTON_CLOSE");

        Assert.True(run.Main.network_flag);
    }

    /// <summary>Every stage at the set completion: stage 0 fully revealed, the others' saved percentages given.</summary>
    static void Complete(StageRun run, float others)
    {
        Array.Fill(run.Play.map_open, true);
        for (var s = 1; s < DataCode.STAGE_MAX; s++) run.Main.data_copy_complete[s] = others;
        run.Game.Run("wait 0.25");
    }

    [Fact]
    public void TheEngagementReportGoesOnceWhenEveryStageReachesTheSetCompletion()
    {
        using var run = Playing();
        Complete(run, 49.9f);
        Assert.Equal(0, run.Main.data_send_cpe);
        Assert.DoesNotContain(run.Game.Log, l => l.StartsWith("###TapJoy", StringComparison.Ordinal));

        Complete(run, 50f);
        run.Game.Run("wait 1");

        Assert.Equal(["###TapJoy CPE send start!", "###TapJoy CPE send finish!"], run.Game.Log.Where(l => l.StartsWith("###TapJoy", StringComparison.Ordinal)));
        Assert.Equal(1, run.Game.World.Prefs.GetInt("data_send_cpe"));
        var report = Assert.Single(run.Game.Events.Recorded, e => e.Service == RecordedEngagement.SERVICE);
        Assert.Equal(RecordedEngagement.ACTION_ID, report.Details["action"]);
        Assert.Contains(run.Game.Events.Recorded, e => e is { Service: "attribution", What: "stage cleared" });
        Assert.Contains(EventLog.FILE_NAME, ShareNotice.Showing);
    }

    sealed class FailingEngagement : IEngagementClient
    {
        public int Calls;
        public bool Fails = true;

        public void ActionComplete(string actionId)
        {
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
        Assert.Equal(0, run.Main.data_send_cpe);
        Assert.Single(run.Game.Log, l => l.StartsWith("###TapJoy CPE send exception...", StringComparison.Ordinal));

        client.Fails = false;
        run.Game.Run("wait 0.5");
        Assert.Equal(1, run.Main.data_send_cpe);
        var calls = client.Calls;
        run.Game.Run("wait 0.5");
        Assert.Equal(calls, client.Calls);
    }
}
