using System.Text.Json;
using Tessera.Flow;
using Tessera.Input;

namespace Tessera.Tests.Window;

/// <summary>
/// The game in a real window under a window manager, played by real X key
/// taps alone, each so quick that its press and release fall between two
/// frames: Enter on the title (the focus starts on Continue), Enter to close
/// the hint, Escape for the Menu, Up twice and Enter for the map.
/// </summary>
public sealed class KeyboardWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    XTool X => display.X;

    static readonly string[] WaitThenState = new[] { "wait 0.25", "state" };

    [Fact]
    public void TitlePlayMenuAndMapByKeysAlone()
    {
        if (display.DesktopSkipReason != null) Assert.Skip(display.DesktopSkipReason);
        // The run reports its state four times a second until the test is done with it.
        string[] script = ["wait 1", .. Enumerable.Repeat(WaitThenState, 240).SelectMany(x => x), "quit"];
        using var run = TesseraRun.Start(script, environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, display: display);

        X.Activate(X.WindowOf(run));

        WaitFor(run, 0, s => Int(s, "ScreenFlow.currentScreen") == (int)GameScreen.Title && Int(s, "ScreenFlow.nextScreen") == 0, "the title");
        WaitFor(run, Tap(run, "Return"), s => Int(s, "ScreenFlow.currentScreen") == (int)GameScreen.Play && Bool(s, "StagePlay.Hint.open"), "play with the hint open");
        // The hint came up by itself: a key of its first moments is not taken.
        Thread.Sleep(TimeSpan.FromSeconds(Pointer.OverlayGuardSeconds + 0.2));
        WaitFor(run, Tap(run, "Return"), s => !Bool(s, "StagePlay.Hint.open"), "the hint closed");
        Thread.Sleep(500);
        WaitFor(run, Tap(run, "Escape"), s => Bool(s, "StagePlay.Menu.open"), "the Menu");
        Thread.Sleep(500);
        X.QuickTap("Up");
        X.QuickTap("Up");
        WaitFor(run, Tap(run, "Return"), s => Int(s, "ScreenFlow.currentScreen") == (int)GameScreen.Map && Int(s, "ScreenFlow.nextScreen") == 0, "the map");
    }

    /// <summary>Taps the key; the count of lines printed before it, after which its effect is looked for.</summary>
    int Tap(TesseraRun run, string key)
    {
        var before = run.Output.Count;
        X.QuickTap(key);
        return before;
    }

    static void WaitFor(TesseraRun run, int after, Func<JsonElement, bool> reached, string what)
    {
        try
        {
            run.WaitForLineAfter(after, l => l.StartsWith('{') && reached(JsonDocument.Parse(l).RootElement));
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"the window never reached {what}", e);
        }
    }

    static int Int(JsonElement state, string key) => state.GetProperty(key).GetInt32();
    static bool Bool(JsonElement state, string key) => state.GetProperty(key).GetBoolean();
}
