using Tessera.Flow;
using Tessera.Services;
using Tessera.Tests.Support;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Services;

/// <summary>What a player sees of ads that cannot be fetched or point somewhere they must not, and of a click on a good one.</summary>
[Collection("World")]
public sealed class AdFailureTests
{
    [Fact]
    public void Without_a_server_every_ad_shows_nothing_logs_one_line_and_the_game_goes_on()
    {
        using var ads = AdWorld.BootThenLoseServer();
        ads.Game.StepUntil(() => ads.Game.Log.Count(IsAdFailure) == 4, "four failed fetches");

        ads.Main.showTrap();
        ads.Main.hideTrap();
        ads.Game.Run("wait 1");
        Assert.Equal(4, ads.Game.Log.Count(IsAdFailure));
        Assert.False(ads.Visible(BANNER));
        Assert.False(ads.Visible(BOTTOM));
        Assert.Equal(1, ads.Main.trap_count);

        ads.Game.Run("tap INPUT_BUTTON_CONTINUE");
        ads.Game.Until(MainProcessCode.STATE_PLAY);
    }

    [Fact]
    public void A_listed_picture_the_server_does_not_have_is_a_404_that_shows_nothing()
    {
        using var ads = AdWorld.Boot(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "primary"));
            File.WriteAllText(Path.Combine(folder, "primary", "ads.json"), """{ "banner": [ { "picture": "gone.png" } ] }""");
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");

