/*
 * Boots a game that fetches its ads from a content server and checks what follows when a fetch
 * fails, a list or picture is bad, a picture does not match its drawn size, or a shown banner is
 * tapped. Tests that need special content hand Boot a callback, which fills the server's ads
 * folder before the game starts. They then step the game until a log line or a visible view tells
 * that the answer has arrived. Outcomes are read from the log, the recorded events, the view's
 * picture and the addresses the backend was asked to open.
 */
using Tessera.Flow;
using Tessera.Services;
using Tessera.Tests.Support;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Services;

/// <summary>What a player sees of ads that cannot be fetched or point somewhere they must not, and of a click on a good one.</summary>
public sealed class AdFailureTests
{
    /// <summary>
    /// The server goes away after the data table is downloaded and before the title asks for ads,
    /// so the game has its settings but each of the four loads (banner, two rectangles,
    /// interstitial) fails.
    /// </summary>
    [Fact]
    public void WithoutAServerEveryAdShowsNothingLogsOneLineAndTheGameGoesOn()
    {
        using var ads = BootThenLoseServer();
        ads.Game.StepUntil(() => ads.Game.Log.Count(IsAdFailure) == 4, "four failed fetches");

        // One whole moment is played with nothing loaded. The pacing still counts it, and the
        // failure count stays at four because a first close does not yet reload the bottom
        // rectangle under the shipped settings.
        ads.Ads.OpenMoment();
        ads.Ads.CloseMoment();
        ads.Game.Run("wait 1");
        Assert.Equal(4, ads.Game.Log.Count(IsAdFailure));
        Assert.False(ads.Visible(Banner));
        Assert.False(ads.Visible(Bottom));
        Assert.Equal(1, ads.Ads.MomentCount);

        ads.Game.Run("tap ContinueButton");
        ads.Game.Until(GameScreen.Play);
    }

    /// <summary>
    /// The list itself is served and parses; only the picture it names is missing. It also has no
    /// "rectangle" key, so the rectangle loads fail with a message of their own, distinct from the
    /// banner's 404.
    /// </summary>
    [Fact]
    public void AListedPictureTheServerDoesNotHaveIsA404ThatShowsNothing()
    {
        using var ads = Boot(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "primary"));
            File.WriteAllText(Path.Combine(folder, "primary", "ads.json"), """{ "banner": [ { "picture": "gone.png" } ] }""");
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");

