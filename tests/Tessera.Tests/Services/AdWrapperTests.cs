using System.Numerics;
using System.Text.Json;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Hit;
using Tessera.Platform.Scene;
using Tessera.Services;
using Tessera.Services.Ads;
using Camera = Tessera.Platform.Render.Camera;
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
        ads.Main.interstitial_closed = true;
        var mark = ads.Mark;

        wrapper.SendMessage("init");

        Assert.Same(first, wrapper.GetComponent<AdMobInterstitialCode>()!.interstitial);
        Assert.True(ads.Main.interstitial_closed);
        Assert.Equal(mark, ads.Mark);
    }

    [Fact]
    public void Escape_closes_a_shown_interstitial_and_nothing_below_it()
    {
        using var ads = AdWorld.Boot();
        ads.Game.Session.DataTable.INTERSTITIAL_COUNT = 1;
        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Any(e => e.What == "loaded" && e.Details["format"] == "interstitial"), "the interstitial loaded");
        ads.Game.Run("tap INPUT_BUTTON_START", "frames 15");
        Assert.True(ads.Visible(INTERSTITIAL));

        ads.Game.Run("key escape down", "frames 3", "key escape up", "frames 3");
        Assert.False(ads.Visible(INTERSTITIAL));
        Assert.True(ads.Game.Session.Title.popupNewGame);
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
        var rectangles = ads.Game.Session.SecondaryRectangles;
        var mark = ads.Mark;
        rectangles.show(0);
        rectangles.hide(0);
        rectangles.show(0);
        rectangles.show(7);

        Assert.Equal(["request rectangle/centre", "show rectangle/centre", "hide rectangle/centre", "show rectangle/centre"], ads.Events("ads-secondary", mark));
        Assert.Equal([true, false], InitialisedSlots(ads));
        ads.WaitVisible(SECONDARY_CENTRE);

        rectangles.finish(0);
        Assert.Equal([false, false], InitialisedSlots(ads));
        Assert.Null(ads.Game.World.Find(SECONDARY_CENTRE));
    }

    /// <summary>Which secondary slots are initialised, as the state line reports them.</summary>
    static bool[] InitialisedSlots(AdWorld ads) =>
        JsonDocument.Parse(StateReport.Json(ads.Game.World)).RootElement.GetProperty("ADGRectangleCode.init_flag")
            .EnumerateArray().Select(e => e.GetBoolean()).ToArray();
}

[Collection("World")]
public sealed class AdPlacementTests
{
    /// <summary>On any window shape the banner and the bottom rectangle stand on the bottom edge, centred, and the centre rectangle in the middle, at their ad sizes in the interface's scale.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 960)]
    [InlineData(1280, 720)]
    public void Ads_keep_their_places_and_sizes_on_every_window_shape(int width, int height)
    {
        using var ads = AdWorld.Boot(width: width, height: height);
        ads.Game.Session.DataTable.TRAP_CENTER_COUNT = 1;
        ads.WaitVisible(BANNER);
        var camera = ads.Game.World.Find("System/Main Camera")!.RequireComponent<Camera>();
        var pixelsPerAdPixel = height / (2 * camera.OrthographicSize) / AdLayers.PIXELS_PER_UNIT;

        AssertAt(ads, BANNER, new Vector2(width / 2f, 25 * pixelsPerAdPixel), AdSize.Banner, pixelsPerAdPixel);
        ads.Main.showTrap();
        ads.Game.Run("wait 0.6");
        ads.WaitVisible(CENTRE);
        AssertAt(ads, CENTRE, new Vector2(width / 2f, height / 2f), AdSize.MediumRectangle, pixelsPerAdPixel);
    }

    static void AssertAt(AdWorld ads, string view, Vector2 centre, AdSize size, float scale)
    {
        var (min, max) = ads.Game.World.ComponentsOf<HitArea2D>().Single(a => a.GameObject.Name == view).Bounds;
        var low = ads.Game.ScreenPoint(min);
        var high = ads.Game.ScreenPoint(max);
        Assert.Equal(centre.X, (low.X + high.X) / 2, 1f);
        Assert.Equal(centre.Y, (low.Y + high.Y) / 2, 1f);
        Assert.Equal(size.Width * scale, high.X - low.X, 1f);
        Assert.Equal(size.Height * scale, high.Y - low.Y, 1f);
    }
}
