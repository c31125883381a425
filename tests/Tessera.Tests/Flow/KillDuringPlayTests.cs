using System.Diagnostics;
using System.Globalization;
using Tessera.App;
using Tessera.Flow;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// The real game, played by `tessera soak` on one data folder, killed with
/// SIGKILL at a random moment of play (walking, jumping, popups, the map
/// screen, suspends, warps) and started again, round after round: every start
/// finds a whole record that needs no fallback, and the revealed cells never
/// go backwards. A few rounds in a normal test run; TESSERA_KILL_ROUNDS=N in
/// the environment runs N (1000 or more for the full test). While the first
/// soak plays, a second game on the folder is refused.
/// </summary>
public sealed class KillDuringPlayTests : IDisposable
{
    const int Seed = 12_0003;
    const int NormalRounds = 4;
    const int MaxKillDelayMs = 400;

    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    static int Rounds() =>
        int.TryParse(Environment.GetEnvironmentVariable("TESSERA_KILL_ROUNDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : NormalRounds;

    [Fact]
    public void EveryStartAfterAKillFindsAWholeRecordAndNoRevealedCellIsLost()
    {
        var random = new Random(Seed);
        var revealed = new HashSet<int>();
        var rounds = Rounds();
        var (saves, killedInPlay) = (0, 0);
        for (var round = 0; round < rounds; round++)
        {
            var delay = random.Next(MaxKillDelayMs + 1);
            var where = $"round {round}, killed {delay} ms into play (seed {Seed})";
            killedInPlay += RunAndKill(random.Next(), delay, where, tryASecondGame: round == 0) ? 1 : 0;

            var log = new List<string>();
            var record = PreferenceStore.Read(folder.Path, log.Add, ProgressRecord.Problem);
            Assert.True(log.Count == 0, $"{where}: {string.Join(" | ", log)}");
            Assert.Equal(1, record.GetInt(ProgressRecord.CheckKey));
            Assert.True(FlagArrayFormat.TryDecode(record.GetString("data_map"), out var map, out _), where);
            var now = Enumerable.Range(0, map.Length).Where(k => map[k]).ToHashSet();
            Assert.True(revealed.IsSubsetOf(now), $"{where}: {revealed.Except(now).Count()} revealed cells lost");
            revealed = now;
            Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.broken-*"));
            saves = LogFile.Texts(folder.File("tessera.log")).Count(l => l == "=== SAVE DATA ===");
        }
        Assert.True(revealed.Count > 0, "no round revealed a cell");
        // Every start loaded the record it found as it stood: no fallback, no repaired value.
        Assert.DoesNotContain(LogFile.Texts(folder.File("tessera.log")), l =>
            (l.StartsWith("prefs:", StringComparison.Ordinal) && !l.StartsWith("prefs: removed ", StringComparison.Ordinal))
            || l.StartsWith("saved \"", StringComparison.Ordinal));
        Assert.Equal(rounds, killedInPlay);
        // The figures of a long run, for its report.
        Console.WriteLine($"kill test: {rounds} kills in play, {saves} saves, {revealed.Count} cells revealed");
    }

    void AssertASecondGameIsRefused(string where)
    {
        var stderr = new StringWriter();
        var code = Launcher.Run(["--headless", "--data-dir", folder.Path, "--max-frames", "1"], new StringWriter(), stderr);
        Assert.True(code == 2 && stderr.ToString().Contains("is in use by another running tessera"), $"{where}: a second game ran ({code}): {stderr}");
    }

    /// <summary>Starts a soak on the folder, waits until it plays, lets it play for the delay and kills it; true when it was killed while playing.</summary>
    bool RunAndKill(int seed, int delayMs, string where, bool tryASecondGame)
    {
        var start = new ProcessStartInfo(DotnetHost.Path,
            [typeof(Launcher).Assembly.Location, "soak", "--data-dir", folder.Path, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "100000000"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["TESSERA_NO_AUDIO"] = "1";
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var playing = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("soak: playing", StringComparison.Ordinal)) return true;
                return false;
            });
            Assert.True(playing.Wait(TimeSpan.FromSeconds(60)), $"{where}: the soak never began to play");
            if (!playing.Result) Assert.Fail($"{where}: the soak ended before it played: {errors.Result}");
            if (tryASecondGame) AssertASecondGameIsRefused(where);
            Thread.Sleep(delayMs);
            if (process.HasExited) Assert.Fail($"{where}: the soak stopped by itself: {errors.Result}");
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        Assert.True(errors.Result.Length == 0, $"{where}: {errors.Result}");
        return true;
    }
}
