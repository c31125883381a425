using Tessera.Data;
using Tessera.Flow;
using Tessera.Services;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Services;

[Collection("World")]
public sealed class AdPacingTests
{
    const string PRIMARY = "ads-primary";
    const string SECONDARY = "ads-secondary";

    [Fact]
    public void Set_up_shows_the_banner_and_loads_both_rectangles_and_the_interstitial_hidden()
    {
        using var ads = AdWorld.Boot();
        ads.WaitVisible(BANNER);
        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Count(e => e.Service == PRIMARY && e.What == "loaded") == 4, "all four primary ads loaded");

        Assert.Equal(
            ["request banner/bottom", "hide banner/bottom", "show banner/bottom", "request rectangle/centre", "hide rectangle/centre",
                "request rectangle/bottom", "hide rectangle/bottom", "request interstitial"],
            ads.Events(PRIMARY).Where(e => !e.StartsWith("loaded", StringComparison.Ordinal)));
        Assert.False(ads.Visible(CENTRE));
        Assert.False(ads.Visible(BOTTOM));
        Assert.False(ads.Visible(INTERSTITIAL));
        Assert.Equal(["initialise", "log level", "upload count interval", "upload time interval", "enable push"], ads.Events("attribution").Select(e => e.Trim()));
        Assert.Contains("### adbrix rm init!", ads.Game.Log);
        Assert.Contains("### adbrix rm android init!", ads.Game.Log);
    }

    [Fact]
    public void A_normal_moment_swaps_the_banner_for_the_bottom_rectangle_and_every_second_close_reloads_it()
    {
        using var ads = AdWorld.Boot();
        ads.WaitVisible(BANNER);

        ads.Main.showTrap();
        ads.WaitVisible(BOTTOM);
        Assert.False(ads.Visible(BANNER));
        Assert.Equal(1, ads.Main.interstitial_count);

        var mark = ads.Mark;
        ads.Main.hideTrap();
        Assert.Equal(["hide rectangle/bottom", "show banner/bottom"], ads.Events(PRIMARY, mark));
        Assert.True(ads.Visible(BANNER));
        Assert.False(ads.Visible(BOTTOM));
        Assert.Equal((1, 1), (ads.Main.trap_count, ads.Main.trap_reflesh_count));

        ads.Main.showTrap();
        mark = ads.Mark;
        ads.Main.hideTrap();
        Assert.Equal(["hide rectangle/bottom", "destroy rectangle/bottom", "request rectangle/bottom", "hide rectangle/bottom", "show banner/bottom"],
            ads.Events(PRIMARY, mark));
        Assert.Equal((2, 0), (ads.Main.trap_count, ads.Main.trap_reflesh_count));
    }

    [Fact]
    public void Showing_twice_or_hiding_without_a_moment_changes_nothing()
    {
        using var ads = AdWorld.Boot();
        ads.WaitVisible(BANNER);

        var mark = ads.Mark;
        ads.Main.hideTrap();
        Assert.Equal(mark, ads.Mark);

        ads.Main.showTrap();
        var counters = Counters(ads.Main);
        mark = ads.Mark;
        ads.Main.showTrap();
        Assert.Equal(counters, Counters(ads.Main));
        Assert.Equal(mark, ads.Mark);

        ads.Main.hideTrap();
        counters = Counters(ads.Main);
        mark = ads.Mark;
        ads.Main.hideTrap();
        Assert.Equal(counters, Counters(ads.Main));
        Assert.Equal(mark, ads.Mark);
    }

    [Fact]
    public void A_centre_moment_holds_the_screens_until_its_close_then_shows_the_banner_and_reloads_the_centre_rectangle()
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.TRAP_CENTER_COUNT = 1;
        ads.WaitVisible(BANNER);

        ads.Main.showTrap();
        Assert.True(ads.Main.trap_center_flag);
        Assert.False(ads.Visible(BANNER));
        Assert.False(ads.Main.objectTrapCenterBase!.ActiveSelf);
        ads.Game.Run("wait 0.6");
        Assert.True(ads.Main.objectTrapCenterBase.ActiveSelf);
        ads.WaitVisible(CENTRE);

        // The title's continue button is below the overlay; the screens stand still however long it waits.
        ads.Main.objectTrapCenterBase.SetActive(false);
        ads.Game.Run("tap INPUT_BUTTON_CONTINUE", "wait 5");
        ads.Main.objectTrapCenterBase.SetActive(true);
        Assert.Equal(MainProcessCode.STATE_INTRO, ads.Main.main_state);
        Assert.Equal(0, ads.Main.change_state);
        Assert.True(ads.Main.trap_center_flag);

        var mark = ads.Mark;
        ads.Game.Run("tap INPUT_BUTTON_AD_CLOSE");
        Assert.False(ads.Main.trap_center_flag);
        Assert.False(ads.Main.trap_flag);
        Assert.False(ads.Main.objectTrapCenterBase.ActiveSelf);
        Assert.Equal(["show banner/bottom", "hide rectangle/centre", "destroy rectangle/centre", "request rectangle/centre", "hide rectangle/centre"],
            ads.Events(PRIMARY, mark));
        Assert.True(ads.Visible(BANNER));
        Assert.InRange(ads.Main.trap_count, 0, ads.Game.Session.DataTable.TRAP_CENTER_COUNT_RAND);

        // With a cycle of one every moment is a centre moment, and none asks for the interstitial.
        ads.Main.showTrap();
        Assert.True(ads.Main.trap_center_flag);
        Assert.Equal(0, ads.Main.interstitial_count);
        Assert.DoesNotContain(ads.Events(PRIMARY), e => e == "show interstitial");
    }

    [Fact]
    public void A_centre_rectangle_of_the_secondary_network_is_hidden_and_reloaded_there()
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.TRAP_CENTER_COUNT = 1;
        ads.Game.Session.DataTable.RECTANGLE_FROM_ADGEN = 1;
        ads.Game.Session.DataTable.RECTANGLE_PERCENT = "1,1,1,1,1,1,1,1,1,1";

        ads.Main.showTrap();
        ads.Game.Run("wait 0.6");
        ads.WaitVisible(SECONDARY_CENTRE);
        Assert.Equal(1, ads.Main.rectangle_use);

        var mark = ads.Mark;
        ads.Game.Run("tap INPUT_BUTTON_AD_CLOSE");
        Assert.Equal(["hide rectangle/centre", "request rectangle/centre"], ads.Events(SECONDARY, mark));
        Assert.DoesNotContain(ads.Events(PRIMARY, mark), e => e.Contains("centre", StringComparison.Ordinal) && !e.StartsWith("loaded", StringComparison.Ordinal));
        Assert.True(ads.Game.Session.SecondaryRectangles.init_flag[0]);
        Assert.False(ads.Game.Session.SecondaryRectangles.init_flag[1]);
    }

    [Fact]
    public void With_no_random_start_every_cycle_has_exactly_four_normal_moments()
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.TRAP_CENTER_COUNT_RAND = 0;

        var kinds = "";
        for (var i = 0; i < 15; i++)
        {
            ads.Main.showTrap();
            if (ads.Main.trap_center_flag)
            {
                kinds += "C";
                ads.Game.Run("wait 0.6", "tap INPUT_BUTTON_AD_CLOSE");
            }
            else
            {
                kinds += "N";
                ads.Main.hideTrap();
            }
        }
        Assert.Equal("NNNNCNNNNCNNNNC", kinds);
    }

    [Fact]
    public void With_a_reload_count_of_one_every_close_of_the_bottom_rectangle_reloads_it()
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.TRAP_REFLESH_COUNT = 1;
        var mark = ads.Mark;
        for (var i = 0; i < 3; i++)
        {
            ads.Main.showTrap();
            ads.Main.hideTrap();
        }
        Assert.Equal(3, ads.Events(PRIMARY, mark).Count(e => e == "destroy rectangle/bottom"));
        Assert.Equal(0, ads.Main.trap_reflesh_count);
    }

    [Fact]
    public void With_an_interstitial_count_of_one_every_normal_moment_asks_for_it_and_each_close_reloads_it_once()
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.INTERSTITIAL_COUNT = 1;

        // Asked before its picture has arrived, the interstitial shows nothing and reports nothing.
        ads.Main.showTrap();
        Assert.False(ads.Visible(INTERSTITIAL));
        Assert.False(ads.Main.interstitial_closed);
        ads.Main.hideTrap();

        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Any(e => e.Service == PRIMARY && e.What == "loaded" && e.Details["format"] == "interstitial"), "the interstitial loaded");
        ads.Main.showTrap();
        Assert.True(ads.Visible(INTERSTITIAL));
        Assert.Equal(0, ads.Main.interstitial_count);

        var mark = ads.Mark;
        ads.Game.Run("tap " + Tessera.Services.Ads.AdLayers.INTERSTITIAL_CLOSE);
        Assert.False(ads.Visible(INTERSTITIAL));
        ads.Game.Frames(30);
        Assert.Equal(["close interstitial", "destroy interstitial", "request interstitial"], ads.Events(PRIMARY, mark));
        Assert.False(ads.Main.interstitial_closed);
    }

    [Theory]
    [InlineData("1,1,1,1,1,1,1,1,1,1", 1, 1)]
    [InlineData("0,0,0,0,0,0,0,0,0,0", 0, 0)]
    [InlineData("1,1,1,1,1,1,1,1,1,1,0,0,0", 1, 1)]
    [InlineData("7,-3, 2 ,1,1,1,1,1,1,1", 1, 1)]
    [InlineData("x,,1.5,0x1,  ,0,0,0,0,0", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("1,1,1", 0, 1)]
    public void The_secondary_network_gets_the_share_of_non_zero_tickets_with_missing_or_malformed_ones_as_zero(string percent, int least, int most)
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.RECTANGLE_FROM_ADGEN = 1;
        ads.Game.Session.DataTable.RECTANGLE_PERCENT = percent;
        ads.Game.Session.DataTable.TRAP_CENTER_COUNT = 1000;
        var uses = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            ads.Main.showTrap();
            uses.Add(ads.Main.rectangle_use);
            ads.Main.hideTrap();
        }
        Assert.InRange(uses.Min(), least, most);
        Assert.InRange(uses.Max(), least, most);
        if (least != most) Assert.Equal([0, 1], uses.Distinct().Order());
    }

    [Fact]
    public void With_the_secondary_network_off_the_setting_is_never_read()
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.RECTANGLE_PERCENT = "1,1,1,1,1,1,1,1,1,1";
        for (var i = 0; i < 10; i++)
        {
            ads.Main.showTrap();
            Assert.Equal(0, ads.Main.rectangle_use);
            ads.Main.hideTrap();
        }
        Assert.Empty(ads.Events(SECONDARY));
    }

    [Fact]
    public void Send_reports_two_attribution_events_stage_cleared_first()
    {
        using var ads = AdWorld.Boot();
        var mark = ads.Mark;
        Tessera.Platform.Scene.Scene.Require("AdBrixRmiOSCode").SendMessage("send");
        Tessera.Platform.Scene.Scene.Require("AdBrixRmAOSCode").SendMessage("send");

        var sent = ads.Game.Events.Recorded.Skip(mark).Where(e => e.Service == "attribution").ToList();
        Assert.Equal(["stage cleared", "event"], sent.Select(e => e.What));
        Assert.Equal("event15", sent[0].Details["stage"]);
        Assert.Equal("event_target_clear", sent[1].Details["name"]);
        Assert.Contains("### adbrix rm send!", ads.Game.Log);
        Assert.Contains("### adbrix rm android send!", ads.Game.Log);

        ads.Game.Run("suspend", "resume");
        Assert.Equal(["session end", "session start"], ads.Events("attribution", mark).Skip(2).Select(e => e.Trim()));
        Assert.Contains("go to Background", ads.Game.Log);
        Assert.Contains("go to Foreground", ads.Game.Log);
    }

    [Fact]
    public void A_negative_random_start_from_the_document_starts_every_cycle_at_zero()
    {
        using var ads = AdWorld.Boot(folder =>
        {
            var document = Path.Combine(folder, "..", "Quorvel", "php", "dataJson.txt");
            File.WriteAllText(document, File.ReadAllText(document).Replace(
                "\"android_trap_center_count_rand\": \"1\"", "\"android_trap_center_count_rand\": \"-5\"", StringComparison.Ordinal));
        });
        Assert.Equal(-5, ads.Game.Session.DataTable.TRAP_CENTER_COUNT_RAND);
        Assert.Equal(MainProcessCode.STATE_INTRO, ads.Main.main_state);

        ads.Game.Session.DataTable.TRAP_CENTER_COUNT = 1;
        ads.Main.showTrap();
        ads.Game.Run("wait 0.6", "tap INPUT_BUTTON_AD_CLOSE");
        Assert.Equal(0, ads.Main.trap_count);
    }

    static (bool, bool, int, int, int, int) Counters(MainProcessCode main) =>
        (main.trap_flag, main.trap_center_flag, main.trap_count, main.trap_reflesh_count, main.rectangle_use, main.interstitial_count);
}
