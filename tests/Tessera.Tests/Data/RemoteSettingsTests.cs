using System.Text.Json;
using Tessera.Data;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;
using static Tessera.Data.RemoteSettingsCode;

namespace Tessera.Tests.Data;

/// <summary>The remote settings fetched at launch from the content server and read on the main thread; they drive nothing.</summary>
[Collection("World")]
public class RemoteSettingsTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    StaticFileServer Serve(string? document)
    {
        var root = Directory.CreateDirectory(folder.File("server")).FullName;
        File.Copy(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt"), Path.Combine(Directory.CreateDirectory(Path.Combine(root, "Quorvel", "php")).FullName, "dataJson.txt"));
        if (document != null) File.WriteAllText(Path.Combine(root, "remote-settings.json"), document);
        return StaticFileServer.Start(root);
    }

    static GameWorld Boot(StaticFileServer server) =>
        GameWorld.Boot(settings: new Dictionary<string, string> { [ConnectionCode.CONTENT_SERVER_SETTING] = server.Address.ToString().TrimEnd('/') });

    [Fact]
    public void TheShippedDocumentArrivesInTheFirstFramesWithEveryKey()
    {
        using var world = GameWorld.Boot();
        var remote = world.Session.RemoteSettings;
        world.FramesUntil(() => remote.updateFinish != 0, limit: 60);

        var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentServers.ShippedFolder, "remote-settings.json"))).RootElement;
        Assert.Equal(21, shipped.EnumerateObject().Count());
        Assert.Equal(shipped.GetProperty("AndroidReviewToMap").GetInt32(), remote._AndroidReviewToMap);
        Assert.Equal(shipped.GetProperty("SystemTapJoyCPEPercent").GetSingle(), remote._SystemTapJoyCPEPercent);
        Assert.Contains("remote settings: 21 keys fetched", world.Log);
    }

    [Fact]
    public void KeysTheDocumentLacksOrHoldsAsTextTakeTheirDefaultsAndNoGameSettingChanges()
    {
        using var server = Serve("""{"iOSTrapCenterCount": 9, "AndroidTrapTime": 2.5, "AndroidOsusume": "3", "Unknown": true}""");
        using var world = Boot(server);
        world.ToTitle();
        var (remote, data) = (world.Session.RemoteSettings, world.Session.DataTable);
        Assert.Equal(UPDATE_FINISHED, remote.updateFinish);
        var before = (data.TRAP_CENTER_COUNT, data.TRAP_TIME, data.OSUSUME, data.TAPJOY_CPE_PERCENT, data.REVIEW_TO_MAP);

        remote.HandleRemoteUpdate();

        Assert.Equal((9, 2.5f, 1), (remote._iOSTrapCenterCount, remote._AndroidTrapTime, remote._AndroidOsusume));
        Assert.Equal((1, 2, 0.5f, 10, 1, 1, 1, 0.01f, 1.0f), (remote._iOSTrapCenterCountRand, remote._iOSTrapRefleshCount, remote._iOSTrapTime, remote._iOSInterstitialCount, remote._iOSReviewToMap, remote._iOSReviewToMapCount, remote._iOSOsusume, remote._iOSHintOpenTime, remote._iOSMapChangeToOpenHintTime));
        Assert.Equal((5, 1, 2, 10, 0, 1, 0.01f, 1.0f, 50.0f), (remote._AndroidTrapCenterCount, remote._AndroidTrapCenterCountRand, remote._AndroidTrapRefleshCount, remote._AndroidInterstitialCount, remote._AndroidReviewToMap, remote._AndroidReviewToMapCount, remote._AndroidHintOpenTime, remote._AndroidMapChangeToOpenHintTime, remote._SystemTapJoyCPEPercent));
        Assert.Equal(before, (data.TRAP_CENTER_COUNT, data.TRAP_TIME, data.OSUSUME, data.TAPJOY_CPE_PERCENT, data.REVIEW_TO_MAP));
    }

    [Theory]
    [InlineData(null, "remote settings: none at ")]
    [InlineData("[1, 2]", "remote settings: http")]
    public void AnAbsentOrUnreadableDocumentIsNoUpdateAndOneLogLine(string? document, string line)
    {
        using var server = Serve(document);
        using var world = Boot(server);
        world.ToTitle();

        var remote = world.Session.RemoteSettings;
        Assert.Equal((0, 0, 0f), (remote.updateFinish, remote._iOSTrapCenterCount, remote._SystemTapJoyCPEPercent));
        var logged = Assert.Single(world.Log, l => l.StartsWith("remote settings:", StringComparison.Ordinal));
        Assert.StartsWith(line, logged);
        Assert.EndsWith("no update", logged);
    }
}