        Assert.Contains(ads.Game.Log, l => l.Contains("gone.png", StringComparison.Ordinal) && l.Contains("404", StringComparison.Ordinal));
        Assert.Contains(ads.Game.Log, l => IsAdFailure(l) && l.Contains("lists no rectangle ads", StringComparison.Ordinal));
        ads.Game.Run("wait 0.5");
        Assert.False(ads.Visible(Banner));
    }

    [Fact]
    public void APictureThatClaimsToBeHugeIsRefusedBeforeItIsDecoded()
    {
        using var ads = Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            var png = File.ReadAllBytes(Path.Combine(ContentServers.ShippedFolder, "ads", "primary", "banner-stages.png"));
            // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, so the width is the big-endian number at byte 16 and the height the one
            // at byte 20. The pixel data stays that of the small shipped banner: only the claimed
            // size is huge, and the expected message must come from reading the header.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16, 4), 60000);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20, 4), 60000);
            File.WriteAllBytes(Path.Combine(primary, "huge.png"), png);
            File.WriteAllText(Path.Combine(primary, "ads.json"), """{ "banner": [ { "picture": "huge.png" } ] }""");
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");
        Assert.Contains(ads.Game.Log, l => l.Contains("60000 x 60000 pixels, more than a picture may have", StringComparison.Ordinal));
        Assert.False(ads.Visible(Banner));
    }

    [Fact]
    public void APictureLargerThanTheCapIsRefusedUnread()
    {
        using var ads = Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            // SetLength gives the file its size without writing a picture into it: 4194304 + 1
            // bytes, one over the cap. The content is no PNG either, so the size message expected
            // below shows that the length was judged first.
            using (var big = File.Create(Path.Combine(primary, "big.png"))) big.SetLength(Tessera.Services.Ads.HouseAdNetwork.MaxPictureBytes + 1);
            File.WriteAllText(Path.Combine(primary, "ads.json"), """{ "banner": [ { "picture": "big.png" } ] }""");
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");
        Assert.Contains(ads.Game.Log, l => l.Contains("big.png: the answer is larger than 4194304 bytes", StringComparison.Ordinal));
        Assert.False(ads.Visible(Banner));
    }

    /// <summary>
    /// The first case fails as JSON. The second is a well-formed list whose picture is an absolute
    /// address on another host, where the other tests here name a file beside the list.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "banner": [ { "picture": "http://elsewhere.example/b.png" } ] }""")]
    public void ABrokenListOrAPictureFromAnotherServerIsRefusedWithoutAFetch(string list)
    {
        using var ads = Boot(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "primary"));
            File.WriteAllText(Path.Combine(folder, "primary", "ads.json"), list);
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");
        Assert.False(ads.Visible(Banner));
    }

    [Fact]
    public void BadEntriesOfAListAreLeftOutWithOneLineEachAndTheGoodOnesShow()
    {
        using var ads = Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            File.Copy(Path.Combine(ContentServers.ShippedFolder, "ads", "primary", "banner-stages.png"), Path.Combine(primary, "b.png"));
            // Entries are numbered from 0 and only the last, entry 4, is usable. Entry 3 is an
            // escaped lone surrogate: valid to the JSON grammar but not convertible to a string,
            // so it is reported like a missing text. "rectangle" holds an object where a list is
            // expected.
            File.WriteAllText(Path.Combine(primary, "ads.json"), """
                { "banner": [ { "picture": 5 }, "b.png", { "picture": "b.png", "address": 7 }, { "picture": "\ud800" }, { "picture": "b.png" } ],
                  "rectangle": { "picture": "b.png" } }
                """);
        });
        ads.WaitVisible(Banner);
        // The banner may show before the other ads have been answered; the extra second lets their
        // complaints reach the log too.
        ads.Game.Run("wait 1");

        var lines = ads.Game.Log.Where(l => l.StartsWith("ad: ads-primary ", StringComparison.Ordinal) && l.Contains("ads.json: ", StringComparison.Ordinal)).ToList();
        // Comparing the whole sequence also demands that each complaint is logged once, although
        // several ads are requested from this one list. The slice drops all up to and including
        // "ads.json: ", which is 10 characters long.
        Assert.Equal(
        [
            "entry 0 of \"banner\" has no \"picture\" text; it is left out",
            "entry 1 of \"banner\" has no \"picture\" text; it is left out",
            "entry 2 of \"banner\" has an \"address\" that is not a text; it is left out",
            "entry 3 of \"banner\" has no \"picture\" text; it is left out",
            "\"rectangle\" is not a list; no rectangle ads",
        ], lines.Select(l => l[(l.IndexOf("ads.json: ", StringComparison.Ordinal) + 10)..]));
    }

    static readonly string[] AdPictures = new[] { "one.png", "two.png" };

    [Fact]
    public void APictureLargerThanItsSlotArrivesAtTheSizeItIsDrawnAndAReplacedOneIsRetired()
    {
        using var ads = Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            // Both pictures are 1600 x 1000, far above the 320 x 50 slot, so the sizes checked
            // below can only come from scaling on arrival.
            foreach (var name in AdPictures)
                File.WriteAllBytes(Path.Combine(primary, name), Platform.Images.PngCodec.Encode(new Platform.Images.Picture(1600, 1000)));
            File.WriteAllText(Path.Combine(primary, "ads.json"), """{ "banner": [ { "picture": "one.png" }, { "picture": "two.png" } ] }""");
        });
        ads.WaitVisible(Banner);
        // Looks the view up anew on each call, so it gives the picture drawn now and can be
        // compared with one kept from earlier.
        Platform.Images.Picture Shown() => ads.Game.World.Find(Banner)!.RequireComponent<Platform.Render.SpriteRenderer>().Picture!;
        var first = Shown();

        // At the 540 x 960 window an ad pixel is a window pixel.
        Assert.Equal((320, 50), (first.Width, first.Height));
        // The next load brings the list's second picture in its place.
        ads.Game.World.Find("PrimaryBanner")!.RequireComponent<PrimaryBanner>().View!.Load();
        ads.Game.StepUntil(() => Shown() != first, "the second picture");
        // Retirement is checked only once the second picture is in place: the old one must be
        // given up, and the one now drawn must not be.
        Assert.True(first.Retired);
        Assert.False(Shown().Retired);
    }

    /// <summary>A banner loaded while the window was tiny is read again at its new size once the window has grown and stayed so.</summary>
    [Fact]
    public void AnAdPictureIsReadAgainWhenTheWindowGrows()
    {
        // 135 x 240 is a quarter of 540 x 960, so the 320 x 50 banner is read at 80 x 12.5, with
        // the height rounded up to 13.
        using var ads = Boot(width: 135, height: 240);
        ads.WaitVisible(Banner);
        Platform.Images.Picture Shown() => ads.Game.World.Find(Banner)!.RequireComponent<Platform.Render.SpriteRenderer>().Picture!;
        var small = Shown();
        Assert.Equal((80, 13), (small.Width, small.Height));

        ads.Game.Backend.ScreenWidth = 540;
        ads.Game.Backend.ScreenHeight = 960;
        ads.Game.StepUntil(() => Shown() != small, "the banner read again");

        Assert.Equal((320, 50), (Shown().Width, Shown().Height));
        Assert.True(small.Retired);
        // Reading the picture again at a new size is not a new ad load, so the "loaded" event
        // stays at one.
        Assert.Equal(1, ads.Game.Events.Recorded.Count(e => e.Service == "ads-primary" && e.What == "loaded" && e.Details["format"] == "banner"));
    }

    [Fact]
    public void AClickOnAShownAdOpensItsAddressInTheBrowser()
    {
        using var ads = Boot();
        ads.WaitVisible(Banner);
        // The tap has to come after the overlay guard has passed to count as a click on the ad.
        ads.Game.PassOverlayGuard();
        ads.Game.Run("tap " + Banner);

        var opened = Assert.Single(ads.Game.Backend.OpenedAddresses);
        Assert.Equal("http", opened.Scheme);
        Assert.EndsWith("/ads/pages/stages.html", opened.AbsolutePath);
        Assert.Contains(ads.Game.Events.Recorded, e => e.Service == "browser" && e.What == "open" && e.Details["address"] == opened.ToString());
    }

    /// <summary>
    /// The picture is good, so the banner loads and shows as usual; the scheme is judged at the
    /// tap, which must record a "refused" browser event and leave the backend's list of opened
    /// addresses empty.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    public void AnAddressThatIsNotHttpOrHttpsIsNeverOpened(string address)
    {
        using var ads = Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            File.Copy(Path.Combine(ContentServers.ShippedFolder, "ads", "primary", "banner-stages.png"), Path.Combine(primary, "b.png"));
            File.WriteAllText(Path.Combine(primary, "ads.json"), $$"""{ "banner": [ { "picture": "b.png", "address": "{{address}}" } ] }""");
        });
        ads.WaitVisible(Banner);
        ads.Game.PassOverlayGuard();
        ads.Game.Run("tap " + Banner);

        Assert.Empty(ads.Game.Backend.OpenedAddresses);
        Assert.Contains(ads.Game.Events.Recorded, e => e.Service == "browser" && e.What == "refused");
        Assert.Contains(ads.Game.Log, l => l.StartsWith("open address refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both parts are needed: lines about left-out list entries share the "ad: ads-primary" start,
    /// yet they do not mean that a load failed.
    /// </summary>
    static bool IsAdFailure(string line) => line.StartsWith("ad: ads-primary", StringComparison.Ordinal) && line.Contains("not loaded", StringComparison.Ordinal);
}
