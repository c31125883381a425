/*
 * Boots a whole game world against a content server whose number values have been spoiled, and
 * checks what the game makes of them. A test alters the shipped data table or supplies its own
 * remote settings, Serve writes both into a temporary root and starts the server, and Boot passes
 * that server's address to the game as a setting. The server must therefore be running before the
 * world is booted, and the using order closes the world first. Refusals are awaited frame by frame
 * until the boot fails; accepted documents are driven to the title, after which the typed values
 * and the log are read.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Data;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Data;

/// <summary>
/// Numbers from outside the game, read by one rule: whole numbers whole and
/// in range, decimals finite and in range. A bad number in the data table
/// fails the download naming the key; one in the remote settings or the ad
/// tickets is ignored with one log line. Each case is booted for real.
/// </summary>
public sealed class OutsideNumberTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases write their
    /// server files through the same StoreFolder object.
    /// </summary>
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Parsed from disk on each call, so a test may change the tree it gets without touching
    /// another test's document.
    /// </summary>
    static JsonObject ShippedDocument() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt")))!.AsObject();

    /// <summary>A server holding the shipped files but the data table and remote settings given.</summary>
    StaticFileServer Serve(JsonObject document, string? remoteSettings = null)
    {
        // The layout has to mirror the shipped folder: the table lies under Quorvel/php, the
        // remote settings directly in the root.
        var root = Directory.CreateDirectory(folder.File("server")).FullName;
        var php = Directory.CreateDirectory(Path.Combine(root, "Quorvel", "php")).FullName;
        File.WriteAllText(Path.Combine(php, "dataJson.txt"), document.ToJsonString(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        // Remote settings are taken as raw text rather than as a JsonObject, which could not hold
        // the duplicate key one test needs.
        File.WriteAllText(Path.Combine(root, "remote-settings.json"),
            remoteSettings ?? File.ReadAllText(Path.Combine(ContentServers.ShippedFolder, "remote-settings.json")));
        return StaticFileServer.Start(root);
    }

    /// <summary>
    /// A Uri for a bare host prints with a trailing slash, which is trimmed before the address
    /// becomes the setting.
    /// </summary>
    static GameWorld Boot(StaticFileServer server) =>
        GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Address.ToString().TrimEnd('/') });

    /// <summary>
    /// Each row gives table, key, bad value and the text the failure must contain; an empty table
    /// name means a key at the top level. Some expected texts stop before the allowed range because
    /// a neighbouring row already pins it. The values sit just past a limit where there is one: 8
    /// where 7 is the highest stage, 2147483648 one above int.MaxValue, 100.5 where 100 is the
    /// most. For the 400 nines only the first four are compared, so the rest of that message is
    /// unchecked.
    /// </summary>
    public static TheoryData<string, string, string, string> RefusedInTheDataTable => new()
    {
        // Warp cells of a used row (row 0 leads from stage 0 to stage 1).
        { "Warps", "OUT_MAP", "abc", "\"OUT_MAP\" of Warps row 0 is \"abc\", not a whole number from 0 to 7" },
        { "Warps", "OUT_MAP", "", "\"OUT_MAP\" of Warps row 0 is \"\", not a whole number from 0 to 7" },
        { "Warps", "OUT_MAP", "1e999", "\"OUT_MAP\" of Warps row 0 is \"1e999\"" },
        { "Warps", "OUT_MAP", "8", "\"OUT_MAP\" of Warps row 0 is \"8\"" },
        { "Warps", "OUT_INDEX", "abc", "\"OUT_INDEX\" of Warps row 0 is \"abc\", not a whole number from 0 to 4095" },
        { "Warps", "OUT_INDEX", "NaN", "\"OUT_INDEX\" of Warps row 0 is \"NaN\"" },
        { "Warps", "OUT_INDEX", "2147483648", "\"OUT_INDEX\" of Warps row 0 is \"2147483648\"" },
        { "Warps", "OUT_INDEX", "-1", "\"OUT_INDEX\" of Warps row 0 is \"-1\"" },
        { "Warps", "IN_MAP", "abc", "\"IN_MAP\" of Warps row 0 is \"abc\"" },
        { "Warps", "IN_MAP", "1e999", "\"IN_MAP\" of Warps row 0 is \"1e999\"" },
        { "Warps", "IN_INDEX", "abc", "\"IN_INDEX\" of Warps row 0 is \"abc\"" },
        { "Warps", "IN_INDEX", "99999999999", "\"IN_INDEX\" of Warps row 0 is \"99999999999\"" },
        { "Warps", "INDEX", "one", "\"INDEX\" of Warps row 0 is \"one\", not a whole number" },
        { "Hints", "INDEX", "1.5", "\"INDEX\" of Hints row 0 is \"1.5\", not a whole number" },
        // Settings.
        { "", "android_trap_center_count_rand", "2147483647", "\"android_trap_center_count_rand\" is \"2147483647\", not a whole number of at most 2147483646" },
        { "", "android_trap_center_count", "-2147483648", "\"android_trap_center_count\" is \"-2147483648\", not a whole number of at least -2147483647" },
        { "", "android_interstitial_count", "1e3", "\"android_interstitial_count\" is \"1e3\"" },
        { "", "android_tarp_time", "NaN", "\"android_tarp_time\" is \"NaN\", not a decimal number from 0 to 86400" },
        { "", "android_tarp_time", "-1", "\"android_tarp_time\" is \"-1\"" },
        { "", "android_hint_open_time", "Infinity", "\"android_hint_open_time\" is \"Infinity\"" },
        { "", "android_hint_open_time", "-0", "\"android_hint_open_time\" is \"-0\"" },
        { "", "android_map_change_to_open_hint_time", new string('9', 400), "\"android_map_change_to_open_hint_time\" is \"9999" },
        { "", "android_map_change_to_open_hint_time", "1e999", "\"android_map_change_to_open_hint_time\" is \"1e999\"" },
        { "", "system_tapjoy_cpe_percent", "∞", "\"system_tapjoy_cpe_percent\" is \"∞\", not a decimal number from 0 to 100" },
        { "", "system_tapjoy_cpe_percent", "100.5", "\"system_tapjoy_cpe_percent\" is \"100.5\"" },
    };

    /// <summary>
    /// The reason has to turn up twice, in the download's failure reason and in exactly one "www
    /// error: " log line, so a refusal that is logged again or reported without its key fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedInTheDataTable))]
    public void ABadNumberInTheDataTableFailsTheDownloadNamingTheKey(string table, string key, string value, string reason)
    {
        var doc = ShippedDocument();
        // The value goes in as a JSON string even when it looks like a number, so it is the game's
        // own text parsing that is tested. In a table, "element0" is the row that the messages
        // call row 0.
        if (table.Length == 0) doc[key] = value;
        else doc[table]!["element0"]![key] = value;
        using var server = Serve(doc);
        using var world = Boot(server);

        world.FramesUntil(() => world.Session.Boot.Failed, limit: 600);

        Assert.Contains(reason, world.Session.Download.FailureReason);
        Assert.Single(world.Log, l => l.StartsWith("www error: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// "abc" in OUT_MAP fails the download in row 0, yet in a free row it must pass, because the
    /// cells beside an empty entry stage are not held to the rule.
    /// </summary>
    [Theory]
    [InlineData("OUT_MAP", "abc")]
    [InlineData("OUT_INDEX", "")]
    public void AFreeRowMayCarryAnythingBesideItsEmptyEntryStage(string key, string value)
    {
        var doc = ShippedDocument();
        // Only the one cell is changed, so the test depends on the shipped table leaving the entry
        // stage of row 9 empty.
        doc["Warps"]!["element9"]![key] = value;
        using var server = Serve(doc);
        using var world = Boot(server);

        // Getting to the title is half the proof, since a refused table would have failed the
        // boot.
        world.ToTitle();

        // A free row reports -1 as its entry stage.
        Assert.Equal(-1, world.Session.DataTable.WarpEntryStage(9));
    }

    [Fact]
    public void DecimalsOfEveryWrittenFormAndTheRangesEndsAreTaken()
    {
        // The first two values test the notation: surrounding spaces with no leading digit (" .5 "
        // gives 0.5) and no digit after the point ("2." gives 2). 86400 and 100 are upper ends and
        // must be accepted themselves.
        var doc = ShippedDocument();
        (doc["android_tarp_time"], doc["android_hint_open_time"], doc["android_map_change_to_open_hint_time"], doc["system_tapjoy_cpe_percent"]) =
            (" .5 ", "2.", "86400", "100");
        // The highest value allowed, one below int.MaxValue, so one more can still be added within
        // an int.
        doc["android_trap_center_count_rand"] = "2147483646";
        using var server = Serve(doc);
        using var world = Boot(server);

        world.ToTitle();

        var data = world.Session.DataTable;
        // The first four properties follow the order in which the keys were set above:
        // android_tarp_time is read as CentreAdDelay, android_hint_open_time as
        // HintCooldownSeconds, and so on.
        Assert.Equal((0.5f, 2f, 86400f, 100f, 2147483646),
            (data.CentreAdDelay, data.HintCooldownSeconds, data.HintDelaySeconds, data.EngagementPercent, data.CentreAdCycleStartMax));
        // The boot screen drew the largest random start of the cycle without overflowing.
        Assert.InRange(world.Ads.MomentCount, 0, 2147483646);
    }

    [Fact]
    public void BadRemoteSettingsAreIgnoredOneLineEachAndADuplicateKeepsTheFirst()
    {
        using var server = Serve(ShippedDocument(), """
            {"iOSTrapCenterCount": 9, "iOSTrapCenterCount": 11,
             "iOSTrapCenterCountRand": 2147483647, "iOSInterstitialCount": 1.5, "iOSOsusume": "3",
             "AndroidTrapTime": -1, "AndroidHintOpenTime": 1e999, "SystemTapJoyCPEPercent": 400,
             "AndroidOsusume": 0, "\ud800": 1}
            """);
        using var world = Boot(server);

        world.ToTitle();

        var remote = world.Session.RemoteSettings;
        Assert.True(remote.UpdateRead);
        // 9 is the first of the two duplicates; 1, 10 and 1 are defaults standing in for refused
        // values.
        Assert.Equal((9, 1, 10, 1), (remote.IosCentreAdEvery, remote.IosCentreAdCycleStartMax, remote.IosInterstitialEvery, remote.IosRecommendedGamesShown));
        // The closing 0 is the document's own AndroidOsusume: zero is a valid whole number, so it
        // is kept and gets no log line.
        Assert.Equal((0.5f, 0.01f, 50f, 0), (remote.AndroidCentreAdDelay, remote.AndroidHintCooldownSeconds, remote.EngagementPercent, remote.AndroidRecommendedGamesShown));
        var lines = world.Log.Where(l => l.StartsWith("remote settings: ", StringComparison.Ordinal)).ToList();
        // The order is compared too: what is wrong with keys comes before the count of keys
        // fetched, what is wrong with values after it.
        Assert.Equal(
        [
            "remote settings: \"iOSTrapCenterCount\" appears more than once; the later one is ignored",
            "remote settings: a key that is not valid text (half a surrogate pair) is ignored",
            "remote settings: 8 keys fetched",
            "remote settings: \"iOSTrapCenterCountRand\" is 2147483647, not a whole number of at most 2147483646; it is ignored and 1 used",
            "remote settings: \"iOSInterstitialCount\" is 1.5, not a whole number of at least -2147483647; it is ignored and 10 used",
            "remote settings: \"iOSOsusume\" is \"3\", not a whole number; it is ignored and 1 used",
            "remote settings: \"AndroidTrapTime\" is -1, not a decimal number from 0 to 86400; it is ignored and 0.5 used",
            "remote settings: \"AndroidHintOpenTime\" is 1e999, not a decimal number from 0 to 86400; it is ignored and 0.01 used",
            "remote settings: \"SystemTapJoyCPEPercent\" is 400, not a decimal number from 0 to 100; it is ignored and 50 used",
        ], lines.Select(l => l[l.IndexOf("remote settings: ", StringComparison.Ordinal)..]));
    }

    [Fact]
    public void AdTicketsThatAreNotWholeNumbersCountForThePrimaryNetworkWithOneLineForTheSetting()
    {
        var doc = ShippedDocument();
        doc["android_rectangle_from_adgen"] = "1";
        // Entries are counted from 0, so the four that are not whole numbers are 1, 3, 5 and 9.
        doc["android_rectangle_percent"] = "1,x,1,1e9,1,NaN,1,1,1,99999999999";
        using var server = Serve(doc);
        using var world = Boot(server);
        world.ToTitle();
        var ads = world.Ads;

        // Forty moments against ten entries would expose a warning repeated at each use.
        for (var i = 0; i < 40; i++)
        {
            ads.OpenMoment();
            ads.CloseMoment();
        }

        var lines = world.Log.Where(l => l.Contains("of \"android_rectangle_percent\" is", StringComparison.Ordinal)).ToList();
        // One line for each bad entry, however many moments were opened.
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.EndsWith("ad: entry 9 of \"android_rectangle_percent\" is \"99999999999\", not a whole number; it is ignored (the primary network's ticket)", StringComparison.Ordinal));
    }
}
