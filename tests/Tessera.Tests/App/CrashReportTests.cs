using System.Runtime.Versioning;
using Tessera.App;
using Tessera.Platform.Storage;
using Tessera.Tests.Support;
using Tessera.Tests.Window;

namespace Tessera.Tests.App;

/// <summary>
/// An error nothing handles, raised by a script's "crash" line in the middle of
/// play, in a run of its own process: the run ends with the crash status, a
/// report in the data folder names the error and carries the last log lines,
/// and the record is the one last saved, not the place play had reached. A
/// window run also shows the crash as a desktop notification naming the report.
/// </summary>
public sealed class CrashReportTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [SupportedOSPlatform("linux")]
    public void ACrashInPlayLeavesAReportAndTheLastSavedRecord(bool headless)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the stand-in notify-send is a shell script");
        var reason = headless ? null : display.SkipReason;
        if (reason != null) Assert.Skip(reason);

        // A stand-in notify-send that writes down what it was asked to show.
        var desktop = Directory.CreateTempSubdirectory("tessera-notify-").FullName;
        var notifySend = Path.Combine(desktop, "notify-send");
        File.WriteAllText(notifySend, "#!/bin/sh\nprintf '%s\\n' \"$@\" >> \"$0.calls\"\n");
        File.SetUnixFileMode(notifySend, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var environment = new Dictionary<string, string>
        {
            ["PATH"] = desktop + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
            [Launcher.DesktopRemindersVariable] = "",
        };

        using var run = TesseraRun.Complete(
            // Continue, close the hint popup, walk right for a second, crash.
            ["wait 4.5", "tap ContinueButton", "wait 2.5", "key escape down", "frames 2", "key escape up", "wait 0.3", "state",
             "key right down", "wait 1", "state", "crash"], headless, environment, display: display);

        Assert.True(run.ExitCode == CrashReport.ExitCode, $"exit {run.ExitCode}: {run.Errors}");
        var report = Assert.Single(Directory.GetFiles(run.DataFolder, "crash-*.txt"));
        Assert.Contains($"tessera: the game crashed (ScriptedCrashException: line 12: the script asked for a crash); the report is {report}; please send it to {CrashReport.SendTo}", run.Errors);
        var text = File.ReadAllText(report);
        Assert.Contains($"version: {GameVersion.Text}", text);
        Assert.Contains($"run: {(headless ? "headless" : "window")}", text);
        Assert.Contains("Tessera.Platform.Scripting.ScriptedCrashException: line 12: the script asked for a crash", text);
        var lastLines = text[text.IndexOf("last log lines", StringComparison.Ordinal)..].Split('\n').Skip(1).Where(l => l.Length > 0).Select(LogFile.Text);
        Assert.Contains("=== SAVE DATA ===", lastLines);
        Assert.EndsWith($"crash: ScriptedCrashException: line 12: the script asked for a crash; the report is {report}",
            LogFile.Texts(Path.Combine(run.DataFolder, "tessera.log")).Last());

        // Play opened and saved; the walk after it was never saved, neither by the crash nor on the way out.
        var (opened, walked) = (run.States[0].GetProperty("player.x").GetDouble(), run.States[1].GetProperty("player.x").GetDouble());
        Assert.True(walked > opened + 1, $"the character did not walk ({opened} to {walked})");
        var problems = new List<string>();
        var record = PreferenceStore.Read(run.DataFolder, problems.Add, Tessera.Flow.ProgressRecord.Problem);
        Assert.Empty(problems);
        Assert.Equal(opened, record.GetFloat("data_player_x"), 3);
        Assert.Empty(Directory.GetFiles(run.DataFolder, "*.broken-*"));

        var shown = File.Exists(notifySend + ".calls") ? File.ReadAllLines(notifySend + ".calls") : [];
        Directory.Delete(desktop, recursive: true);
        if (headless)
        {
            Assert.Empty(shown);
        }
        else
        {
            Assert.Contains("--app-name=Tessera", shown);
            Assert.Equal(["--", "Tessera crashed", $"It wrote a crash report, {report}: please send it to {CrashReport.SendTo} and say what you were doing."], shown[^3..]);
        }
    }
}
