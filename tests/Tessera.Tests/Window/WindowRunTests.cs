using System.Numerics;
using System.Text.Json;
using Tessera.Flow;
using Tessera.Platform.Hit;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Window;

/// <summary>
/// The game in a real window (on the test display): what it draws, that a
/// click on a button does what a headless tap does, and how it behaves without
/// sound and when it is told to close. The expected places on screen come from
/// the same scene booted headless at the window's size.
/// </summary>
public sealed class WindowRunTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    static readonly Rgba32 Night = new(0x11, 0x1A, 0x2E, 255);
    static readonly Rgba32 Cream = new(0xF4, 0xF1, 0xE8, 255);
    static readonly Rgba32 Teal = new(0x2A, 0x7F, 0x73, 255);
    static readonly Rgba32 Coral = new(0xE4, 0x57, 0x2E, 255);

    void RequireDisplay()
    {
        var reason = display.SkipReason;
        if (reason != null) Assert.Skip(reason);
    }

    [Fact]
    public void TheBootScreenIsDrawnWithItsLogoTheRightWayRound()
    {
        RequireDisplay();
        using var run = TesseraRun.Complete(["frames 10", "screenshot boot.png"], display: display);
        Assert.True(run.ExitCode == 0, run.Errors);
        var shot = PngCodec.Load(Path.Combine(run.Folder, "boot.png"));

        using var world = GameWorld.Boot(width: shot.Width, height: shot.Height);
        world.Frames(10);
        var camera = world.World.Find("System/UI Camera")!.RequireComponent<Camera>();
        var boot = world.World.Find("bootScreen/anim/base")!;
        Vector2 Screen(Vector2 p) => camera.WorldToScreenPoint(new Vector3(p, 0), shot.Width, shot.Height);

        Assert.True(shot.GetPixels32().Distinct().Count() > 16, "the screenshot is nearly one colour");
        AssertNear(Night, At(shot, Screen(new Vector2(0, -2.5f))), "background below the title");

        var title = boot.Require("art/title");
        var titleCentre = Screen(new Vector2(title.Position.X, title.Position.Y));
        var lightInTitle = PixelsAround(shot, titleCentre, 120, 25).Count(c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(lightInTitle > 300, $"only {lightInTitle} light pixels where the title should be");

        // The logo is a cream square with a teal T and a coral top-left corner (content/ui/logo.png, 32 x 32).
        var logo = boot.Require("art/logo");
        var size = logo.RequireComponent<SpriteRenderer>().Size * logo.WorldScale.X;
        var topLeft = new Vector2(logo.Position.X - size.X / 2, logo.Position.Y + size.Y / 2);
        Rgba32 Texel(int column, int rowFromTop) =>
            At(shot, Screen(topLeft + new Vector2((column + 0.5f) / 32 * size.X, -(rowFromTop + 0.5f) / 32 * size.Y)));
        AssertNear(Coral, Texel(3, 3), "the coral corner, top left");
        AssertNear(Cream, Texel(28, 3), "top right");
        AssertNear(Cream, Texel(3, 28), "bottom left");
        AssertNear(Teal, Texel(8, 12), "the bar of the T, near the top");
        AssertNear(Teal, Texel(15, 22), "the stem of the T");
        AssertNear(Cream, Texel(8, 22), "beside the stem");
    }

    /// <summary>
    /// Stage 0 after a short walk to the right. The stage camera looks at the
    /// character, so it stands in the middle of the stage view, drawn in its
    /// model's colours; around it the walk has revealed a band of the picture
    /// (the night sky of the wall cells, the meadow's cubes), clearly apart
    /// from the background of unrevealed space; the completion label shows
    /// light text at the top.
    /// </summary>
    [Fact]
    public void AWalkOnStageZeroShowsTheRevealedBandTheCharacterAndTheCompletion()
    {
        RequireDisplay();
        // Timed in seconds, not frames: the window's clock is real time, and a slow machine must not walk the character into the ravine.
        // Escape first closes the hint popup that opens a second into play.
        using var run = TesseraRun.Complete(
            ["wait 6", "key escape down", "frames 2", "key escape up", "wait 0.3", "key right down", "wait 1", "key right up", "frames 20", "screenshot walk.png"], options: ["--stage", "0"],
            display: display, window: (540, 960));
        Assert.True(run.ExitCode == 0, run.Errors);
        var shot = PngCodec.Load(Path.Combine(run.Folder, "walk.png"));

        using var world = GameWorld.Boot(width: shot.Width, height: shot.Height, settings: new Dictionary<string, string> { [GameSettings.StartStage] = "0" });
        world.Until(GameScreen.Play);
        world.Frames(5);
        var stageCamera = world.World.Find("System/Stage Camera")!.RequireComponent<Camera>();
        var view = stageCamera.Viewport;
        var character = new Vector2((view.X + view.Width / 2) * shot.Width, (view.Y + view.Height / 2) * shot.Height);
        Rgba32 ModelColour(string part) =>
            Bytes(world.World.Find("playScreen/PlayerBase/anim/base/model/" + part)!.RequireComponent<BoxRenderer>().Color);

        var figure = PixelsAround(shot, character, 40, 90).ToList();
        foreach (var part in new[] { "body", "head" })
        {
            var shown = figure.Count(c => IsLitShadeOf(c, ModelColour(part)));
            Assert.True(shown > 150, $"only {shown} pixels of the character's {part} around its place {character}");
        }

        var background = Bytes(stageCamera.Background);
        var band = PixelsAround(shot, character, 130, 130).ToList();
        var revealed = band.Count(c => Math.Max(Math.Abs(c.R - background.R), Math.Max(Math.Abs(c.G - background.G), Math.Abs(c.B - background.B))) > 16);
        Assert.True(revealed > band.Count * 0.35, $"only {revealed} of {band.Count} pixels around the character differ from the background #{background.ToHex6()}");
        var sky = band.Count(c => c.B > c.R + 15 && c.B > background.B + 20);
        Assert.True(sky > 2000, $"only {sky} pixels of revealed night sky around the character");

        var label = world.World.Find("playScreen/anim/base/text")!;
        var labelCentre = world.ScreenPoint(new Vector2(label.Position.X, label.Position.Y));
        var light = PixelsAround(shot, labelCentre, 70, 22).Count(c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(light > 150, $"only {light} light pixels where the completion label should be");
    }

    /// <summary>
    /// The title stands still, so the window shows it from a kept picture: a
    /// change must show in the frames right after it, the kept picture must
    /// then hold it, and going back must give the very pixels of before.
    /// </summary>
    [Fact]
    public void AChangeOnAStillScreenShowsAtOnceAndUndoingItGivesTheSamePixels()
    {
        RequireDisplay();
        using var run = TesseraRun.Complete(
        [
            "wait 4.5", "screenshot on.png",
            "tap SoundOnButton", "frames 1", "screenshot off.png", "wait 0.5", "screenshot off-later.png",
            "tap SoundOffButton", "wait 0.5", "screenshot on-again.png",
        ], display: display);
        Assert.True(run.ExitCode == 0, run.Errors);
        byte[] Shot(string name) => PngCodec.Load(Path.Combine(run.Folder, name)).Rgba;

        Assert.NotEqual(Shot("on.png"), Shot("off.png"));
        Assert.Equal(Shot("off.png"), Shot("off-later.png"));
        Assert.Equal(Shot("on.png"), Shot("on-again.png"));
    }

    [Fact]
    public void AClickOnAButtonGivesTheSameResultAsAHeadlessTap()
    {
        RequireDisplay();
        Vector2 button;
        using (var world = GameWorld.Boot())
        {
            world.ToTitle();
            var area = world.World.ComponentsOf<HitArea2D>().Single(a => a.GameObject.Name == "ContinueButton");
            var (min, max) = area.Bounds;
            var camera = world.World.Find("System/UI Camera")!.RequireComponent<Camera>();
            button = camera.WorldToScreenPoint(new Vector3((min + max) / 2, 0), 540, 960);
        }
        string[] script = ["wait 4", "state", $"press {button.X:0} {button.Y:0}", $"release {button.X:0} {button.Y:0}", "state", "wait 1", "state"];

        using var window = TesseraRun.Complete(script, display: display, window: (540, 960));
        using var headless = TesseraRun.Complete(script, headless: true);

        Assert.True(window.ExitCode == 0, window.Errors);
        Assert.True(headless.ExitCode == 0, headless.Errors);
        int[][] Flow(TesseraRun run) => run.States.Select(s => new[] { Int(s, "ScreenFlow.currentScreen"), Int(s, "ScreenFlow.nextScreen") }).ToArray();
        // On the title; the release turns into the continue code, which starts the change to play; then play.
        Assert.Equal([[(int)GameScreen.Title, (int)GameScreen.None], [(int)GameScreen.Title, (int)GameScreen.Play], [(int)GameScreen.Play, (int)GameScreen.None]], Flow(headless));
        Assert.Equal(Flow(headless), Flow(window));
        // Only the window keeps desktop settings; the headless run has its fixed screen and writes none.
        Assert.True(File.Exists(Path.Combine(window.ConfigFolder, "tessera", Tessera.Data.DesktopSettings.FileName)));
        Assert.False(Directory.Exists(headless.ConfigFolder));
    }

    [Fact]
    public void AskedToTimeItsFramesTheRunPutsTheLongestSinceTheLastStateLineOnEachAndOnlyThen()
    {
        RequireDisplay();
        string[] script = ["frames 30", "state", "state"];
        using var timed = TesseraRun.Complete(script, environment: new Dictionary<string, string> { ["TESSERA_FRAME_TIMES"] = "1", ["TESSERA_NO_AUDIO"] = "1" },
            display: display);
        using var plain = TesseraRun.Complete(script, environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, display: display);

        Assert.True(timed.ExitCode == 0, timed.Errors);
        Assert.True(plain.ExitCode == 0, plain.Errors);
        var (framed, none) = (timed.States[0], timed.States[1]);
        var longest = framed.GetProperty("frame.longestMs").GetDouble();
        var mostMain = framed.GetProperty("frame.mostMainMs").GetDouble();
        Assert.True(longest > 0 && mostMain > 0 && longest < 10_000, $"longest {longest} ms, main thread {mostMain} ms");
        // No frame ran between the two lines: the count started again.
        Assert.Equal(0, none.GetProperty("frame.longestMs").GetDouble());
        Assert.Equal(0, none.GetProperty("frame.mostMainMs").GetDouble());
        Assert.All(plain.States, s => Assert.False(s.TryGetProperty("frame.longestMs", out _)));
    }

    [Fact]
    public void WithoutASoundDeviceTheRunLogsOneLineAndGoesOn()
    {
        RequireDisplay();
        using var run = TesseraRun.Complete(["frames 5", "state"], environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, display: display);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Single(run.Log, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("sound off: TESSERA_NO_AUDIO=1; playing silently", run.Log);
        Assert.Single(run.States);
    }

    [Fact]
    public void ClosingTheWindowSuspendsTheGameBeforeItQuits()
    {
        RequireDisplay();
        using var run = TesseraRun.Start(["frames 3", "state", "frames 1000000"], display: display);
        run.WaitForLine(l => l.StartsWith('{'));

        run.Terminate();
        run.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Errors);
        var log = run.Log.ToList();
        var suspended = log.IndexOf("application suspended");
        var quits = log.IndexOf("application quits");
        Assert.True(suspended >= 0, "no suspension:\n" + string.Join("\n", log));
        Assert.True(quits > suspended, "the quit did not follow the suspension:\n" + string.Join("\n", log));
        Assert.DoesNotContain("application resumed", log);
        Assert.Equal(quits, log.LastIndexOf("application quits"));
    }

    /// <summary>
    /// The suspension that comes before the end saves the walk of the last
    /// moment, which `tessera prefs` then shows, whichever way the run is
    /// ended: SIGTERM (the session ends), SIGINT (Ctrl+C in the terminal) or
    /// SIGHUP (the terminal closed).
    /// </summary>
    [Theory]
    [InlineData(TesseraRun.Sigterm)]
    [InlineData(TesseraRun.Sigint)]
    [InlineData(TesseraRun.Sighup)]
    public void AWalkEndedByASignalIsKeptInTheSavedRecord(int signal)
    {
        RequireDisplay();
        using var run = TesseraRun.Start(
            ["wait 6", "key escape down", "frames 2", "key escape up", "wait 0.3", "key right down", "wait 0.5", "key right up", "wait 0.3", "state", "frames 1000000"],
            options: ["--stage", "0"], display: display);
        run.WaitForLine(l => l.StartsWith('{'));

        run.Signal(signal);
        run.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Errors);
        var walked = run.States[^1].GetProperty("player.x").GetDouble();
        Assert.True(walked > 7, $"the character only reached x {walked}");
        Assert.Equal(walked, DesktopWindowTests.SavedPlayerX(run), 3);
    }

    static int Int(JsonElement state, string key) => state.GetProperty(key).GetInt32();

    static Rgba32 At(Picture shot, Vector2 screen) =>
        shot.GetPixel(Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp((int)screen.Y, 0, shot.Height - 1));

    static IEnumerable<Rgba32> PixelsAround(Picture shot, Vector2 centre, int halfWidth, int halfHeight)
    {
        for (var y = (int)centre.Y - halfHeight; y <= (int)centre.Y + halfHeight; y++)
        {
            for (var x = (int)centre.X - halfWidth; x <= (int)centre.X + halfWidth; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height) yield return shot.GetPixel(x, y);
        }
    }

    static Rgba32 Bytes(Color c) => new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), 255);

    /// <summary>The colour as some face of a lit box shows it: every channel the same share (from dim to full) of the colour's.</summary>
    static bool IsLitShadeOf(Rgba32 pixel, Rgba32 colour)
    {
        var share = (float)pixel.R / colour.R;
        return share is > 0.45f and < 1.05f && Math.Abs(pixel.G - colour.G * share) < 12 && Math.Abs(pixel.B - colour.B * share) < 12;
    }

    static void AssertNear(Rgba32 expected, Rgba32 actual, string where)
    {
        var close = Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
        Assert.True(close, $"{where}: expected #{expected.ToHex6()}, found #{actual.ToHex6()}");
    }
}
