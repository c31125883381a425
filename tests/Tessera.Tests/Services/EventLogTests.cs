/*
 * Records events through a booted game and compares the two places they end up: the in-memory
 * `Recorded` list and the JSON lines file in the data folder. The later tests make writing hard,
 * with a size cap, a path that cannot be opened and a nearly full disk, and check that the game
 * carries on and logs the trouble once. On the full disk the order matters: the log gives way to
 * the player's record, and takes up writing again after a save that follows the return of free
 * space.
 */
using System.Text.Json;
using Tessera.Services;
using Tessera.Tests.Support;

namespace Tessera.Tests.Services;

public sealed class EventLogTests
{
    [Fact]
    public void EachEventIsOneJsonLineInTheDataFolderAndKeptForTheRun()
    {
        using var game = GameWorld.Boot();
        // Booting records events of its own. The same count is skipped in the file and in the
        // list, which works because one event makes one line.
        var atBoot = game.Events.Recorded.Count;
        game.Events.Record("analytics", "GameProgress", new Dictionary<string, string> { ["progress_3"] = "true" });
        game.Events.Record("share", "text");

        var lines = File.ReadAllLines(Path.Combine(game.DataDir, EventLog.FileName)).Skip(atBoot).ToArray();
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("analytics", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("GameProgress", first.RootElement.GetProperty("what").GetString());
        Assert.Equal("true", first.RootElement.GetProperty("progress_3").GetString());
        Assert.Equal(["analytics", "share"], game.Events.Recorded.Skip(atBoot).Select(e => e.Service));
    }

    [Fact]
    public void LinesKeepPlusSignsAccentsAndJapaneseReadableAndQuotesEscaped()
    {
        using var game = GameWorld.Boot();
        game.Events.Record("reminders", "schedule", new Dictionary<string, string> { ["text"] = "脱出できた？ café +1 \"ok\"" });
        var line = File.ReadAllLines(Path.Combine(game.DataDir, EventLog.FileName)).Last();
        Assert.Contains("脱出できた？ café +1 \\\"ok\\\"", line);
        Assert.Equal("脱出できた？ café +1 \"ok\"", JsonDocument.Parse(line).RootElement.GetProperty("text").GetString());
    }

    [Fact]
    public void TheFileRotatesAtItsCapAndNeverGrowsPastIt()
    {
        using var game = GameWorld.Boot();
        var padding = new Dictionary<string, string> { ["text"] = new string('x', 4000) };
        // 600 events of 4000 padding characters come to about 2.4 million, which has to exceed the
        // cap for a rotated file to exist. Raising `MaxBytes` beyond that total would need more
        // events here.
        for (var i = 0; i < 600; i++) game.Events.Record("ads", "show", padding);

        var current = new FileInfo(Path.Combine(game.DataDir, EventLog.FileName));
        var rotated = new FileInfo(Path.Combine(game.DataDir, EventLog.RotatedFileName));
        Assert.True(rotated.Exists);
        Assert.InRange(current.Length, 1, EventLog.MaxBytes);
        Assert.InRange(rotated.Length, 1, EventLog.MaxBytes);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenLogsOnceAndTheGameGoesOn()
    {
        using var game = GameWorld.Boot();
        var atBoot = game.Events.Recorded.Count;
        File.Delete(Path.Combine(game.DataDir, EventLog.FileName));
        // A directory standing at the log's own path makes opening it as a file fail, even for a
        // user whom file permissions would not stop.
        Directory.CreateDirectory(Path.Combine(game.DataDir, EventLog.FileName));
        game.Events.Record("ads", "show");
        game.Events.Record("ads", "hide");

        Assert.Single(game.Log, l => l.StartsWith("event log: could not write", StringComparison.Ordinal));
        // Both events must still reach the in-memory list, although neither could be written and
        // just one of the failures was logged.
        Assert.Equal(atBoot + 2, game.Events.Recorded.Count);
        game.Run("frames 5");
    }

    [Fact]
    public void OnANearlyFullDiskEventsLeaveTheRecordItsRoomSaySoOnceAndWaitForTheNextSave()
    {
        using var disk = SmallDisk.TryMount(kilobytes: 1024);
        // A null disk means that none could be mounted, so the test is skipped instead of failing
        // on machines without the rights.
        Assert.SkipWhen(disk == null, "mounting a small disk needs root on Linux");
        using var game = GameWorld.Boot(Path.Combine(disk!.Path, "data"));
        game.Frames(1);
        var file = Path.Combine(game.DataDir, EventLog.FileName);
        var big = new Dictionary<string, string> { ["text"] = new string('x', 6000) };
        // Leaves 200 << 10, or 204,800 bytes. The 60 events that follow carry 360,000 characters
        // of padding, so they cannot all fit and the log has to start refusing partway.
        disk.Fill(leaveBytes: 200 << 10);

        for (var i = 0; i < 60; i++) game.Events.Record("ads", "show", big);

        // The events stopped short of the record's room, and the record still saves.
        Assert.InRange(new DriveInfo(game.DataDir).AvailableFreeSpace, EventLog.ReservedBytes, 200 << 10);
        game.Session.Progress.SetCompletion(3, 12.5f);
        game.Session.Progress.Save();
        game.Frames(1);
        Assert.False(game.World.Prefs.SaveFailing);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("prefs: could not save", StringComparison.Ordinal));

        // Still short of room after that save: refused again, quietly; with room, events wait for the next save.
        game.Events.Record("ads", "show", big);
        disk.Free();
        // There is room again, but no save has happened since the refusal, so this event must
        // still be missing from the file. "close", recorded after the next save, is the first to
        // be written.
        game.Events.Record("ads", "hide");
        Assert.DoesNotContain("\"what\":\"hide\"", File.ReadAllText(file));
        game.Session.Progress.SetCompletion(3, 25f);
        game.Session.Progress.Save();
        game.Frames(1);
        game.Events.Record("ads", "close");

        // A file that ends in a newline splits into a last empty piece. With that piece set aside,
        // each line must parse, which shows that no refused event left half a line behind, and the
        // last full line must be "close".
        var lines = File.ReadAllText(file).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.All(lines[..^1], line => JsonDocument.Parse(line).Dispose());
        Assert.Contains("\"what\":\"close\"", lines[^2]);
        // The refusals before and after the first save share one message in the game's log.
        var said = Assert.Single(game.Log, l => l.StartsWith("event log: could not write", StringComparison.Ordinal));
        Assert.Contains("which the record keeps for its saves", said);
    }
}
