/*
 * Drives what the title screen and `Main` send outside the game: opened addresses, shares,
 * analytics events and requests to a content server. Most tests boot a world, go to the title,
 * press a button or call `Main`, and then compare the backend's opened addresses and clipboard
 * with the recorded events and the notice on screen. A picture share finishes some frames after it
 * is asked for, so those tests step until `Shares` reaches the expected total. The last test runs
 * a real local file server and shuts it down midway to bring up the network notice.
 */
using Tessera.Data;
using Tessera.Flow;
using Tessera.Screens;
using Tessera.Services;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Services;

public sealed class ReviewShareTests
{
    const string Store = "https://store.example/tessera";

    [Fact]
    public void TheReviewCallSavesThatThePlayerWentBeforeItOpensTheStorePage()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Session.DataTable.StoreUrl = Store;
        // Starts at a value that is neither unset nor saved, so the test also fails if the log
        // line that triggers the handler is never written.
        var savedAtOpen = -1;
        world.World.LogSink.LineWritten += line =>
        {
            // Reads the preference at the moment the opening is logged. Checking it after the tap
            // could not tell a save made before the opening from one made after it.
            if (line.StartsWith("open address:", StringComparison.Ordinal)) savedAtOpen = world.World.Prefs.GetInt("data_is_review");
        };

        world.Run("tap RateButton");

