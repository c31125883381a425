using Tessera.Data;
using Tessera.Flow;
using Tessera.Screens;
using Tessera.Services;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Services;

[Collection("World")]
public sealed class ReviewShareTests
{
    const string STORE = "https://store.example/tessera";

    [Fact]
    public void The_review_call_saves_that_the_player_went_before_it_opens_the_store_page()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Session.DataTable.ANDROID_STORE_URL = STORE;
        var savedAtOpen = -1;
        world.World.LogSink.LineWritten += line =>
        {
            if (line.StartsWith("open address:", StringComparison.Ordinal)) savedAtOpen = world.World.Prefs.GetInt("data_is_review");
        };

        world.Run("tap INPUT_BUTTON_REVIEW");

        Assert.Equal(1, savedAtOpen);
        Assert.Equal(STORE, Assert.Single(world.Backend.OpenedAddresses).ToString());
        Assert.Contains(world.Events.Recorded, e => e.Service == "browser" && e.What == "open" && e.Details["for"] == "review");
    }

    [Fact]
    public void A_store_address_that_is_not_http_or_https_is_refused()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Session.DataTable.ANDROID_STORE_URL = "file:///etc/passwd";
        world.Main.reviewCall();
        Assert.Empty(world.Backend.OpenedAddresses);
        Assert.Equal(1, world.Main.data_is_review);
    }

    [Theory]
    [InlineData("Uncover the lighthouse", "Uncover the lighthouse")]
    [InlineData("Play <url> now, or later: <url>", "Play " + STORE + " now, or later: " + STORE)]
    public void A_text_share_goes_to_the_clipboard_with_the_store_address_for_each_url(string text, string shared)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Session.DataTable.ANDROID_STORE_URL = STORE;
        var mark = world.Events.Recorded.Count;

        world.Main.shareCall(text, "");

        Assert.Equal(shared, world.Backend.ClipboardText);
        var share = Assert.Single(world.Events.Recorded.Skip(mark), e => e.Service == "share");
        Assert.Equal("", share.Details["picture"]);
        Assert.Equal("", Tessera.Platform.Scene.Scene.Require("AndroidImageShare").GetComponent<AndroidImageShare>()!.image);
        Assert.Equal("Text copied to the clipboard.", ShareNotice.Showing);
        world.Run($"wait {ShareNotice.SECONDS + 0.1}");
        Assert.Null(ShareNotice.Showing);
    }

    [Fact]
    public void The_share_button_copies_the_picture_into_the_cache_and_saves_it_in_the_pictures_folder_never_over_an_earlier_one()
    {
        var pictures = Path.Combine(Path.GetTempPath(), "tessera-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = GameWorld.Boot(picturesFolder: pictures);
            world.ToTitle();
            var packaged = File.ReadAllBytes(Path.Combine(world.World.Options.ContentFolder, AndroidImageShare.PACKAGED_FOLDER, IntroCode.SHARE_IMAGE));

            world.Run("tap INPUT_BUTTON_SHARE");
            world.StepUntil(() => Shares(world) == 1, "the first share");
            world.Run("tap INPUT_BUTTON_SHARE");
            world.StepUntil(() => Shares(world) == 2, "the second share");

            Assert.Equal(packaged, File.ReadAllBytes(Path.Combine(world.World.Options.CacheFolder, IntroCode.SHARE_IMAGE)));
            var saved = Directory.GetFiles(Path.Combine(pictures, DesktopShare.PICTURES_SUBFOLDER)).Order().ToArray();
            Assert.Equal(2, saved.Length);
            Assert.All(saved, path => Assert.Equal(packaged, File.ReadAllBytes(path)));
            Assert.Contains(world.Session.DataTable.ANDROID_STORE_URL, world.Backend.ClipboardText);
            Assert.DoesNotContain("<url>", world.Backend.ClipboardText);
            Assert.Contains("Picture saved to", ShareNotice.Showing);
            Assert.Equal(saved, world.Events.Recorded.Where(e => e.Service == "share").Select(e => e.Details["saved"]).Order());
        }
        finally
        {
            if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
        }
    }

    [Fact]
    public void A_headless_share_records_the_picture_instead_of_saving_it_and_a_missing_one_shares_the_text_alone()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        var main = world.Main;

        main.shareCall("look", IntroCode.SHARE_IMAGE);
        world.StepUntil(() => Shares(world) == 1, "the share");
        Assert.Equal("recorded only", world.Events.Recorded.Last(e => e.Service == "share").Details["saved"]);

        main.shareCall("look again", "no_such_picture.png");
        world.StepUntil(() => Shares(world) == 2, "the share without its picture");
        Assert.Contains(world.Log, l => l.StartsWith("share: could not read the picture", StringComparison.Ordinal));
        var last = world.Events.Recorded.Last(e => e.Service == "share");
        Assert.Equal(("look again", ""), (last.Details["text"], last.Details["picture"]));
    }

    static int Shares(GameWorld world) => world.Events.Recorded.Count(e => e.Service == "share");

    [Theory]
    [InlineData(0, "progress_0")]
    [InlineData(3, "progress_3")]
    public void Analytics_sends_game_progress_with_its_one_parameter(int number, string key)
    {
        using var world = GameWorld.Boot();
        world.Main.sendAnalytics(number);
        var sent = Assert.Single(world.Events.Recorded, e => e.Service == "analytics");
        Assert.Equal("GameProgress", sent.What);
        Assert.Equal(new Dictionary<string, string> { [key] = "true" }, sent.Details);
    }

    [Fact]
    public void The_network_notice_follows_whether_the_content_server_answers_and_freezes_the_screens_until_it_ends_the_game()
    {
        using var folder = new StoreFolder();
        var root = Directory.CreateDirectory(folder.File("server")).FullName;
        CopyFolder(ContentServers.ShippedFolder, root);
        var server = StaticFileServer.Start(root);
        using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [ConnectionCode.CONTENT_SERVER_SETTING] = server.Address.ToString().TrimEnd('/') });
        world.ToTitle();
        var main = world.Main;
        Assert.True(main.checkNetwork());

        // The server goes away: the next ad the hint's popup asks for finds nobody there.
        server.Dispose();
        world.Run("tap INPUT_BUTTON_CONTINUE");
        world.StepUntil(() => world.Session.Play.popupHint, "the hint popup", seconds: 30);
        world.StepUntil(() => !main.checkNetwork(), "a failed request to the content server");
        world.Run("frames 30", "tap INPUT_BUTTON_CLOSE", "frames 12");
        Assert.True(world.Main.network_flag);

        world.Run("tap INPUT_BUTTON_CONFIG", "wait 1");
        Assert.Equal((MainProcessCode.STATE_PLAY, 0), (world.Main.main_state, world.Main.change_state));
        Assert.Equal(Tessera.Platform.Scripting.RunEnd.GameQuit, world.Run("tap INPUT_BUTTON_NETWORK_CLOSE"));
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
