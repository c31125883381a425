using Tessera.App;
using Tessera.Platform;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.App;

/// <summary>
/// What a run writes about itself keeps to a size a player can send and never
/// carries a password given in an address: a crash report stays under its cap
/// with the newest log lines kept, and the user information of an address is
/// gone from the log, its file, standard output and standard error.
/// </summary>
public sealed class CrashReportSizeTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AReportOfLongLogLinesStaysUnderItsCapWithTheNewestLinesAndNoPassword()
    {
        using var world = GameWorld.Boot(folder.Path);
        world.Frames(1);
        for (var i = 0; i < 30; i++) Log.Write($"line {i} " + new string('x', 60_000));
        Log.Write("www: fetching http://player:secret@example.test/Quorvel/php/dataJson.txt");

        var stderr = new StringWriter();
        var code = CrashReport.Handle(new InvalidOperationException("failed at https://admin:hunter2@example.test/x"), folder.Path, Mode.Headless, stderr, null);

        Assert.Equal(CrashReport.ExitCode, code);
        var report = Assert.Single(Directory.GetFiles(folder.Path, "crash-*.txt"));
        Assert.InRange(new FileInfo(report).Length, 1, CrashReport.MaxBytes);
        var text = File.ReadAllText(report);
        Assert.Contains("older left out to keep the report under 256 KB", text);
        Assert.Contains("line 29 xxx", text);
        Assert.DoesNotContain("line 0 xxx", text);
        Assert.Contains("www: fetching http://example.test/Quorvel/php/dataJson.txt", text);
        Assert.Contains("failed at https://example.test/x", text);
        string[] everything = [text, stderr.ToString(), File.ReadAllText(folder.File("tessera.log")), .. world.Log];
        Assert.All(everything, t => Assert.False(t.Contains("secret", StringComparison.Ordinal) || t.Contains("hunter2", StringComparison.Ordinal)));
    }

    [Fact]
    public void APasswordInTheContentAddressIsNeverShown()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Nothing listens on the discard port: the download fails, and says where it tried.
        var code = Launcher.Run(["--headless", "--data-dir", folder.Path, "--content-url", "http://player:secret@127.0.0.1:9", "--max-frames", "1200"], stdout, stderr);

        Assert.Equal(1, code);
        Assert.StartsWith("tessera: the data table could not be downloaded from http://127.0.0.1:9/", stderr.ToString());
        Assert.All(new[] { stdout.ToString(), stderr.ToString(), File.ReadAllText(folder.File("tessera.log")) },
            t => Assert.DoesNotContain("secret", t, StringComparison.Ordinal));
    }
}
