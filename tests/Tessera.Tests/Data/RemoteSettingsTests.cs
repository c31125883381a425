/*
 * Checks how the remote settings document is fetched, read into typed values and reported in the
 * log. Most tests put a document of their own, or none, into a temporary server root beside the
 * shipped data table and boot a game world against it. They then compare the RemoteSettings
 * properties with the document or with the defaults. The game's own DataTable values are compared
 * as well, because a remote document must leave them as they were.
 */
using System.Text.Json;
using Tessera.Data;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Data;

/// <summary>The remote settings fetched at launch from the content server and read on the main thread; they drive nothing.</summary>
public sealed class RemoteSettingsTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// With null no remote-settings.json is written, so the game's request for it finds nothing.
    /// </summary>
    StaticFileServer Serve(string? document)
    {
        var root = Directory.CreateDirectory(folder.File("server")).FullName;
        // The data table is needed in every case: without it the boot could not reach the title,
        // whatever the remote settings hold.
        File.Copy(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt"), Path.Combine(Directory.CreateDirectory(Path.Combine(root, "Quorvel", "php")).FullName, "dataJson.txt"));
        if (document != null) File.WriteAllText(Path.Combine(root, "remote-settings.json"), document);
        return StaticFileServer.Start(root);
    }

    static GameWorld Boot(StaticFileServer server) =>
        GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Address.ToString().TrimEnd('/') });

    [Fact]
    public void TheShippedDocumentArrivesInTheFirstFramesWithEveryKey()
    {
        // No content server is named here, so Boot's default one has to deliver the same document
        // as the shipped file read below.
        using var world = GameWorld.Boot();
        var remote = world.Session.RemoteSettings;
        world.FramesUntil(() => remote.UpdateRead, limit: 60);

        var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentServers.ShippedFolder, "remote-settings.json"))).RootElement;
        // The count is pinned both here and in the log line below, so a key added to the shipped
        // document means changing both.
        Assert.Equal(21, shipped.EnumerateObject().Count());
        // One whole number and one decimal are compared with the file itself, so editing those
        // values does not break the test.
        Assert.Equal(shipped.GetProperty("AndroidReviewToMap").GetInt32(), remote.AndroidReviewBeforeMap);
        Assert.Equal(shipped.GetProperty("SystemTapJoyCPEPercent").GetSingle(), remote.EngagementPercent);
        Assert.Contains("remote settings: 21 keys fetched", world.Log);
    }

    [Fact]
    public void KeysTheDocumentLacksOrHoldsAsTextTakeTheirDefaultsAndNoGameSettingChanges()
    {
        // Two usable numbers, a number held as text, which is refused and gives the default 1, and
        // a key the game does not know.
        using var server = Serve("""{"iOSTrapCenterCount": 9, "AndroidTrapTime": 2.5, "AndroidOsusume": "3", "Unknown": true}""");
        using var world = Boot(server);
        world.ToTitle();
        var (remote, data) = (world.Session.RemoteSettings, world.Session.DataTable);
        Assert.True(remote.UpdateRead);
        // Taken before the update is handled once more by hand, to be compared at the end.
        var before = (data.CentreAdEvery, data.CentreAdDelay, data.RecommendedGamesShown, data.EngagementPercent, data.ReviewBeforeMap);

        remote.HandleRemoteUpdate();

        Assert.Equal((9, 2.5f, 1), (remote.IosCentreAdEvery, remote.AndroidCentreAdDelay, remote.AndroidRecommendedGamesShown));
        // Defaults for the keys left out. The two platforms do not share them all: ReviewBeforeMap
        // is 1 for iOS and 0 for Android.
        Assert.Equal((1, 2, 0.5f, 10, 1, 1, 1, 0.01f, 1.0f), (remote.IosCentreAdCycleStartMax, remote.IosRectangleRefreshEvery, remote.IosCentreAdDelay, remote.IosInterstitialEvery, remote.IosReviewBeforeMap, remote.IosReviewBeforeMapVisits, remote.IosRecommendedGamesShown, remote.IosHintCooldownSeconds, remote.IosHintDelaySeconds));
        Assert.Equal((5, 1, 2, 10, 0, 1, 0.01f, 1.0f, 50.0f), (remote.AndroidCentreAdEvery, remote.AndroidCentreAdCycleStartMax, remote.AndroidRectangleRefreshEvery, remote.AndroidInterstitialEvery, remote.AndroidReviewBeforeMap, remote.AndroidReviewBeforeMapVisits, remote.AndroidHintCooldownSeconds, remote.AndroidHintDelaySeconds, remote.EngagementPercent));
        Assert.Equal(before, (data.CentreAdEvery, data.CentreAdDelay, data.RecommendedGamesShown, data.EngagementPercent, data.ReviewBeforeMap));
    }

    /// <summary>
    /// The two ways to get no update: no document at all, and valid JSON whose top level is an
    /// array instead of an object. Neither keeps the game from its title.
    /// </summary>
    [Theory]
    [InlineData(null, "remote settings: none at ")]
    [InlineData("[1, 2]", "remote settings: http")]
    public void AnAbsentOrUnreadableDocumentIsNoUpdateAndOneLogLine(string? document, string line)
    {
        using var server = Serve(document);
        using var world = Boot(server);
        world.ToTitle();

        var remote = world.Session.RemoteSettings;
        // The values stay at zero and not at their defaults (EngagementPercent would be 50), so
        // defaults are filled in only once a document has been read.
        Assert.Equal((false, 0, 0f), (remote.UpdateRead, remote.IosCentreAdEvery, remote.EngagementPercent));
        var logged = Assert.Single(world.Log, l => l.StartsWith("remote settings:", StringComparison.Ordinal));
        Assert.StartsWith(line, logged);
        Assert.EndsWith("no update", logged);
    }
}