        Assert.Contains(ads.Game.Log, l => l.Contains("gone.png", StringComparison.Ordinal) && l.Contains("404", StringComparison.Ordinal));
        Assert.Contains(ads.Game.Log, l => IsAdFailure(l) && l.Contains("lists no rectangle ads", StringComparison.Ordinal));
        ads.Game.Run("wait 0.5");
        Assert.False(ads.Visible(BANNER));
    }

    [Fact]
    public void A_picture_that_claims_to_be_huge_is_refused_before_it_is_decoded()
    {
        using var ads = AdWorld.Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            var png = File.ReadAllBytes(Path.Combine(ContentServers.ShippedFolder, "ads", "primary", "banner-stages.png"));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16, 4), 60000);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20, 4), 60000);
            File.WriteAllBytes(Path.Combine(primary, "huge.png"), png);
            File.WriteAllText(Path.Combine(primary, "ads.json"), """{ "banner": [ { "picture": "huge.png" } ] }""");
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");
        Assert.Contains(ads.Game.Log, l => l.Contains("60000 x 60000 pixels, more than a picture may have", StringComparison.Ordinal));
        Assert.False(ads.Visible(BANNER));
    }

    [Fact]
    public void A_picture_larger_than_the_cap_is_refused_unread()
    {
        using var ads = AdWorld.Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            using (var big = File.Create(Path.Combine(primary, "big.png"))) big.SetLength(Tessera.Services.Ads.HouseAdNetwork.MAX_PICTURE_BYTES + 1);
            File.WriteAllText(Path.Combine(primary, "ads.json"), """{ "banner": [ { "picture": "big.png" } ] }""");
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");
        Assert.Contains(ads.Game.Log, l => l.Contains("big.png: the answer is larger than 4194304 bytes", StringComparison.Ordinal));
        Assert.False(ads.Visible(BANNER));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "banner": [ { "picture": "http://elsewhere.example/b.png" } ] }""")]
    public void A_broken_list_or_a_picture_from_another_server_is_refused_without_a_fetch(string list)
    {
        using var ads = AdWorld.Boot(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "primary"));
            File.WriteAllText(Path.Combine(folder, "primary", "ads.json"), list);
        });
        ads.Game.StepUntil(() => ads.Game.Log.Any(l => IsAdFailure(l) && l.Contains("banner", StringComparison.Ordinal)), "the banner's failed fetch");
        Assert.False(ads.Visible(BANNER));
    }

    [Fact]
    public void Bad_entries_of_a_list_are_left_out_with_one_line_each_and_the_good_ones_show()
    {
        using var ads = AdWorld.Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            File.Copy(Path.Combine(ContentServers.ShippedFolder, "ads", "primary", "banner-stages.png"), Path.Combine(primary, "b.png"));
            File.WriteAllText(Path.Combine(primary, "ads.json"), """
                { "banner": [ { "picture": 5 }, "b.png", { "picture": "b.png", "address": 7 }, { "picture": "\ud800" }, { "picture": "b.png" } ],
                  "rectangle": { "picture": "b.png" } }
                """);
        });
        ads.WaitVisible(BANNER);
        ads.Game.Run("wait 1");

        var lines = ads.Game.Log.Where(l => l.StartsWith("ad: ads-primary ", StringComparison.Ordinal) && l.Contains("ads.json: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "entry 0 of \"banner\" has no \"picture\" text; it is left out",
            "entry 1 of \"banner\" has no \"picture\" text; it is left out",
            "entry 2 of \"banner\" has an \"address\" that is not a text; it is left out",
            "entry 3 of \"banner\" has no \"picture\" text; it is left out",
            "\"rectangle\" is not a list; no rectangle ads",
        ], lines.Select(l => l[(l.IndexOf("ads.json: ", StringComparison.Ordinal) + 10)..]));
    }

    [Fact]
    public void A_picture_larger_than_its_slot_arrives_at_the_size_it_is_drawn_and_a_replaced_one_is_retired()
    {
        using var ads = AdWorld.Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            foreach (var name in new[] { "one.png", "two.png" })
                File.WriteAllBytes(Path.Combine(primary, name), Tessera.Platform.Images.PngCodec.Encode(new Tessera.Platform.Images.Picture(1600, 1000)));
            File.WriteAllText(Path.Combine(primary, "ads.json"), """{ "banner": [ { "picture": "one.png" }, { "picture": "two.png" } ] }""");
        });
        ads.WaitVisible(BANNER);
        Tessera.Platform.Images.Picture Shown() => ads.Game.World.Find(BANNER)!.RequireComponent<Tessera.Platform.Render.SpriteRenderer>().Picture!;
        var first = Shown();

        // At the 540 x 960 window an ad pixel is a window pixel.
        Assert.Equal((320, 50), (first.Width, first.Height));
        // The next load brings the list's second picture in its place.
        ads.Game.World.Find("AdMobBannerCode")!.RequireComponent<AdMobBannerCode>().view!.Load();
        ads.Game.StepUntil(() => Shown() != first, "the second picture");
        Assert.True(first.Retired);
        Assert.False(Shown().Retired);
    }

    [Fact]
    public void A_click_on_a_shown_ad_opens_its_address_in_the_browser()
    {
        using var ads = AdWorld.Boot();
        ads.WaitVisible(BANNER);
        ads.Game.Run("tap " + BANNER);

        var opened = Assert.Single(ads.Game.Backend.OpenedAddresses);
        Assert.Equal("http", opened.Scheme);
        Assert.EndsWith("/ads/pages/stages.html", opened.AbsolutePath);
        Assert.Contains(ads.Game.Events.Recorded, e => e.Service == "browser" && e.What == "open" && e.Details["address"] == opened.ToString());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    public void An_address_that_is_not_http_or_https_is_never_opened(string address)
    {
        using var ads = AdWorld.Boot(folder =>
        {
            var primary = Directory.CreateDirectory(Path.Combine(folder, "primary")).FullName;
            File.Copy(Path.Combine(ContentServers.ShippedFolder, "ads", "primary", "banner-stages.png"), Path.Combine(primary, "b.png"));
            File.WriteAllText(Path.Combine(primary, "ads.json"), $$"""{ "banner": [ { "picture": "b.png", "address": "{{address}}" } ] }""");
        });
        ads.WaitVisible(BANNER);
        ads.Game.Run("tap " + BANNER);

        Assert.Empty(ads.Game.Backend.OpenedAddresses);
        Assert.Contains(ads.Game.Events.Recorded, e => e.Service == "browser" && e.What == "refused");
        Assert.Contains(ads.Game.Log, l => l.StartsWith("open address refused", StringComparison.Ordinal));
    }

    static bool IsAdFailure(string line) => line.StartsWith("ad: ads-primary", StringComparison.Ordinal) && line.Contains("not loaded", StringComparison.Ordinal);
}
