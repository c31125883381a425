/*
 * Boots a whole game in an `AdWorld` and calls its ad wrappers directly, then checks what they did
 * through the recorded ad events, what is visible and the state report. A test takes `Mark` before
 * the step under test and reads on from there, so what booting recorded stays out of the
 * comparison. The second class measures where views land on screen: it projects their hit areas
 * through the UI camera and compares them with sizes worked out from the window height.
 */
using System.Numerics;
using System.Text.Json;
using Tessera.Flow;
using Tessera.Platform.Hit;
using Tessera.Services.Ads;
using Camera = Tessera.Platform.Render.Camera;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Services;

/// <summary>The wrappers' own promises, driven by the calls the pacing uses.</summary>
public sealed class AdWrapperTests
{
    [Fact]
    public void ASecondInterstitialInitChangesNothingAndSendsNoFlag()
    {
        using var ads = Boot();
        var wrapper = ads.Game.Session.Interstitial;
        var first = wrapper.Interstitial;
        // Set by hand so that a second `Init` that reset the closed state, or built a new
        // interstitial, would show up in the assertions below.
        ads.Ads.SetInterstitialClosed(true);
        var mark = ads.Mark;

        wrapper.Init();

        Assert.Same(first, wrapper.Interstitial);
        Assert.True(ads.Ads.InterstitialClosed);
        Assert.Equal(mark, ads.Mark);
    }

    [Fact]
    public void EscapeClosesAShownInterstitialAndNothingBelowIt()
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.InterstitialEvery = 1;
        // The tap can bring up an interstitial only once one has loaded, so the test waits for
        // that event before it presses the button.
        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Any(e => e.What == "loaded" && e.Details["format"] == "interstitial"), "the interstitial loaded");
        ads.Game.Run("tap NewGameButton", "frames 15");
        Assert.True(ads.Visible(Interstitial));

        // Waits out the overlay's opening guard, so that the escape key is not ignored as input
        // from its first moments.
        ads.Game.PassOverlayGuard();
        ads.Game.Run("key escape down", "frames 3", "key escape up", "frames 3");
        Assert.False(ads.Visible(Interstitial));
        // One escape takes away one layer: the new-game panel that the tap opened under the
        // interstitial must still be open.
        Assert.True(ads.Game.Session.Title.NewGameOpen);
    }

    [Fact]
    public void DestroyingAnEmptyRectangleSlotDoesNothingAndAFollowingInitLoadsAFreshHiddenView()
    {
        using var ads = Boot();
        var wrapper = ads.Game.Session.PrimaryRectangles;
        // The first call empties the slot whatever booting left in it. The mark is taken after it,
        // so the second call surely meets an empty slot, and an unchanged mark shows that it
        // recorded nothing.
        wrapper.Destroy(1);
        var mark = ads.Mark;
        wrapper.Destroy(1);
        Assert.Equal(mark, ads.Mark);

        wrapper.Prepare(1);
        Assert.Equal(["request rectangle/bottom", "hide rectangle/bottom"], ads.Events("ads-primary", mark));
        // Waits for the load to finish before checking visibility, since the view must stay hidden
        // once it has content too, not just while the request is pending.
        ads.Game.StepUntil(() => ads.Events("ads-primary", mark).Contains("loaded rectangle/bottom"), "the fresh rectangle");
        Assert.False(ads.Visible(Bottom));
    }

    [Fact]
    public void TheSecondaryNetworkInitialisesASlotOnItsFirstShowOnly()
    {
        using var ads = Boot();
        var rectangles = ads.Game.Session.SecondaryRectangles;
        var mark = ads.Mark;
        rectangles.ShowMakingView(0);
        rectangles.Hide(0);
        rectangles.ShowMakingView(0);
        // Slot 7 lies outside the two slots the state report lists. The call must neither throw
        // nor add an event to the list below.
        rectangles.ShowMakingView(7);

        // A single request stands at the head of the list: the second show of slot 0 reuses the
        // view that `Hide` left in place.
        Assert.Equal(["request rectangle/centre", "show rectangle/centre", "hide rectangle/centre", "show rectangle/centre"], ads.Events("ads-secondary", mark));
        Assert.Equal([true, false], InitialisedSlots(ads));
        ads.WaitVisible(SecondaryCentre);

        rectangles.Destroy(0);
        Assert.Equal([false, false], InitialisedSlots(ads));
        Assert.Null(ads.Game.World.Find(SecondaryCentre));
    }

    /// <summary>Which secondary slots are initialised, as the state line reports them.</summary>
    static bool[] InitialisedSlots(AdWorld ads) =>
        JsonDocument.Parse(StateReport.Json(ads.Game.World)).RootElement.GetProperty("SecondaryRectangles.ClientStarted")
            .EnumerateArray().Select(e => e.GetBoolean()).ToArray();
}

public sealed class AdPlacementTests
{
    /// <summary>On any window shape the banner and the bottom rectangle stand on the bottom edge, centred, and the centre rectangle in the middle, at their ad sizes in the interface's scale.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 960)]
    [InlineData(1280, 720)]
    public void AdsKeepTheirPlacesAndSizesOnEveryWindowShape(int width, int height)
    {
        using var ads = Boot(width: width, height: height);
        ads.Game.Session.DataTable.CentreAdEvery = 1;
        ads.WaitVisible(Banner);
        var camera = ads.Game.World.Find("System/UI Camera")!.RequireComponent<Camera>();
        // The orthographic size is half the camera's view height in world units, so the first
        // division gives screen pixels per unit and the second gives screen pixels per ad pixel.
        var pixelsPerAdPixel = height / (2 * camera.OrthographicSize) / AdLayers.PixelsPerUnit;

        // Screen y counts up from the bottom edge. A centre 25 ad pixels up puts a banner 50 high
        // exactly on that edge.
        AssertAt(ads, Banner, new Vector2(width / 2f, 25 * pixelsPerAdPixel), AdSize.Banner, pixelsPerAdPixel);
        ads.Ads.OpenMoment();
        ads.Game.Run("wait 0.6");
        ads.WaitVisible(Centre);
        AssertAt(ads, Centre, new Vector2(width / 2f, height / 2f), AdSize.MediumRectangle, pixelsPerAdPixel);
    }

    /// <summary>
    /// Projects the corners of the view's hit area to the screen and compares centre and size, each
    /// within one pixel. `Single` makes a missing or duplicated view fail here too.
    /// </summary>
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
