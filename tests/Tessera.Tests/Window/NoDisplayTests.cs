namespace Tessera.Tests.Window;

/// <summary>Raylib crashes when it cannot reach a display, so the window must be refused first, with a reason.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":97", "the display :97 cannot be reached")]
    public void WithoutAReachableDisplayTheWindowIsRefusedWithAReason(string display, string reason)
    {
        using var run = TesseraRun.Complete(["frames 1"], environment: new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Errors);
        Assert.Contains("--headless", run.Errors);
    }
}
