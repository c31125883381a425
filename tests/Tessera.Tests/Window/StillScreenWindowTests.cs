using System.Diagnostics;
using Tessera.Platform.Images;

namespace Tessera.Tests.Window;

/// <summary>
/// A screen that stands still is neither drawn nor presented again, so what
/// the window shows must come back whenever the window loses it: once
/// another window has lain over it, and after a change of size. Compared
/// with the game's own screenshot, pixel for pixel, as the desktop shows it.
/// </summary>
public sealed class StillScreenWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    /// <summary>Only a hang takes this long: the waits end as soon as the window shows what they wait for.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    XTool X => display.X;

    [Fact]
    public void AStillScreenShowsItsPictureAgainOnceUncoveredAndAfterAResize()
    {
        var reason = display.DesktopSkipReason ?? (WindowDisplay.OnPath("xwd") == null ? "xwd is missing; ./test.sh installs it where it can" : null);
        if (reason != null) Assert.Skip(reason);
        using var run = TesseraRun.Start(["wait 4", "screenshot title.png", "state", "frames 1000000"],
            environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, display: display);
        run.WaitForLine(l => l.StartsWith('{'));
        var window = X.WindowOf(run);
        var title = PngCodec.Load(Path.Combine(run.Folder, "title.png"));
        AssertShows(window, title, "the still title");

        // Another window over it, then closed: the part it covered is the X server's to fill until the game presents again.
        var (x, y, width, height) = X.Geometry(window);
        using (var cover = Process.Start(new ProcessStartInfo("xmessage", ["-geometry", $"{width / 2}x{height / 2}+{x}+{y}", "over the game"])
        { UseShellExecute = false, Environment = { ["DISPLAY"] = display.Display } })!)
        {
            Assert.True(Until(() => WindowGrab.DifferingPixels(WindowGrab.Of(X, window), title) > width * height / 8), "the other window never covered the game's");
            cover.Kill();
            cover.WaitForExit();
        }
        AssertShows(window, title, "the title once uncovered");

        // Another size (smaller: the first one may fill the display's width) and back: each is drawn at once, and the first size shows the same picture again.
        X.Run("xdotool", "windowsize", window, $"{width - 60}", $"{height - 60}");
        Assert.True(Until(() => WindowGrab.Of(X, window) is { } grab && grab.Width == width - 60 && WindowGrab.DifferingPixels(grab, BlackOf(grab)) > grab.Width * grab.Height / 2),
            "the resized window was not drawn at its new size");
        X.Run("xdotool", "windowsize", window, $"{width}", $"{height}");
        AssertShows(window, title, "the title after a resize and back");
    }

    void AssertShows(string window, Picture expected, string what)
    {
        var differing = -1;
        Until(() => (differing = WindowGrab.DifferingPixels(WindowGrab.Of(X, window), expected)) == 0);
        Assert.True(differing == 0, $"{what}: {differing} pixels differ from the screenshot");
    }

    static Picture BlackOf(Picture like) => new(like.Width, like.Height);

    /// <summary>Waits for the window to come to the condition: the window manager and the game each take a frame or a few.</summary>
    static bool Until(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(100);
        }
        return true;
    }
}