        Assert.Equal(1, savedAtOpen);
        Assert.Equal(Store, Assert.Single(world.Backend.OpenedAddresses).ToString());
        Assert.Contains(world.Events.Recorded, e => e.Service == "browser" && e.What == "open" && e.Details["for"] == "review");
    }

    /// <summary>
    /// Every address the title opens tells the player what came of it: a
    /// brief notice where it opened, or, with no opener on the desktop, a
    /// notice that says so, with the address put on the clipboard.
    /// </summary>
    [Theory]
    [InlineData("RateButton", false)]
    [InlineData("PrivacyButton", false)]
    [InlineData("RecommendedGame2Button", false)]
    [InlineData("RateButton", true)]
    [InlineData("PrivacyButton", true)]
    [InlineData("RecommendedGame2Button", true)]
    public void OpeningAnAddressSaysWhereItOpenedOrThatItCouldNotWithTheAddressOnTheClipboard(string button, bool noOpener)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Backend.NoOpener = noOpener;
        // The address each button should lead to. The number in the recommended game button's name
        // is the index into the list of addresses.
        var address = button switch
        {
            "RateButton" => world.Session.DataTable.StoreUrl,
            "PrivacyButton" => TitleScreen.PrivacyPolicyUrl,
            _ => TitleScreen.RecommendedGameUrls[2],
        };

        world.Run($"tap {button}", "frames 2");

        var shown = Notice.Showing(world.World) ?? "";
        // The notice wraps long addresses after their slashes, so the line breaks are removed to
        // join the address up again before comparing.
        Assert.Contains(address, shown.Replace("\n", "", StringComparison.Ordinal));
        if (noOpener)
        {
            Assert.StartsWith("No browser could open", shown);
            // Here a line break stands for a space, since the sentence wraps between words. It is
            // therefore replaced with a space, not removed as it is for the address.
            Assert.Contains("The address is on the clipboard", shown.Replace("\n", " ", StringComparison.Ordinal));
            Assert.Equal(address, world.Backend.ClipboardText);
            Assert.Empty(world.Backend.OpenedAddresses);
            Assert.Contains(world.Events.Recorded, e => e.Service == "browser" && e.What == "failed" && e.Details["address"] == address);
            Assert.Contains(world.Log, l => l.StartsWith("open address failed (this run has no opener): ", StringComparison.Ordinal));
        }
        else
        {
            Assert.StartsWith("Opened in your browser:", shown);
            // An address that opened leaves the clipboard untouched, so whatever the player had
            // copied is not lost.
            Assert.Null(world.Backend.ClipboardText);
            // Steps just past the brief notice's time, so the check sees it gone by itself without
            // any press.
            world.Run($"wait {Notice.BriefSeconds + 0.1}");
            Assert.Null(Notice.Showing(world.World));
        }
    }

    /// <summary>
    /// The scheme is checked before anything reaches the desktop's opener, so a file address in the
    /// data table opens nothing. The review still counts as done, because that mark does not depend
    /// on whether the address could be opened.
    /// </summary>
    [Fact]
    public void AStoreAddressThatIsNotHttpOrHttpsIsRefused()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Session.DataTable.StoreUrl = "file:///etc/passwd";
        world.Main.OpenReview();
        Assert.Empty(world.Backend.OpenedAddresses);
        Assert.True(world.Session.Progress.Reviewed);
    }

    /// <summary>
    /// The first case has no placeholder and must come through unchanged. The second has two, and
    /// both must be replaced, not just the first.
    /// </summary>
    [Theory]
    [InlineData("Uncover the lighthouse", "Uncover the lighthouse")]
    [InlineData("Play <url> now, or later: <url>", "Play " + Store + " now, or later: " + Store)]
    public void ATextShareGoesToTheClipboardWithTheStoreAddressForEachUrl(string text, string shared)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Session.DataTable.StoreUrl = Store;
        var mark = world.Events.Recorded.Count;

        // An empty picture name asks for a text share: the event's picture and the component's
        // `PictureName` must both stay empty.
        world.Main.ShareGame(text, "");

        Assert.Equal(shared, world.Backend.ClipboardText);
        var share = Assert.Single(world.Events.Recorded.Skip(mark), e => e.Service == "share");
        Assert.Equal("", share.Details["picture"]);
        Assert.Equal("", world.World.Require("PictureShare").GetComponent<PictureShare>()!.PictureName);
        Assert.Equal("Text copied to the clipboard.", Notice.Showing(world.World));
        world.Run($"wait {Notice.Seconds + 0.1}");
        Assert.Null(Notice.Showing(world.World));
    }

    [Fact]
    public void TheShareButtonCopiesThePictureIntoTheCacheAndSavesItInThePicturesFolderNeverOverAnEarlierOne()
    {
        // A fresh name for each run keeps the count of saved files exact, and lets the cleanup
        // delete the whole folder without touching anything else.
        var pictures = Path.Combine(Path.GetTempPath(), "tessera-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Giving the world a pictures folder is what makes it save real files. The headless
            // test below gives none and gets "recorded only" instead.
            using var world = GameWorld.Boot(picturesFolder: pictures);
            world.ToTitle();
            var packaged = File.ReadAllBytes(Path.Combine(world.World.Options.ContentFolder, PictureShare.PackagedFolder, TitleScreen.ShareImage));

            world.Run("tap ShareButton");
            // The second tap waits until the first share is recorded, so that the two do not
            // overlap and the second finds the first one's file already there.
            world.StepUntil(() => Shares(world) == 1, "the first share");
            world.Run("tap ShareButton");
            world.StepUntil(() => Shares(world) == 2, "the second share");

            Assert.Equal(packaged, File.ReadAllBytes(Path.Combine(world.World.Options.CacheFolder, TitleScreen.ShareImage)));
            var saved = Directory.GetFiles(Path.Combine(pictures, DesktopShare.PicturesSubfolder)).Order().ToArray();
            // Two files after two shares of the same picture show that the second save took a new
            // name. Overwriting would have left one.
            Assert.Equal(2, saved.Length);
            Assert.All(saved, path => Assert.Equal(packaged, File.ReadAllBytes(path)));
            Assert.Contains(world.Session.DataTable.StoreUrl, world.Backend.ClipboardText);
            Assert.DoesNotContain("<url>", world.Backend.ClipboardText);
            Assert.Contains("Picture saved to", Notice.Showing(world.World));
            // Both sides are sorted, so this compares the paths the events reported with the files
            // on disk, whatever order they were saved in.
            Assert.Equal(saved, world.Events.Recorded.Where(e => e.Service == "share").Select(e => e.Details["saved"]).Order());
        }
        finally
        {
            // The world is disposed at the end of the try block, before this runs. The check is
            // needed because a failure before the first save leaves no folder, and deleting a
            // missing one would throw and hide the real error.
            if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
        }
    }

    [Fact]
    public void AHeadlessShareRecordsThePictureInsteadOfSavingItAndAMissingOneSharesTheTextAlone()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        var main = world.Main;

        main.ShareGame("look", TitleScreen.ShareImage);
        world.StepUntil(() => Shares(world) == 1, "the share");
        Assert.Equal("recorded only", world.Events.Recorded.Last(e => e.Service == "share").Details["saved"]);

        // A picture that cannot be read must not cost the player the share: the text still goes
        // out, the failure is logged and the event carries an empty picture name.
        main.ShareGame("look again", "no_such_picture.png");
        world.StepUntil(() => Shares(world) == 2, "the share without its picture");
        Assert.Contains(world.Log, l => l.StartsWith("share: could not read the picture", StringComparison.Ordinal));
        var last = world.Events.Recorded.Last(e => e.Service == "share");
        Assert.Equal(("look again", ""), (last.Details["text"], last.Details["picture"]));
    }

    /// <summary>
    /// Counts from boot, not from the last call, so callers wait for running totals: 1 after the
    /// first share, 2 after the second.
    /// </summary>
    static int Shares(GameWorld world) => world.Events.Recorded.Count(e => e.Service == "share");

    /// <summary>
    /// The number becomes part of the key and the value is "true", so 3 gives progress_3. Comparing
    /// whole dictionaries rules out any extra parameter, and the zero case shows that 0 is sent
    /// like any other number.
    /// </summary>
    [Theory]
    [InlineData(0, "progress_0")]
    [InlineData(3, "progress_3")]
    public void AnalyticsSendsGameProgressWithItsOneParameter(int number, string key)
    {
        using var world = GameWorld.Boot();
        world.Main.SendProgressEvent(number);
        var sent = Assert.Single(world.Events.Recorded, e => e.Service == "analytics");
        Assert.Equal("GameProgress", sent.What);
        Assert.Equal(new Dictionary<string, string> { [key] = "true" }, sent.Details);
    }

    [Fact]
    public void TheNetworkNoticeFollowsWhetherTheContentServerAnswersAndFreezesTheScreensUntilItEndsTheGame()
    {
        using var folder = new StoreFolder();
        var root = Directory.CreateDirectory(folder.File("server")).FullName;
        // Serves a copy of the shipped content from a temporary folder, so the server works on
        // files that belong to this test.
        CopyFolder(ContentServers.ShippedFolder, root);
        var server = StaticFileServer.Start(root);
        using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Address.ToString().TrimEnd('/') });
        world.ToTitle();
        var main = world.Main;
        // Establishes that the server was reachable at first, so the later change can come only
        // from shutting it down.
        Assert.True(main.ServerReachable());

        // The server goes away: the next ad the hint's popup asks for finds nobody there.
        server.Dispose();
        world.Run("tap ContinueButton");
        world.StepUntil(() => world.Session.Play.Popups.Hint.IsOpen, "the hint popup", seconds: 30);
        // Being unreachable is noticed through a request that fails, not at the moment the server
        // stops, so the test steps until that has happened.
        world.StepUntil(() => !main.ServerReachable(), "a failed request to the content server");
        // The hint popup opens by itself and ignores presses in its first moments. Without this
        // wait the tap on its Close button would do nothing.
        world.PassOverlayGuard();
        world.Run("tap CloseButton", "frames 12");
        Assert.True(world.Main.NetworkNoticeOpen);

        // A click where the Menu button is, under the notice, does nothing.
        var menuAt = world.ScreenPointOf("MenuButton");
        // Presses the raw screen point, as a player would, so the notice lying on top gets the
        // chance to take it. The one-second wait gives a wrongly started screen change time to
        // show.
        world.Run(GameWorld.Touch("press", menuAt), GameWorld.Touch("release", menuAt), "wait 1");
        // `Next` being `None` shows that no change of screen is pending either, not just that the
        // current one is still up.
        Assert.Equal((GameScreen.Play, GameScreen.None), (world.Flow.Current, world.Flow.Next));
        Assert.Equal(Platform.Scripting.RunEnd.GameQuit, world.Run("tap NetworkQuitButton"));
    }

    /// <summary>
    /// Recreates the folder tree under the target from relative paths. Empty folders are not
    /// carried over, since files alone are listed, and the copy throws if a file already exists, so
    /// the target should start out empty.
    /// </summary>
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
