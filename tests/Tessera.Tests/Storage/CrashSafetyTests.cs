using Tessera.Tests.Support;
using System.Diagnostics;
using Tessera.SaveLoop;

namespace Tessera.Tests.Storage;

/// <summary>
/// Kills a process that saves the record in a loop with SIGKILL at random
/// moments, and checks after every kill that the record on disk is whole and
/// is one that was saved, never older than the one seen before.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    const int Rounds = 40;
    const int RoundsKilledWhileStarting = 5;
    const int MaxKillDelayMs = 80;
    const int Seed = 61_5500;

    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AKilledSaveAlwaysLeavesAWholeRecordThatWasSaved()
    {
        var random = new Random(Seed);
        var seen = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var delay = random.Next(MaxKillDelayMs + 1);
            var where = $"round {round}, killed {delay} ms after {(round < RoundsKilledWhileStarting ? "start" : "ready")} (seed {Seed})";
            RunAndKill(waitForReady: round >= RoundsKilledWhileStarting, delay, where);

            folder.Log.Clear();
            var store = folder.Open();
            var iteration = store.GetInt(LoopRecord.IterationKey);

            Assert.True(iteration >= seen, $"{where}: iteration {iteration} on disk after {seen} was seen");
            if (iteration == 0) Assert.Empty(store.Entries);
            else Assert.Equal(LoopRecord.For(iteration), store.Entries);
            // A kill never costs the main record, so loading never has to fall back: at most the temporary file of the
            // save it cut short is cleared away.
            Assert.All(folder.Log, l => Assert.StartsWith("prefs: removed 1 temporary file left by unfinished saves", l, StringComparison.Ordinal));
            // The next start removes what a killed save left, so leftovers never pile up.
            Assert.True(Directory.GetFiles(folder.Path, "prefs.json.tmp-*").Length <= 1, $"{where}: temporary files pile up");
            seen = iteration;
        }
        Assert.True(seen > 0, "no round lived long enough to save once");
        Assert.Empty(folder.KeptAside());
    }

    void RunAndKill(bool waitForReady, int delayMs, string where)
    {
        var start = new ProcessStartInfo(DotnetHost.Path, [SaveLoopDll(), folder.Path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            if (waitForReady)
            {
                var ready = process.StandardOutput.ReadLineAsync();
                Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), $"{where}: SaveLoop never said it was ready");
                Assert.Equal("ready", ready.Result);
            }
            Thread.Sleep(delayMs);
            Assert.False(process.HasExited, $"{where}: SaveLoop stopped by itself");
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        // SaveLoop writes the store's log and any crash of its own to standard error;
        // the only line it may write is the removal of the previous round's temporary file.
        var lines = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.All(l => l == "prefs: removed 1 temporary file left by unfinished saves"), $"{where}: {errors.Result}");
    }

    /// <summary>SaveLoop is a project reference, so its dll and runtime config sit beside this assembly.</summary>
    static string SaveLoopDll() => typeof(LoopRecord).Assembly.Location;
}
