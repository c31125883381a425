/*
 * Runs the game and its `reminders` command in this process through Launcher.Run, both on one
 * temporary data folder, which is their only link. The listing is taken once before the game has
 * run and once after, so the order of the calls matters.
 */
using Tessera.App;
using Tessera.Tests.Storage;

namespace Tessera.Tests.App;

/// <summary>`tessera reminders`: what the last suspension left pending, soonest first.</summary>
public sealed class RemindersCommandTests : IDisposable
{
    readonly StoreFolder folder = new();

    /// <summary>
    /// File.WriteAllLines creates no directories, so the folder has to exist before the test writes
    /// its script there.
    /// </summary>
    public RemindersCommandTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    static (int Code, string[] Lines) Tessera(params string[] args)
    {
        var stdout = new StringWriter();
        var code = Launcher.Run(args, stdout, new StringWriter());
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ListsTheThreeRemindersOfTheLastSuspensionWithTheirDueDays()
    {
        // Must come before the run below, which leaves reminders in this folder; an empty list
        // still exits 0.
        var none = Tessera("reminders", "--data-dir", folder.Path);
        Assert.Equal(0, none.Code);
        Assert.Equal(["no reminders pending"], none.Lines);

        // Two suspensions but three lines expected: a second one that added to the first's list
        // would give six.
        File.WriteAllLines(folder.File("run.script"), ["frames 3", "suspend", "resume", "frames 2", "suspend"]);
        Assert.Equal(0, Tessera("--headless", "--data-dir", folder.Path, "--script", folder.File("run.script"), "--max-frames", "300").Code);
        var (code, lines) = Tessera("reminders", "--data-dir", folder.Path);

        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        var today = DateTime.UtcNow.Date;
        string Day(int days) => today.AddDays(days).ToString("yyyy-MM-dd");
        Assert.Matches($"^({Day(1)}|{Day(2)}) \\d\\d:\\d\\d UTC  short ", lines[0]);
        Assert.Matches($"^({Day(3)}|{Day(4)}) \\d\\d:\\d\\d UTC  middle ", lines[1]);
        Assert.Matches($"^({Day(7)}|{Day(8)}) \\d\\d:\\d\\d UTC  long ", lines[2]);
    }
}
