/*
 * Runs the boot screen's data table download end to end: a test edits a copy of the shipped
 * document, serves it on loopback, boots a world pointed at that server and steps frames until the
 * title or the error popup. It then reads the session's DataTable, the download's state and the
 * log. Servers and worlds belong to the test that makes them, and the temporary folder to the test
 * class. Two tests go through Launcher.Run instead, to check the exit status and what is printed,
 * and the last checks the time stamp put on the address.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessera.App;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Scripting;
using Tessera.Platform.Web;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;
using static Tessera.Data.GameData;

namespace Tessera.Tests.Data;

/// <summary>
/// The boot screen's download of the data table from a real HTTP server on
/// loopback: what a good document sets, and how each kind of failure ends on
/// the error popup, whose button ends the run.
/// </summary>
public sealed class DataTableDownloadTests : IDisposable
{
    readonly StoreFolder folder = new();

    /// <summary>
    /// Tests write files such as title.script straight into this folder, so it has to exist before
    /// they start.
    /// </summary>
    public DataTableDownloadTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Parsed afresh on each call, so a test can change its copy without touching another's.
    /// </summary>
    static JsonObject ShippedDocument() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt")))!.AsObject();

    /// <summary>Serves <paramref name="document"/> (or nothing, for null) as the data table from a fresh folder.</summary>
    StaticFileServer Serve(string? document)
    {
        // With a null document the root stays empty, and a request for the table is answered with
        // 404. The caller disposes the server.
        var root = Directory.CreateDirectory(folder.File("server")).FullName;
        if (document != null)
        {
            Directory.CreateDirectory(Path.Combine(root, "Quorvel", "php"));
            File.WriteAllText(Path.Combine(root, "Quorvel", "php", "dataJson.txt"), document);
        }
        return StaticFileServer.Start(root);
    }

    static string Write(JsonObject document)
    {
        var text = document.ToJsonString(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Assert.DoesNotContain('\\', text);
        return text;
    }

    /// <summary>
    /// The slash at the end of a server's address is trimmed because the document's path brings its
    /// own. When answers is false, frames run on without waiting for the server, which the timeout
    /// case needs.
    /// </summary>
    static GameWorld Boot(string contentUrl, double frameSeconds = 1.0 / 60, bool answers = true) =>
        GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = contentUrl.TrimEnd('/') }, frameSeconds: frameSeconds,
            awaitAnswers: _ => answers);

    static string Url(StaticFileServer server) => server.Address.ToString();

    [Fact]
    public void TheShippedDocumentSetsEveryTableAndSettingAndTheTitleFollowsAfterAboutTwoAndAHalfSeconds()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();

        // Two seconds of the boot screen, a frame or two of download, two frames of steps, half a second of fade.
        Assert.InRange(world.World.Clock.GameTime, 2.5, 2.7);
        // The status is back to Idle once the table is read, just as it is after a failure, so it
        // does not tell the two apart.
        Assert.Equal(DownloadStatus.Idle, world.Session.Download.Status);
        var request = Assert.Single(world.Log, l => l.StartsWith("www request: ", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^www request: http://127\.0\.0\.1:\d+/Quorvel/php/dataJson\.txt\?t=\d{14}$"), request);

        var data = world.Session.DataTable;
        // Row 0 leads from stage 0, cell 2620, to stage 1, cell 3274.
        Assert.Equal([0, 0, 2620, 1, 3274], [data.WarpEntryStage(0), data.WarpRowIndex(0) - 0, data.WarpEntryCell(0), data.WarpExitStage(0), data.WarpExitCell(0)]);
        // The warp ring through the eight stages and stage 7's shortcut fill rows 0 to 8.
        Assert.All(Enumerable.Range(1, 8), r => Assert.NotEqual(-1, data.WarpEntryStage(r)));
        // Range takes a start and a count: 9 and 119 give rows 9 to 127, the unused ones, whose
        // entry stage reads -1.
        Assert.All(Enumerable.Range(9, 119), r => Assert.Equal(-1, data.WarpEntryStage(r)));
        Assert.All(Enumerable.Range(0, 16), r => Assert.False(string.IsNullOrWhiteSpace(data.HintText(r))));
        // The flat table has eight slots a row, and the last three stay empty: for row 1 these are
        // slots 13, 14 and 15.
        Assert.All(Enumerable.Range(0, WarpRowCount), r => Assert.Equal(["", "", ""], data.WarpTable[(r * 8 + 5)..(r * 8 + 8)]));
        Assert.StartsWith("https://", data.StoreUrl);
        Assert.Contains("<url>", data.ShareMessage);
        Assert.Matches("^[ -~]+$", data.ReminderAfterADay + data.ReminderAfterThreeDays + data.ReminderAfterAWeek);
        Assert.Equal(10, data.SecondaryRectangleTickets.Split(',').Length);
    }

    [Fact]
    public void EverySettingComesFromItsKeyAndTextsArriveWithoutTheirBackslashes()
    {
        var doc = ShippedDocument();
        // The values differ from the built-in ones where a default could hide an unread key, as
        // with 7 against 5 for the ad count. They also cover number forms that must parse: spaces
        // around the 7, a negative count and decimal fractions.
        var values = new (string Key, string Value)[]
        {
            ("ios_store_url", "https://a.example/1"), ("android_store_url", "https://a.example/2"),
            ("ios_review_url", "https://a.example/3"), ("android_review_url", "https://a.example/4"),
            ("local_push_short", "one"), ("local_push_midium", "two"), ("local_push_long", "three"),
            ("social_message", "share <url>"), ("android_trap_center_count", " 7 "), ("android_trap_center_count_rand", "0"),
            ("android_trap_reflesh_count", "-3"), ("android_tarp_time", "1.25"), ("android_interstitial_count", "4"),
            ("android_review_to_map", "2"), ("android_review_to_map_count", "6"), ("android_osusume", "0"),
            ("android_hint_open_time", "30"), ("android_map_change_to_open_hint_time", "2.5"),
            ("android_rectangle_from_adgen", "1"), ("android_rectangle_percent", "1,0,1,0,1,0,1,0,1,0"),
            ("system_tapjoy_cpe_percent", "75.5"), ("system_att_dialog", "1"),
        };
        foreach (var (key, value) in values) doc[key] = value;
        // An escaped line break loses its backslash and becomes the letter n; a raw one stays a line break.
        var text = Write(doc).Replace("\"HINT\": \"Walk", "\"HINT\": \"two\\nlines\\\\ and\nWalk").Replace("\"HINT\":\"Walk", "\"HINT\":\"two\\nlines\\\\ and\nWalk");
        // The line break and backslashes go in after Write, which would refuse them and could not
        // put a raw line break inside a JSON string. Two replacements cover a document with or
        // without a space after the colon; Write's compact output matches the second.
        using var server = Serve(text);
        using var world = Boot(Url(server));
        world.ToTitle();

        var data = world.Session.DataTable;
        Assert.Equal(
            ("https://a.example/1", "https://a.example/2", "https://a.example/3", "https://a.example/4", "one", "two", "three", "share <url>"),
            (data.OtherStoreUrl, data.StoreUrl, data.OtherReviewUrl, data.ReviewUrl, data.ReminderAfterADay, data.ReminderAfterThreeDays, data.ReminderAfterAWeek, data.ShareMessage));
        Assert.Equal((7, 0, -3, 1.25f, 4, 2, 6, 0), (data.CentreAdEvery, data.CentreAdCycleStartMax, data.RectangleRefreshEvery, data.CentreAdDelay, data.InterstitialEvery, data.ReviewBeforeMap, data.ReviewBeforeMapVisits, data.RecommendedGamesShown));
        Assert.Equal((30f, 2.5f, 1, "1,0,1,0,1,0,1,0,1,0", 75.5f, 1), (data.HintCooldownSeconds, data.HintDelaySeconds, data.SecondaryRectanglesOn, data.SecondaryRectangleTickets, data.EngagementPercent, data.TrackingPrompt));
        Assert.StartsWith("twonlines and\nWalk", data.HintText(0));
        Assert.Equal(0, world.Ads.MomentCount);
    }

    /// <summary>
    /// A test run's frames wait for a download to answer, so an answer that
    /// takes a second and a half of real time (as on a busy machine) reaches
    /// the title after the same frames as one that comes at once.
    /// </summary>
    [Fact]
    public void InATestRunAnAnswerSlowInRealTimeTakesTheSameFrames()
    {
        var document = File.ReadAllBytes(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt"));
        // Counts the frames from boot to a settled title, with the server holding back each answer
        // by the given real time.
        int FramesToTitle(TimeSpan delay)
        {
            // The handler calls back into the server that owns it, so the variable must exist
            // before the lambda. It is assigned by the time a request can arrive.
            ScriptedHttpServer server = null!;
            server = new ScriptedHttpServer(async (path, s, stop) =>
            {
                await Task.Delay(delay, stop);
                if (path.StartsWith(DataTableDownload.DocumentPath, StringComparison.Ordinal)) await server.Write(s, "200 OK", ["Content-Type: text/plain; charset=utf-8"], document);
                else await server.Write(s, "404 Not Found", []);
            });
            using (server)
            {
                using var world = Boot(server.Url);
                // During the fade the flow already names Title as the next screen, so the change
                // is over when Title is current and next is None.
                var frames = world.FramesUntil(() => world.Flow.Current == GameScreen.Title && world.Flow.Next == GameScreen.None, limit: 3000);
                // Shows that the title followed a table that was read, so two equal frame counts
                // cannot come from two failed downloads.
                Assert.Contains("www data table read", world.Log);
                return frames;
            }
        }

        Assert.Equal(FramesToTitle(TimeSpan.Zero), FramesToTitle(TimeSpan.FromSeconds(1.5)));
    }

    [Fact]
    public void TheRequestWaitsForTwoSecondsOfFrameTimeHoweverFastTheServer()
    {
        using var world = GameWorld.Boot();
        var frames = world.FramesUntil(() => world.Log.Any(l => l.StartsWith("www request", StringComparison.Ordinal)), limit: 400);

        Assert.InRange(world.World.Clock.GameTime, 2.0, 2.07);
        Assert.Equal(GameScreen.Boot, world.Flow.Current);
        // At 60 frames a second, two seconds are 120 frames, so the request comes after the 120th.
        Assert.True(frames > 120);
    }

    /// <summary>
    /// Each value selects how the test breaks the download: Refused and Timeout replace the web
    /// server, NotFound serves an empty folder, the next three replace the whole body, and the last
    /// four change one member of an otherwise good document.
    /// </summary>
    public enum Failure { NotFound, Refused, Timeout, EmptyBody, NotJson, RootNotObject, NumberInPlaceOfText, NullInPlaceOfText, WarpRowMissing, SettingNotANumber }

    /// <summary>A loopback port that takes connections and never answers.</summary>
    sealed class SilentServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port. The real number is known after Start, which is
        /// why the constructor starts the listener before Url can be read.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Keeps accepted connections referenced and open until Dispose, so the client sees silence
        /// and not a closed connection.
        /// </summary>
        readonly List<Socket> held = new();

        public SilentServer()
        {
            listener.Start();
            _ = Task.Run(async () =>
            {
                // The loop holds the lock while it blocks in AcceptSocket. Stopping the listener
                // makes that call throw a SocketException, which ends the loop and frees the lock.
                try { while (true) lock (held) held.Add(listener.AcceptSocket()); }
                catch (SocketException) { }
                await Task.CompletedTask;
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

        public void Dispose()
        {
            // Stop has to come before the lock: the accepting loop owns the lock while it waits,
            // so taking it first would block for good.
            listener.Stop();
            lock (held) foreach (var s in held) s.Dispose();
        }
    }

    /// <summary>
    /// Lets the system choose a port, then releases it, so a connection there is refused because
    /// nothing listens.
    /// </summary>
    static string ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>
    /// Each reason must show up in three places: the download's FailureReason, the "www error" log
    /// line and the popup's label. The popup then stays up until its button is tapped.
    /// </summary>
    [Theory]
    [InlineData(Failure.NotFound, "HTTP 404 Not Found")]
    [InlineData(Failure.Refused, "refused")]
    [InlineData(Failure.Timeout, "no complete answer within 20 seconds")]
    [InlineData(Failure.EmptyBody, "the body is empty")]
    [InlineData(Failure.NotJson, "not JSON")]
    [InlineData(Failure.RootNotObject, "not a JSON object but an array")]
    [InlineData(Failure.NumberInPlaceOfText, "\"IN_MAP\" of Warps row 0 is a number, not a string")]
    [InlineData(Failure.NullInPlaceOfText, "\"HINT\" of Hints row 3 is null, not a string")]
    [InlineData(Failure.WarpRowMissing, "\"Warps\" has no member \"element127\"")]
    [InlineData(Failure.SettingNotANumber, "\"android_tarp_time\" is \"0,5\", not a decimal number")]
    public void AFailedDownloadEndsOnTheErrorPopupWhoseButtonEndsTheRun(Failure failure, string reason)
    {
        var doc = ShippedDocument();
        // All 128 rows enter from stage 1, while an unread row gives -1, so the rows that arrived
        // before the failure can be counted. The 9 and 0 set below differ from the built-in 5 and
        // 1 for the same reason.
        for (var r = 0; r < 128; r++)
            doc["Warps"]![$"element{r}"] = new JsonObject { ["INDEX"] = $"{r}", ["IN_MAP"] = "1", ["IN_INDEX"] = $"{r}", ["OUT_MAP"] = "2", ["OUT_INDEX"] = $"{r + 1}" };
        doc["android_trap_center_count"] = "9";
        doc["android_osusume"] = "0";
        switch (failure)
        {
            case Failure.NumberInPlaceOfText: doc["Warps"]!["element0"]!["IN_MAP"] = 3; break;
            case Failure.NullInPlaceOfText: doc["Hints"]!["element3"]!["HINT"] = null; break;
            case Failure.WarpRowMissing: doc["Warps"]!.AsObject().Remove("element127"); break;
            case Failure.SettingNotANumber: doc["android_tarp_time"] = "0,5"; break;
        }
        var body = failure switch
        {
            Failure.NotFound or Failure.Refused or Failure.Timeout => null,
            Failure.EmptyBody => "",
            Failure.NotJson => "<html>maintenance</html>",
            Failure.RootNotObject => "[1, 2]",
            _ => Write(doc),
        };
        // Just one of the two servers exists in a run, or neither for Refused; a using declaration
        // accepts null and disposes nothing.
        using var silent = failure == Failure.Timeout ? new SilentServer() : null;
        using var server = failure is Failure.Refused or Failure.Timeout ? null : Serve(body);
        var url = failure switch { Failure.Refused => ClosedPort(), Failure.Timeout => silent!.Url, _ => Url(server!) };
        // Long frames make the twenty seconds of game time a couple of hundred frames, which wait for no answer.
        using var world = failure == Failure.Timeout ? Boot(url, frameSeconds: 0.1, answers: false) : Boot(url);

        world.FramesUntil(() => world.Session.Boot.Failed, limit: 2000);

        Assert.Equal(DownloadStatus.Idle, world.Session.Download.Status);
        Assert.Contains(reason, world.Session.Download.FailureReason);
        Assert.Contains(world.Log, l => l.StartsWith("www error: ", StringComparison.Ordinal) && l.Contains(reason));
        if (failure == Failure.Timeout)
        {
            Assert.Contains("www Timeout", world.Log);
            // Two seconds of boot screen plus the twenty-second limit make 22 seconds, or about
            // 220 frames of 0.1 s.
            Assert.InRange(world.World.Clock.GameTime, 22.0, 22.5);
        }
        // Cells and settings before the failing member keep what they got; the rest keep their earlier values.
        var (warpRows, hintRows) = failure switch
        {
            Failure.WarpRowMissing => (127, 0),
            Failure.NullInPlaceOfText => (128, 3),
            Failure.SettingNotANumber => (128, 16),
            _ => (0, 0),
        };
        var data = world.Session.DataTable;
        Assert.All(Enumerable.Range(0, 128), r => Assert.Equal(r < warpRows ? 1 : -1, data.WarpEntryStage(r)));
        Assert.All(Enumerable.Range(0, 16), r => Assert.Equal(r < hintRows, data.HintText(r).Length > 0));
        // The ad count is read before the faulty android_tarp_time and keeps its 9. The delay
        // itself and android_osusume, read later, stay at the built-in 0.5 and 1.
        Assert.Equal(failure == Failure.SettingNotANumber ? 9 : 5, data.CentreAdEvery);
        Assert.Equal((0.5f, 1), (data.CentreAdDelay, data.RecommendedGamesShown));
        Assert.True(world.Session.Boot.ScreenRoot!.Require("popupError/anim/base").ActiveSelf);
        Assert.Contains(reason, world.Session.Boot.ScreenRoot.Require("popupError/anim/base/reason").RequireComponent<Platform.Render.TextLabel>().Text);

        world.Run("wait 1");
        Assert.True(world.Session.Boot.Failed);
        Assert.Equal(RunEnd.GameQuit, world.Run("tap CloseButton"));
    }

    [Fact]
    public void AWorldStartsFromTheBuiltInSettingsAndEmptyTablesWhateverTheWorldBeforeItDownloaded()
    {
        var doc = ShippedDocument();
        doc["android_trap_center_count"] = "7";
        doc["android_osusume"] = "0";
        // The first world and its server are disposed at the end of this block, before the second
        // world boots. The 7 and 0 prove that its download did change the settings.
        using (var server = Serve(Write(doc)))
        using (var first = Boot(Url(server)))
        {
            first.ToTitle();
            Assert.Equal((7, 0), (first.Session.DataTable.CentreAdEvery, first.Session.DataTable.RecommendedGamesShown));
        }

        // The next world finds no server: nothing of the first world's download is left in it.
        var address = ClosedPort();
        using var world = Boot(address);
        world.FramesUntil(() => world.Session.Boot.Failed, limit: 600);

        var data = world.Session.DataTable;
        // These are the built-in values. A 7 or a 0 here would mean that table state is shared
        // between worlds.
        Assert.Equal((5, 0.5f, 1, "https://tessera-game.example.com/store"), (data.CentreAdEvery, data.CentreAdDelay, data.RecommendedGamesShown, data.StoreUrl));
        Assert.All(Enumerable.Range(0, WarpRowCount), r => Assert.Equal(-1, data.WarpEntryStage(r)));
        Assert.All(Enumerable.Range(0, HintRowCount), r => Assert.Equal("", data.HintText(r)));
        Assert.StartsWith(address, world.Session.Download.Address);
    }

    [Fact]
    public void AHeadlessRunThatEndsOnTheErrorPopupExitsNonZeroWithOneLineNamingTheAddressAndTheFault()
    {
        using var server = Serve(null);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Launcher.Run(["--headless", "--data-dir", folder.File("data"), "--content-url", Url(server), "--max-frames", "300"], stdout, stderr);

        Assert.Equal(1, code);
        // Single also fails on a second line, so nothing else may be written to the error output.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Doubled braces in the interpolated string give the regex \d{14}. The carriage return is
        // trimmed because splitting on \n leaves one behind where lines end in \r\n.
        Assert.Matches(new Regex($@"^tessera: the data table could not be downloaded from {Regex.Escape(Url(server).TrimEnd('/'))}/Quorvel/php/dataJson\.txt\?t=\d{{14}}: HTTP 404 Not Found$"), line.TrimEnd('\r'));
    }

    [Fact]
    public void ARunWithNoContentAddressDownloadsItsOwnContentInsideTheProcessAndReachesTheTitleInTwoAndAHalfSeconds()
    {
        var script = folder.File("title.script");
        // Prints the state twice, at 2.5 s and 2.6 s, to catch the run on both sides of the end of
        // the fade.
        File.WriteAllText(script, "wait 2.5\nstate\nwait 0.1\nstate\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Launcher.Run(["--headless", "--data-dir", folder.File("data"), "--script", script], stdout, stderr);

        Assert.Equal((0, ""), (code, stderr.ToString()));
        var log = File.ReadAllText(folder.File(Path.Combine("data", "tessera.log")));
        Assert.Matches(new Regex(@"www request: http://content-[0-9a-f]{32}\.localhost/Quorvel/php/dataJson\.txt\?t=\d{14}"), log);
        Assert.Contains("www data table read", log);
        // Only lines opening with a brace are state objects; other output is passed over.
        var states = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        int State(JsonElement s) => s.GetProperty("ScreenFlow.currentScreen").GetInt32();
        int Change(JsonElement s) => s.GetProperty("ScreenFlow.nextScreen").GetInt32();
        // Still fading at 2.5 s, on the title at 2.6 s.
        Assert.Equal([((int)GameScreen.Boot, (int)GameScreen.Title), ((int)GameScreen.Title, 0)], states.Select(s => (State(s), Change(s))));
    }

    /// <summary>
    /// The stamp starts a query with ? or, where the address already has one, joins it with &amp;.
    /// </summary>
    [Theory]
    [InlineData("https://host/doc", "https://host/doc?t=20260102030405")]
    [InlineData("https://host/doc?a=1", "https://host/doc?a=1&t=20260102030405")]
    public void TheTimeStampIsTheLocalDateAndTimeInFourteenDigits(string address, string stamped)
    {
        Assert.Equal(stamped, CacheBustingAddress.WithTimeStamp(address, new DateTime(2026, 1, 2, 3, 4, 5, 600)));
        // Fractions of a second are dropped: 0 and 999 milliseconds give the same address, while
        // the next full second gives a new one.
        Assert.Equal(CacheBustingAddress.WithTimeStamp(address, new DateTime(2026, 1, 2, 3, 4, 5, 0)), CacheBustingAddress.WithTimeStamp(address, new DateTime(2026, 1, 2, 3, 4, 5, 999)));
        Assert.NotEqual(CacheBustingAddress.WithTimeStamp(address, new DateTime(2026, 1, 2, 3, 4, 5)), CacheBustingAddress.WithTimeStamp(address, new DateTime(2026, 1, 2, 3, 4, 6)));
    }
}
