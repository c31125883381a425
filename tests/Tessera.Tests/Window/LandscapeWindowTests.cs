using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Platform.Hit;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Window;

/// <summary>
/// The game in a real 1280 x 800 window under a window manager, driven by
/// real X mouse clicks and keys. Every visible button of the title, the
/// Menu and the settings is pressed where the layout puts it: the game must
/// locate the press inside that button (no two buttons of a layer overlap,
/// as the screen fit tests show, so it is the one pressed); the mouse then
/// slides off before it is let go, so the press does nothing. Between them real clicks move from
/// screen to screen. F11 to full screen and back: the Menu's buttons are
/// where its layout puts them on each window.
/// </summary>
public sealed class LandscapeWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    XTool X => display.X;

    const int Width = 1280, Height = 800;
    static readonly string[] WaitThenState = ["wait 0.1", "state"];

    [Fact]
    public void EveryButtonOfTheTitleMenuAndSettingsTakesItsClicksAndFullScreenKeepsTheLayoutWhole()
    {
        if (display.DesktopSkipReason is { } reason) Assert.Skip(reason);
        var config = Path.Combine(Path.GetTempPath(), "tessera-landscape-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(config, "tessera"));
        File.WriteAllText(Path.Combine(config, "tessera", Tessera.Data.DesktopSettings.FileName),
            $$$"""{"window": {"x": 0, "y": 40, "width": {{{Width}}}, "height": {{{Height}}}, "fullscreen": false}}""");
        try
        {
            string[] script = ["wait 0.5", .. Enumerable.Repeat(WaitThenState, 3000).SelectMany(x => x), "quit"];
            using var run = TesseraRun.Start(script, environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1", ["XDG_CONFIG_HOME"] = config }, display: display);
            var window = X.WindowOf(run);
            X.Activate(window);
            // The window manager's frame may take a pixel or two of the display's width.
            var area = Settled(window, g => g.Height == Height);
            Assert.Equal(Height, area.Height);
            Assert.InRange(area.Width, Width - 4, Width);
            var (w, h) = (area.Width, area.Height);
            var layouts = new Layouts();

            WaitFor(run, 0, s => Int(s, "ScreenFlow.currentScreen") == (int)GameScreen.Title && Int(s, "ScreenFlow.nextScreen") == 0, "the title");
            var title = layouts.Of(w, h, Layouts.Title);
            PressEach(run, window, title, release: new Vector2(w - 4, h - 4));

            Click(run, window, title, "SettingsButton", s => Bool(s, "MainController.settingsOpen"), "the settings from the title");
            var settings = layouts.Of(w, h, Layouts.Settings);
            PressEach(run, window, settings, release: new Vector2(8, h / 2));
            Click(run, window, settings, "CloseButton", s => !Bool(s, "MainController.settingsOpen"), "the settings closed");

            Click(run, window, title, "ContinueButton", s => Int(s, "ScreenFlow.currentScreen") == (int)GameScreen.Play && Bool(s, "StagePlay.Hint.open"), "play with the hint");
            Click(run, window, layouts.Of(w, h, Layouts.Hint), "CloseButton", s => !Bool(s, "StagePlay.Hint.open"), "the hint closed");
            Click(run, window, layouts.Of(w, h, Layouts.Play), "MenuButton", s => Bool(s, "StagePlay.Menu.open"), "the Menu");
            var menu = layouts.Of(w, h, Layouts.Menu);
            PressEach(run, window, menu, release: new Vector2(8, h / 2));
            Click(run, window, menu, "SettingsButton", s => Bool(s, "MainController.settingsOpen"), "the settings from the Menu");
            PressEach(run, window, settings, release: new Vector2(8, h / 2));
            Click(run, window, settings, "CloseButton", s => !Bool(s, "MainController.settingsOpen"), "the settings closed");

            X.QuickTap("F11");
            var full = Settled(window, g => g == (0, 0, 1280, 1024));
            Assert.Equal((0, 0, 1280, 1024), full);
            PressEach(run, window, layouts.Of(full.Width, full.Height, Layouts.Menu), release: new Vector2(8, full.Height / 2));
            X.QuickTap("F11");
            var back = Settled(window, g => g.Width == w && g.Height == h);
            Assert.Equal((w, h), (back.Width, back.Height));
            PressEach(run, window, menu, release: new Vector2(8, h / 2));
            Click(run, window, menu, "CloseButton", s => !Bool(s, "StagePlay.Menu.open"), "the Menu closed");
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>
    /// The window's geometry once it satisfies the condition and has stayed
    /// the same for half a second: the window manager may place and size it
    /// in steps, and the game lays its screens out again at the next frame.
    /// </summary>
    (int X, int Y, int Width, int Height) Settled(string window, Func<(int X, int Y, int Width, int Height), bool> condition)
    {
        var geometry = X.GeometryWhen(window, condition);
        for (var i = 0; i < 20; i++)
        {
            Thread.Sleep(500);
            var now = X.Geometry(window);
            if (now == geometry) break;
            geometry = now;
        }
        return geometry;
    }

    /// <summary>The visible buttons of a screen as a headless world of the window's size lays them out: each one's centre in window pixels from the top left, and its bounds.</summary>
    sealed record Layout(int Width, int Height, Dictionary<string, (Vector2 Centre, Vector2 Min, Vector2 Max)> Buttons);

    /// <summary>Headless worlds brought to each screen, kept by window size.</summary>
    sealed class Layouts
    {
        public const string Title = "title", Settings = "settings", Hint = "hint", Play = "play", Menu = "menu";
        static readonly string[] Steps = [Title, Settings, Hint, Play, Menu];

        readonly Dictionary<(int, int, string), Layout> known = new();

        public Layout Of(int width, int height, string screen)
        {
            if (!known.ContainsKey((width, height, screen))) Build(width, height);
            return known[(width, height, screen)];
        }

        void Build(int width, int height)
        {
            using var world = GameWorld.Boot(width: width, height: height);
            world.ToTitle();
            world.Frames(10);
            foreach (var step in Steps)
            {
                switch (step)
                {
                    case Settings: world.Run("tap SettingsButton", "frames 30"); break;
                    case Hint:
                        world.Run("tap CloseButton", "frames 30", "tap ContinueButton");
                        world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
                        world.PassOverlayGuard();
                        break;
                    case Play: world.Run("tap CloseButton", "frames 30"); break;
                    case Menu: world.Run("tap MenuButton", "frames 30"); break;
                }
                known[(width, height, step)] = Visible(world, width, height, step);
            }
        }

        static Layout Visible(GameWorld world, int width, int height, string step)
        {
            var camera = world.World.Find(StartSceneNames.UiCameraPath)!.RequireComponent<Camera>();
            Vector2 Window(Vector2 p)
            {
                var s = camera.WorldToScreenPoint(new Vector3(p, 0), width, height);
                return new Vector2(s.X, height - s.Y);
            }
            var root = step switch
            {
                Settings => "settingsOverlay",
                Hint => "popupHint",
                Menu => "popupConfig",
                _ => null,
            };
            var buttons = new Dictionary<string, (Vector2, Vector2, Vector2)>();
            foreach (var a in world.World.ComponentsOf<HitArea2D>())
            {
                var o = a.GameObject;
                if (!o.ActiveInHierarchy || !o.Name.EndsWith("Button", StringComparison.Ordinal)) continue;
                if (root != null ? !Under(o, root) : Under(o, "popup") || Under(o, "settingsOverlay")) continue;
                var (min, max) = a.Bounds;
                buttons[o.Name] = (Window((min + max) / 2), min, max);
            }
            return new Layout(width, height, buttons);
        }

        static bool Under(SceneObject o, string name) => o.Name.StartsWith(name, StringComparison.Ordinal) || o.Parent != null && Under(o.Parent, name);
    }

    /// <summary>
    /// Presses each button and holds it until the game reports where the press
    /// landed; that point must be inside the button. The mouse then slides off to <paramref name="release"/> and
    /// is let go there, which presses nothing.
    /// </summary>
    void PressEach(TesseraRun run, string window, Layout layout, Vector2 release)
    {
        Assert.NotEmpty(layout.Buttons);
        foreach (var (name, (centre, min, max)) in layout.Buttons)
        {
            var seen = run.Output.Count;
            Mouse(window, centre);
            X.Run("xdotool", "mousedown", "1");
            var state = WaitFor(run, seen, s => Landed(s) is var p && Math.Abs(p.X - Mid(min, max).X) < 0.2f && Math.Abs(p.Y - Mid(min, max).Y) < 0.2f, $"a press on {name}");
            var at = Landed(state);
            Assert.True(at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y, $"the press on {name} landed at {at}, outside {min} to {max}");
            Mouse(window, release);
            X.Run("xdotool", "mouseup", "1");
            Thread.Sleep(150);
        }
    }

    static Vector2 Mid(Vector2 min, Vector2 max) => (min + max) / 2;

    static Vector2 Landed(JsonElement state) =>
        new(state.GetProperty("Pointer.worldDown")[0].GetSingle(), state.GetProperty("Pointer.worldDown")[1].GetSingle());

    /// <summary>
    /// A whole click on a button, then a wait for what it leads to. A popup that
    /// has just come up by itself takes no press in its first moments, so a
    /// click that has led nowhere after ten frames is made again.
    /// </summary>
    void Click(TesseraRun run, string window, Layout layout, string button, Func<JsonElement, bool> reached, string what)
    {
        Assert.True(layout.Buttons.ContainsKey(button), $"no visible {button} on the way to {what}");
        for (var attempt = 1; ; attempt++)
        {
            var seen = run.Output.Count;
            Mouse(window, layout.Buttons[button].Centre);
            X.Run("xdotool", "click", "1");
            var frames = 0;
            var done = false;
            WaitFor(run, seen, s => (done = reached(s)) || ++frames >= 10, what);
            if (done) break;
            Assert.True(attempt < 10, $"ten clicks on {button} never led to {what}");
        }
    }

    /// <summary>Moves the mouse to a point of the window's drawing area, wherever the window manager has put it by now.</summary>
    void Mouse(string window, Vector2 at)
    {
        var area = X.Geometry(window);
        X.Run("xdotool", "mousemove", ((int)MathF.Round(area.X + at.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(area.Y + at.Y)).ToString(CultureInfo.InvariantCulture));
    }

    static JsonElement WaitFor(TesseraRun run, int seen, Func<JsonElement, bool> reached, string what)
    {
        JsonElement found = default;
        try
        {
            run.WaitForLineAfter(seen, l =>
            {
                if (!l.StartsWith('{')) return false;
                var s = JsonDocument.Parse(l).RootElement;
                if (!reached(s)) return false;
                found = s.Clone();
                return true;
            });
        }
        catch (TimeoutException e)
        {
            var last = run.States.Count > 0 ? run.States[^1] : default;
            var pressed = last.ValueKind == JsonValueKind.Object ? $"; the last press the game saw was at {Landed(last)}, screen {last.GetProperty("ScreenFlow.currentScreen")}" : "";
            throw new TimeoutException($"the window never reached {what}{pressed}", e);
        }
        return found;
    }

    static int Int(JsonElement state, string key) => state.GetProperty(key).GetInt32();
    static bool Bool(JsonElement state, string key) => state.GetProperty(key).GetBoolean();
}
