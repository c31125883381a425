namespace Tessera.Tests.Window;

/// <summary>
/// The released program as a player installs it, named by the release check
/// (packaging/check-release.sh) in <see cref="ProgramVariable"/>, which runs
/// this with the package's Raylib library stripped as a distribution strips
/// it: input still comes from the window's own events, and every one of ten
/// clicks with no pause between press and release is taken.
/// </summary>
public sealed class ReleasedProgramTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    XTool X => display.X;

    public const string ProgramVariable = "TESSERA_RELEASED_PROGRAM";

    [Fact]
    public void TheReleasedProgramTakesEveryQuickClick()
    {
        var program = Environment.GetEnvironmentVariable(ProgramVariable);
        Assert.SkipWhen(string.IsNullOrEmpty(program), $"{ProgramVariable} names no released program (the release check sets it)");
        // The release check asked for this run: a missing desktop fails it rather than passing it by.
        if (display.DesktopSkipReason is { } reason) Assert.Fail(reason);

        using var run = TesseraRun.Start(["wait 4", "state", "frames 1000000"], environment: new Dictionary<string, string> { ["TESSERA_NO_AUDIO"] = "1" }, program: program, display: display);
        run.WaitForLine(l => l.StartsWith('{'));
        Assert.Single(run.Log, l => l.Contains("input: every press and release is taken from the window's own events", StringComparison.Ordinal));

        var window = X.WindowOf(run);
        var (_, _, width, height) = X.Geometry(window);
        var sound = DesktopWindowTests.ButtonOnWindow("SoundOnButton", width, height);
        X.Activate(window);
        X.Run("xdotool", "mousemove", "--window", window, $"{sound.X:0}", $"{sound.Y:0}");
        int Saves() => run.Log.Count(l => l.EndsWith("=== SAVE DATA ===", StringComparison.Ordinal));
        var before = Saves();
        for (var i = 0; i < 10; i++)
        {
            X.QuickClick();
            Thread.Sleep(120);
        }
        DesktopWindowTests.WaitUntil(() => Saves() - before >= 10);
        Assert.Equal(10, Saves() - before);
        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Errors);
    }
}
