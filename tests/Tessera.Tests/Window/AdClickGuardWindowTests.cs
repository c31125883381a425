using System.Numerics;
using System.Text.Json;
using Tessera.Platform.Web;
using Tessera.Tests.Support;

namespace Tessera.Tests.Window;

/// <summary>
/// The guard against clicks meant for something else, in the window with
/// real X input: the Menu opens and a click aimed at its Settings button is
/// pressed while the centre ad comes up over it and let go in the ad's first
/// moments, then made again at once, on the ad; its page does not open and
/// nothing else happens. A deliberate click on the ad's close later closes it. The run's terminal
/// meanwhile carries only its state lines: the log stays in tessera.log.
/// </summary>
public sealed class AdClickGuardWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    XTool X => display.X;

    /// <summary>Into play, the hint's centre ad and the hint closed (every ad moment is a centre moment here), then a state line every half second.</summary>
    static readonly string[] Script =
    [
        "wait 4.5", "tap ContinueButton", "wait 3.5", "tap AdCloseButton", "wait 0.3", "key escape down", "frames 2", "key escape up", "wait 0.5",
        .. Enumerable.Repeat(new[] { "state", "wait 0.5" }, 120).SelectMany(l => l),
    ];

    [Fact]
    public void AClickPressedAsTheCentreAdAppearsDoesNothingAndALaterClickOnItsCloseClosesIt()
    {
        var reason = display.DesktopSkipReason;
        if (reason != null) Assert.Skip(reason);
        var folder = Path.Combine(Path.GetTempPath(), "tessera-adguard-" + Guid.NewGuid().ToString("N"));
        try
        {
            Services.AdWorld.CopyFolder(ContentServers.ShippedFolder, folder);
            var document = Path.Combine(folder, "Quorvel", "php", "dataJson.txt");
            File.WriteAllText(document, File.ReadAllText(document).Replace("\"android_trap_center_count\": \"5\"", "\"android_trap_center_count\": \"1\"", StringComparison.Ordinal));
            using var server = StaticFileServer.Start(folder);
            using var run = TesseraRun.Start(Script, environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" },
                options: ["--content-url", server.Address.ToString().TrimEnd('/')], display: display, window: (540, 960));

            run.WaitForLine(l => l.StartsWith('{'));
            var ready = run.States[^1];
            Assert.False(ready.GetProperty("AdPacing.centreAdOpen").GetBoolean());
            Assert.False(ready.GetProperty("StagePlay.Hint.open").GetBoolean());
            var window = X.WindowOf(run);
            var (menu, settings, close) = (OnWindow(new Vector2(2.2f, 4.45f)), OnWindow(new Vector2(0, 1.2f)), OnWindow(new Vector2(0, -1.9f)));
            var events = Path.Combine(run.DataFolder, "events.jsonl");
            var centreShows = CentreShows(events);

            X.Activate(window);
            Move(window, menu);
            // The Menu saves as it opens; a click the window was not ready for yet is made again.
            int Saves() => run.Log.Count(l => l == "=== SAVE DATA ===");
            var saves = Saves();
            for (var attempt = 0; Saves() == saves; attempt++)
            {
                Assert.True(attempt < 10, "the Menu never opened");
                X.QuickClick();
                var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(300);
                while (Saves() == saves && DateTime.UtcNow < until) Thread.Sleep(10);
            }
            // The player goes for Settings and presses it just as the ad comes up over it, letting go in its first moments.
            Move(window, settings);
            X.Run("xdotool", "mousedown", "1");
            WaitUntil(() => CentreShows(events) > centreShows, "the centre ad to appear");
            X.Run("xdotool", "mouseup", "1");
            // And clicks again at once, now on the ad itself.
            X.QuickClick();

            var shownAt = run.States.Count;
            run.WaitForLine(_ => run.States.Count >= shownAt + 3);
            var after = run.States[^1];
            Assert.True(after.GetProperty("AdPacing.centreAdOpen").GetBoolean());
            Assert.False(after.GetProperty("MainController.settingsOpen").GetBoolean());
            Assert.True(after.GetProperty("StagePlay.Menu.open").GetBoolean());
            Assert.DoesNotContain(File.ReadAllLines(events), l => l.Contains("\"what\":\"click\"", StringComparison.Ordinal) || l.Contains("\"service\":\"browser\"", StringComparison.Ordinal));
            Assert.Contains(run.Log, l => l.StartsWith("ad: a press on ads-primary-rectangle-centre in its first 0.6 s on screen is not taken", StringComparison.Ordinal));

            // Well after its first moments, a deliberate click on its close.
            Move(window, close);
            X.QuickClick();
            run.WaitForLine(l => l.StartsWith('{') && JsonDocument.Parse(l).RootElement.GetProperty("AdPacing.centreAdOpen").GetBoolean() == false
                && JsonDocument.Parse(l).RootElement.GetProperty("StagePlay.Menu.open").GetBoolean());
            Assert.DoesNotContain(File.ReadAllLines(events), l => l.Contains("\"service\":\"browser\"", StringComparison.Ordinal));

            // Standard output holds the state lines alone; the debug lines are in the log file.
            Assert.All(run.Output, l => Assert.StartsWith("{", l));
            Assert.Contains(run.Log, l => l.StartsWith("setGame stage is : ", StringComparison.Ordinal));
            Assert.Contains(run.Log, l => l.StartsWith("c.m:", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A point of the interface (ten units high, centred) at the 540 x 960 window, in window pixels from its top-left corner.</summary>
    static Vector2 OnWindow(Vector2 world) => new(270 + world.X * 96, 480 - world.Y * 96);

    void Move(string window, Vector2 at) => X.Run("xdotool", "mousemove", "--window", window, $"{at.X:0}", $"{at.Y:0}");

    static int CentreShows(string events) =>
        !File.Exists(events) ? 0 : ReadShared(events).Count(l => l.Contains("\"what\":\"show\"", StringComparison.Ordinal) && l.Contains("\"placement\":\"centre\"", StringComparison.Ordinal));

    static string[] ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Split('\n');
    }

    static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(10);
        }
    }
}
