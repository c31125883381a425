/*
 * Runs the soak command once in this process on numbered stages in a temporary folder, then judges
 * it by its exit code and printed lines alone.
 */
using Tessera.App;
using Tessera.Tests.Storage;

namespace Tessera.Tests.App;

/// <summary>A short soak: the random player gets into play, takes every stage in turn and leaves a whole record.</summary>
public sealed class SoakCommandTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AShortSoakPlaysEveryStageAndLeavesAWholeRecord()
    {
        var stages = folder.StagesNumbered(0, 4);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Launcher.Run(["soak", "--frames", "9000", "--seed", "5", "--data-dir", folder.File("data"), "--stages", stages], stdout, stderr);

        var lines = stdout.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Comparing the pair puts the error text into the failure message beside the code.
        Assert.Equal((0, ""), (code, stderr.ToString()));
        Assert.Contains(lines, l => l.StartsWith("soak: playing stage 0", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("soak: playing stage 4", StringComparison.Ordinal));
        // Counts the progress lines exactly: at 60 frames a second 9000 frames are 2.5 minutes,
        // which gives two lines and none for the half.
        Assert.Equal(2, lines.Count(l => l.StartsWith("soak: minute", StringComparison.Ordinal)));
        Assert.StartsWith("soak: done: 9000 frames, ", lines[^1]);
        Assert.Contains("record whole", lines[^1]);
        // The first digit must be 1 to 9, so a run with 0 saves fails.
        Assert.Matches(", [1-9][0-9]* saves, ", lines[^1]);
    }
}
