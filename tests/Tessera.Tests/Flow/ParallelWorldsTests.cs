using System.Text.RegularExpressions;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// Two games in one process, each on its own thread, play exactly as one
/// alone: nothing of one world's state leaks into the other.
/// </summary>
public sealed partial class ParallelWorldsTests
{
    // A walk and a jump on stage 0 from a fresh record, the Menu and the map, and back to play.
    static readonly string[] Script =
    [
        "wait 4", "tap ContinueButton", "wait 2", "key escape down", "frames 2", "key escape up", "wait 0.3",
        "key right down", "wait 0.9", "key space down", "frames 2", "key space up", "wait 0.8", "key right up",
        "wait 0.6", "state", "tap MenuButton", "wait 0.5", "tap MapButton", "wait 1.5", "state",
    ];

    [Fact]
    public void TwoWorldsOnTwoThreadsPlayAsEachDoesAlone()
    {
        var alone = Play();
        var results = new (string State, string Log)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => results[i] = Play())).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(2, alone.State.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        foreach (var (state, log) in results)
        {
            Assert.Equal(alone.State, state);
            Assert.Equal(alone.Log, log);
        }
    }

    static (string State, string Log) Play()
    {
        using var game = GameWorld.Boot();
        game.Run(Script);
        // The data folders differ, and so do the times downloads take: log lines naming either are left out.
        // The download's address carries the clock's second, which two runs need not share.
        var log = string.Join('\n', game.Log.Where(l => !l.Contains(game.DataDir, StringComparison.Ordinal) && !Timing().IsMatch(l)));
        return (ClockStamp().Replace(game.Output, "t=?"), ClockStamp().Replace(log, "t=?"));
    }

    [GeneratedRegex(@"\d+ ms|\d+\.\d+ s\b")]
    private static partial Regex Timing();

    [GeneratedRegex(@"t=\d{14}")]
    private static partial Regex ClockStamp();
}
