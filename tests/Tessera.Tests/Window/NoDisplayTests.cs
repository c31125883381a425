namespace Tessera.Tests.Window;

/// <summary>
/// Raylib crashes when it cannot reach a display or make an OpenGL context on
/// it, and cannot start at all without its library, so each of these ends the
/// window run first with one line saying what is missing and that --headless
/// still runs.
/// </summary>
public sealed class NoDisplayTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":97", "the display :97 cannot be reached")]
    public void WithoutAReachableDisplayTheWindowIsRefusedWithAReason(string display, string reason)
    {
        using var run = TesseraRun.Complete(["frames 1"], environment: new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });

        AssertOneLineRefusal(run, reason);
    }

    [Fact]
    public void ADisplayWithoutOpenGlIsRefusedWithAReason()
    {
        using var bare = WindowDisplay.WithoutOpenGl();
        if (bare.SkipReason != null) Assert.Skip(bare.SkipReason);

        using var run = TesseraRun.Complete(["frames 1"], environment: new Dictionary<string, string> { ["DISPLAY"] = bare.Display!, ["WAYLAND_DISPLAY"] = "" });

        AssertOneLineRefusal(run, $"the display {bare.Display} offers no OpenGL");
    }

    [Fact]
    public void WithoutTheRaylibLibraryTheWindowIsRefusedWithAReason()
    {
        var reason = display.SkipReason;
        if (reason != null) Assert.Skip(reason);
        // The game's assemblies on their own, without their dependency list, so the host finds no libraylib.so.
        var folder = Path.Combine(Path.GetTempPath(), "tessera-noraylib-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var built = Path.GetDirectoryName(typeof(Tessera.App.Launcher).Assembly.Location)!;
            foreach (var name in new[] { "tessera.dll", "tessera.runtimeconfig.json", "Tessera.Game.dll", "Tessera.Platform.dll", "Raylib-cs.dll", "StbImageSharp.dll", "System.CommandLine.dll" })
                File.Copy(Path.Combine(built, name), Path.Combine(folder, name));

            using var run = TesseraRun.Complete(["frames 1"], environment: new Dictionary<string, string> { ["DISPLAY"] = display.Display! },
                program: Path.Combine(folder, "tessera.dll"));

            AssertOneLineRefusal(run, $"the Raylib library libraylib.so is missing from {folder}{Path.DirectorySeparatorChar}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static void AssertOneLineRefusal(TesseraRun run, string reason)
    {
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}: {run.Errors}");
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("tessera: ", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.EndsWith("tessera --headless runs without one", line);
    }
}
