using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Hit;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Window;

/// <summary>
/// The game's window on a desktop with a window manager, driven by real X
/// input (xdotool) as a player drives it: clicks and key taps so quick that
/// press and release fall between two frames, minimising and restoring,
/// signals, full screen, and the place and size remembered between runs.
/// </summary>
public sealed class DesktopWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    XTool X => display.X;

    /// <summary>Stage 0, the hint popup closed, then a short walk to the right; a state line once it stands.</summary>
    static readonly string[] WalkScript =
        ["wait 6", "key escape down", "frames 2", "key escape up", "wait 0.3", "key right down", "wait 0.5", "key right up", "wait 0.3", "state", "frames 1000000"];

    void RequireDesktop()
    {
        var reason = display.DesktopSkipReason;
        if (reason != null) Assert.Skip(reason);
    }

    [Fact]
    public void EveryQuickClickAndEveryQuickKeyTapTakesEffect()
    {
        RequireDesktop();
        // The title and then the map stand for half a minute each: the clicks and taps, with the finding of the
        // window and of the button's place, must fall inside them on a busy machine too.
        using var run = TesseraRun.Start(
        [
            "wait 4", "state", "wait 30",
            "tap ContinueButton", "wait 3", "key escape down", "frames 2", "key escape up", "wait 0.5",
            "tap MenuButton", "wait 1", "tap MapButton", "wait 2", "state", "wait 30", "state", "frames 1000000",
        ], environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, display: display);
        run.WaitForLine(l => l.StartsWith('{'));
        var window = X.WindowOf(run);
        var (_, _, width, height) = X.Geometry(window);
        AssertDefaultSize(width, height);

        // Each click on the sound switch turns the sound over and saves the record.
        var sound = ButtonOnWindow("SoundOnButton", width, height);
        X.Activate(window);
        X.Run("xdotool", "mousemove", "--window", window, $"{sound.X:0}", $"{sound.Y:0}");
        int Saves() => run.Log.Count(l => l.EndsWith("=== SAVE DATA ===", StringComparison.Ordinal));
        var before = Saves();
        for (var i = 0; i < 20; i++)
        {
            X.QuickClick();
            Thread.Sleep(120);
        }
        WaitUntil(() => Saves() - before >= 20);
        Assert.Equal(20, Saves() - before);

        // On the map, each Right tap turns one page: 20 taps over 8 pages end on page 5 (select 4).
        run.WaitForLine(l => l.StartsWith('{') && l.Contains($"\"ScreenFlow.currentScreen\":{(int)GameScreen.Map}", StringComparison.Ordinal));
        Assert.Equal(0, run.States[^1].GetProperty("MapScreen.ShownStage").GetInt32());
        X.Activate(window);
        for (var i = 0; i < 20; i++)
        {
            X.QuickTap("Right");
            Thread.Sleep(120);
        }
        WaitUntilStates(run, 3);
        Assert.Equal(4, run.States[^1].GetProperty("MapScreen.ShownStage").GetInt32());
    }

    /// <summary>
    /// Where the window library's own functions cannot be reached, the window
    /// still opens at its default place and plays from input read once a
    /// frame: clicks and key presses that are held across a frame take
    /// effect, F11 fills the screen and comes back, and the log says once why
    /// quick ones may be missed.
    /// </summary>
    [Fact]
    public void WithoutTheWindowLibrarysOwnEventsTheGamePlaysFromPolledInput()
    {
        RequireDesktop();
        // A state line every frame while the test presses and lets go, so it sees each frame that reads the input.
        using var run = TesseraRun.Start(
        [
            "wait 4", "state", .. TesseraRun.EveryFrame(900),
            "tap ContinueButton", "wait 3", "key escape down", "frames 2", "key escape up", "wait 0.5",
            "tap MenuButton", "wait 1", "tap MapButton", "wait 2", .. TesseraRun.EveryFrame(20000),
        ], environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1", ["TESSERA_POLLED_INPUT"] = "1" }, display: display);
        run.WaitForLine(l => l.StartsWith('{'));
        Assert.Single(run.Log, l => l.Contains("a quick click or key tap between two frames may be missed", StringComparison.Ordinal));
        var window = X.WindowOf(run);
        var windowed = X.Geometry(window);
        AssertDefaultSize(windowed.Width, windowed.Height);
        Assert.InRange(windowed.X - (1280 - windowed.Width) / 2, -2, 2);

        var sound = ButtonOnWindow("SoundOnButton", windowed.Width, windowed.Height);
        X.Activate(window);
        X.Run("xdotool", "mousemove", "--window", window, $"{sound.X:0}", $"{sound.Y:0}");
        int Saves() => run.Log.Count(l => l.EndsWith("=== SAVE DATA ===", StringComparison.Ordinal));
        var before = Saves();
        for (var i = 0; i < 3; i++) HeldAcrossFrames(run, ["mousedown", "1"], ["mouseup", "1"]);
        WaitUntil(() => Saves() - before >= 3);
        Assert.Equal(3, Saves() - before);

        HeldAcrossFrames(run, ["keydown", "F11"], ["keyup", "F11"]);
        Assert.Equal((0, 0, 1280, 1024), X.GeometryWhen(window, g => g.Width == 1280));
        HeldAcrossFrames(run, ["keydown", "F11"], ["keyup", "F11"]);
        Assert.Equal(windowed, X.GeometryWhen(window, g => g == windowed));

        run.WaitForLine(l => l.StartsWith('{') && l.Contains($"\"ScreenFlow.currentScreen\":{(int)GameScreen.Map}", StringComparison.Ordinal));
        X.Activate(window);
        for (var i = 0; i < 2; i++) HeldAcrossFrames(run, ["keydown", "Right"], ["keyup", "Right"]);
        // Half a second of frames for the page to settle.
        run.WaitForStates(30);
        Assert.Equal(2, run.States[^1].GetProperty("MapScreen.ShownStage").GetInt32());
        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Errors);
    }

    /// <summary>Minimised: suspended and saved, with no frames run; restored: play goes on; a signal while minimised still ends it well.</summary>
    [Fact]
    public void MinimisingSuspendsAndSavesAndRestoringPlaysOn()
    {
        RequireDesktop();
        using var run = TesseraRun.Start(WalkScript, options: ["--stage", "0"], environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, display: display);
        run.WaitForLine(l => l.StartsWith('{'));
        var walked = run.States[^1].GetProperty("player.x").GetDouble();
        var window = X.WindowOf(run);

        X.Run("xdotool", "windowminimize", window);
        run.WaitForLine(l => l.EndsWith("=== SUSPEND ===", StringComparison.Ordinal));
        WaitUntil(() => Math.Abs(SavedPlayerX(run) - walked) < 1e-3);
        Assert.Equal(walked, SavedPlayerX(run), 3);

        X.Activate(window);
        run.WaitForLine(l => l.EndsWith("=== RESUME ===", StringComparison.Ordinal));
        X.Run("xdotool", "keydown", "Right");
        Thread.Sleep(600);
        X.Run("xdotool", "keyup", "Right");
        Thread.Sleep(300);
        X.Run("xdotool", "windowminimize", window);
        WaitUntil(() => run.Log.Count(l => l.EndsWith("=== SUSPEND ===", StringComparison.Ordinal)) == 2 && SavedPlayerX(run) > walked + 1);
        var walkedOn = SavedPlayerX(run);
        Assert.True(walkedOn > walked + 1, $"after the restore the character only went from x {walked} to {walkedOn}");

        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(walkedOn, SavedPlayerX(run), 3);
        Assert.Contains(run.Log, l => l.EndsWith("application quits", StringComparison.Ordinal));
    }

    /// <summary>A key held down when the player turns to another window is let go: the walk stops there.</summary>
    [Fact]
    public void AKeyHeldWhenTheWindowLosesFocusIsLetGo()
    {
        RequireDesktop();
        using var run = TesseraRun.Start(["wait 6", "key escape down", "frames 2", "key escape up", "wait 0.5", "state", "wait 3", "state", "wait 1.5", "state", "frames 1000000"],
            options: ["--stage", "0"], environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, display: display);
        run.WaitForLine(l => l.StartsWith('{'));
        var window = X.WindowOf(run);
        X.Activate(window);
        X.Run("xdotool", "keydown", "Right");
        Thread.Sleep(400);
        using var other = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xmessage", ["-name", "tessera-other", "another window"])
        {
            Environment = { ["DISPLAY"] = display.Display },
            UseShellExecute = false,
        })!;
        try
        {
            X.Activate(X.Run("xdotool", "search", "--sync", "--onlyvisible", "--classname", "tessera-other").Split('\n')[0]);
            WaitUntilStates(run, 3);
            X.Run("xdotool", "keyup", "Right");
        }
        finally
        {
            other.Kill();
        }
        var x = run.States.Select(s => s.GetProperty("player.x").GetDouble()).ToArray();
        Assert.True(x[1] > x[0], $"the character did not walk while the key was held: {string.Join(", ", x)}");
        Assert.Equal(x[1], x[2], 3);
    }

    /// <summary>F11 and Alt+Enter each fill the screen and come back; a run that ends in full screen starts the next one in full screen.</summary>
    [Fact]
    public void F11AndAltEnterToggleFullScreenWhichIsRemembered()
    {
        RequireDesktop();
        using var run = TesseraRun.Start(["wait 4", "state", "frames 1000000"], display: display);
        run.WaitForLine(l => l.StartsWith('{'));
        var window = X.WindowOf(run);
        var windowed = X.Geometry(window);
        AssertDefaultSize(windowed.Width, windowed.Height);
        X.Activate(window);

        foreach (var keys in new[] { "F11", "alt+Return" })
        {
            X.Run("xdotool", "key", keys);
            Assert.Equal((0, 0, 1280, 1024), X.GeometryWhen(window, g => g.Width == 1280));
            X.Run("xdotool", "key", keys);
            Assert.Equal(windowed, X.GeometryWhen(window, g => g == windowed));
        }
        Assert.DoesNotContain(run.States, s => s.GetProperty("ScreenFlow.currentScreen").GetInt32() != (int)GameScreen.Title);

        X.Run("xdotool", "key", "F11");
        X.GeometryWhen(window, g => g.Width == 1280);
        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Errors);
        var remembered = DesktopSettings.Load(Path.Combine(run.ConfigFolder, "tessera")).Window;
        Assert.Equal(new Platform.Raylib.WindowPlacement(windowed.X, windowed.Y, windowed.Width, windowed.Height, true), remembered);

        using var next = TesseraRun.Start(["wait 2", "state", "frames 1000000"], environment: new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = run.ConfigFolder }, display: display);
        next.WaitForLine(l => l.StartsWith('{'));
        var nextWindow = X.WindowOf(next);
        Assert.Equal((0, 0, 1280, 1024), X.GeometryWhen(nextWindow, g => g.Width == 1280));
        X.Activate(nextWindow);
        X.Run("xdotool", "key", "F11");
        Assert.Equal(windowed, X.GeometryWhen(nextWindow, g => g == windowed));
        next.Terminate();
        next.WaitForExit();
    }

    /// <summary>
    /// The window opens where the settings file says when that is on the
    /// screen; a place off every monitor and a damaged file fall back to the
    /// default place (the largest 16:9 that fits, centred) with one line in
    /// the log. The window carries the game's icon.
    /// </summary>
    [Theory]
    [InlineData("""{"other": [1], "window": {"x": 100, "y": 50, "width": 360, "height": 640, "fullscreen": false}}""", 100, 50, 360, 640, null)]
    [InlineData("""{"other": [1], "window": {"x": 3000, "y": 50, "width": 360, "height": 640, "fullscreen": false}}""", -1, -1, -1, -1, "is not on any monitor")]
    [InlineData("""{"window": {"x": 100""", -1, -1, -1, -1, "cannot be read")]
    public void TheRememberedPlaceIsUsedWhileItIsOnTheScreen(string settings, int x, int y, int width, int height, string? logged)
    {
        RequireDesktop();
        var config = Path.Combine(Path.GetTempPath(), "tessera-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(config, "tessera"));
        var file = Path.Combine(config, "tessera", DesktopSettings.FileName);
        File.WriteAllText(file, settings);
        try
        {
            using var run = TesseraRun.Start(["wait 2", "state", "frames 1000000"], environment: new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config }, display: display);
            run.WaitForLine(l => l.StartsWith('{'));
            var window = X.WindowOf(run);
            var geometry = X.Geometry(window);
            if (width < 0) (width, height) = (geometry.Width, geometry.Height);
            if (x < 0) AssertDefaultSize(width, height);
            Assert.Equal((width, height), (geometry.Width, geometry.Height));
            if (x >= 0) Assert.Equal((x, y), (geometry.X, geometry.Y));
            // The default place: centred across, whole on the screen.
            else Assert.InRange(geometry.X - (1280 - width) / 2, -2, 2);
            Assert.True(geometry.Y >= 0 && geometry.Y + height <= 1024, $"the window reaches off the screen: {geometry}");
            Assert.Equal(logged == null ? 0 : 1, run.Log.Count(l => l.Contains(DesktopSettings.FileName, StringComparison.Ordinal) || l.Contains("window: ", StringComparison.Ordinal)));
            if (logged != null) Assert.Contains(run.Log, l => l.Contains(logged, StringComparison.Ordinal));

            // The icon: the 32 x 32 logo.
            var icon = X.Run("xprop", "-id", window, "_NET_WM_ICON");
            Assert.Contains("Icon (32 x 32)", icon);

            run.Terminate();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, run.Errors);
            var written = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            Assert.Equal(new Platform.Raylib.WindowPlacement(geometry.X, geometry.Y, width, height, false), DesktopSettings.Load(Path.Combine(config, "tessera")).Window);
            // A member of another part of the game stays as it was.
            if (settings.Contains("other", StringComparison.Ordinal)) Assert.Equal("[1]", written["other"]!.ToJsonString());
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>
    /// On a desktop scaled by 2 (Xft.dpi 192) the window takes the room of
    /// twice the size, as far as the screen goes, the game is drawn at the
    /// window's real pixels and a click lands where the button is drawn at
    /// that size; also where input is read once a frame (there the click is
    /// held across a frame).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnAScaledDesktopTheWindowIsDrawnAndClickedAtItsRealPixels(bool polled)
    {
        RequireDesktop();
        TesseraRun run;
        X.Run("xprop", "-root", "-format", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi: 192");
        string window;
        try
        {
            var environment = new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" };
            if (polled) environment["TESSERA_POLLED_INPUT"] = "1";
            run = TesseraRun.Start(["wait 4", "screenshot title.png", "state", .. TesseraRun.EveryFrame(20000)], environment: environment, display: display);
            window = X.WindowOf(run);
        }
        finally
        {
            // The window library reads the scale once, as it starts.
            X.Run("xprop", "-root", "-remove", "RESOURCE_MANAGER");
        }
        using (run)
        {
            run.WaitForLine(l => l.StartsWith('{'));
            var (_, y, width, height) = X.Geometry(window);
            Assert.True(width >= 1270 && y + height <= 1024, $"the window is {width} x {height} at y {y}");
            var shot = Platform.Images.PngCodec.Load(Path.Combine(run.Folder, "title.png"));
            Assert.Equal((width, height), (shot.Width, shot.Height));

            var sound = ButtonOnWindow("SoundOnButton", width, height);
            X.Activate(window);
            X.Run("xdotool", "mousemove", "--window", window, $"{sound.X:0}", $"{sound.Y:0}");
            var before = run.Log.Count(l => l.EndsWith("=== SAVE DATA ===", StringComparison.Ordinal));
            if (polled) HeldAcrossFrames(run, ["mousedown", "1"], ["mouseup", "1"]);
            else X.QuickClick();
            WaitUntil(() => run.Log.Count(l => l.EndsWith("=== SAVE DATA ===", StringComparison.Ordinal)) > before);
            Assert.Equal(before + 1, run.Log.Count(l => l.EndsWith("=== SAVE DATA ===", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// A press held until a whole frame has begun since (polled input only
    /// sees what is still down when a frame looks), then let go until one has
    /// again, under a script that prints a state line each frame.
    /// </summary>
    void HeldAcrossFrames(TesseraRun run, string[] press, string[] release)
    {
        X.Run("xdotool", press);
        run.WaitForStates(2);
        X.Run("xdotool", release);
        run.WaitForStates(2);
    }

    /// <summary>
    /// The default window on the 1280 x 1024 test display: the largest 16:9
    /// whose frame fits, which the window manager's frame may trim by a pixel
    /// or two of width.
    /// </summary>
    static void AssertDefaultSize(int width, int height)
    {
        Assert.InRange(width, 1270, 1280);
        Assert.InRange(Math.Abs(width * 9 - height * 16), 0, 40);
    }

    /// <summary>The centre of a title button in the window's own coordinates (from the top left), from the same scene booted headless at the window's size.</summary>
    internal static Vector2 ButtonOnWindow(string name, int width, int height)
    {
        using var world = GameWorld.Boot(width: width, height: height);
        world.ToTitle();
        var (min, max) = world.World.ComponentsOf<HitArea2D>().Single(a => a.GameObject.Name == name).Bounds;
        var camera = world.World.Find("System/UI Camera")!.RequireComponent<Camera>();
        var screen = camera.WorldToScreenPoint(new Vector3((min + max) / 2, 0), width, height);
        return new Vector2(screen.X, height - screen.Y);
    }

    internal static double SavedPlayerX(TesseraRun run)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Tessera.App.Launcher.Run(["prefs", "--data-dir", run.DataFolder], stdout, new StringWriter()));
        var saved = JsonDocument.Parse(stdout.ToString()).RootElement.GetProperty("data_player_x");
        return double.Parse(saved.ValueKind == JsonValueKind.String ? saved.GetString()! : saved.GetRawText(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Waits until the condition holds, as the run's saves and log lines come; the bound only ends a run that hangs, and the test's assertion then says what is missing.</summary>
    internal static void WaitUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(100);
    }

    static void WaitUntilStates(TesseraRun run, int count) => run.WaitForLine(_ => run.States.Count >= count);
}
