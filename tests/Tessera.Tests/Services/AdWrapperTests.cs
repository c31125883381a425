using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Services;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Services;

/// <summary>The wrappers' own promises, driven by the named messages and calls the pacing uses.</summary>
[Collection("World")]
public sealed class AdWrapperTests
{
    [Fact]
    public void A_second_interstitial_init_changes_nothing_and_sends_no_flag()
    {
        using var ads = AdWorld.Boot();
        var wrapper = Scene.Require("AdMobInterstitialCode");
        var first = wrapper.GetComponent<AdMobInterstitialCode>()!.interstitial;
        MainProcessCode.interstitial_closed = true;
        var mark = ads.Mark;

        wrapper.SendMessage("init");

        Assert.Same(first, wrapper.GetComponent<AdMobInterstitialCode>()!.interstitial);
        Assert.True(MainProcessCode.interstitial_closed);
        Assert.Equal(mark, ads.Mark);
    }

    [Fact]
    public void Destroying_an_empty_rectangle_slot_does_nothing_and_a_following_init_loads_a_fresh_hidden_view()
    {
        using var ads = AdWorld.Boot();
        var wrapper = Scene.Require("AdMobSmartBannerCode");
        wrapper.SendMessage("destroy", 1);
        var mark = ads.Mark;
        wrapper.SendMessage("destroy", 1);
        Assert.Equal(mark, ads.Mark);

        wrapper.SendMessage("init", 1);
        Assert.Equal(["request rectangle/bottom", "hide rectangle/bottom"], ads.Events("ads-primary", mark));
        ads.Game.StepUntil(() => ads.Events("ads-primary", mark).Contains("loaded rectangle/bottom"), "the fresh rectangle");
        Assert.False(ads.Visible(BOTTOM));
    }

    [Fact]
    public void The_secondary_network_initialises_a_slot_on_its_first_show_only()
    {
        using var ads = AdWorld.Boot();
        var mark = ads.Mark;
        ADGRectangleCode.show(0);
        ADGRectangleCode.hide(0);
        ADGRectangleCode.show(0);
        ADGRectangleCode.show(7);

        Assert.Equal(["request rectangle/centre", "show rectangle/centre", "hide rectangle/centre", "show rectangle/centre"], ads.Events("ads-secondary", mark));
        ads.WaitVisible(SECONDARY_CENTRE);

        ADGRectangleCode.finish(0);
        Assert.False(ADGRectangleCode.init_flag[0]);
        Assert.Null(ads.Game.World.Find(SECONDARY_CENTRE));
    }
}
