using System.Text.Json;
using Tessera.Services;
using Tessera.Tests.Support;

namespace Tessera.Tests.Services;

[Collection("World")]
public sealed class EventLogTests
{
    [Fact]
    public void Each_event_is_one_json_line_in_the_data_folder_and_kept_for_the_run()
    {
        using var game = GameWorld.Boot();
        var atBoot = EventLog.Recorded.Count;
        EventLog.Record("analytics", "GameProgress", new Dictionary<string, string> { ["progress_3"] = "true" });
        EventLog.Record("share", "text");

        var lines = File.ReadAllLines(Path.Combine(game.DataDir, EventLog.FILE_NAME)).Skip(atBoot).ToArray();
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("analytics", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("GameProgress", first.RootElement.GetProperty("what").GetString());
        Assert.Equal("true", first.RootElement.GetProperty("progress_3").GetString());
        Assert.Equal(["analytics", "share"], EventLog.Recorded.Skip(atBoot).Select(e => e.Service));
    }

    [Fact]
    public void Lines_keep_plus_signs_accents_and_japanese_readable_and_quotes_escaped()
    {
        using var game = GameWorld.Boot();
        EventLog.Record("reminders", "schedule", new Dictionary<string, string> { ["text"] = "脱出できた？ café +1 \"ok\"" });
        var line = File.ReadAllLines(Path.Combine(game.DataDir, EventLog.FILE_NAME)).Last();
        Assert.Contains("脱出できた？ café +1 \\\"ok\\\"", line);
        Assert.Equal("脱出できた？ café +1 \"ok\"", JsonDocument.Parse(line).RootElement.GetProperty("text").GetString());
    }

    [Fact]
    public void The_file_rotates_at_its_cap_and_never_grows_past_it()
    {
        using var game = GameWorld.Boot();
        var padding = new Dictionary<string, string> { ["text"] = new string('x', 4000) };
        for (var i = 0; i < 600; i++) EventLog.Record("ads", "show", padding);

        var current = new FileInfo(Path.Combine(game.DataDir, EventLog.FILE_NAME));
        var rotated = new FileInfo(Path.Combine(game.DataDir, EventLog.ROTATED_FILE_NAME));
        Assert.True(rotated.Exists);
        Assert.InRange(current.Length, 1, EventLog.MAX_BYTES);
        Assert.InRange(rotated.Length, 1, EventLog.MAX_BYTES);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_once_and_the_game_goes_on()
    {
        using var game = GameWorld.Boot();
        var atBoot = EventLog.Recorded.Count;
        File.Delete(Path.Combine(game.DataDir, EventLog.FILE_NAME));
        Directory.CreateDirectory(Path.Combine(game.DataDir, EventLog.FILE_NAME));
        EventLog.Record("ads", "show");
        EventLog.Record("ads", "hide");

        Assert.Single(game.Log, l => l.StartsWith("event log: could not write", StringComparison.Ordinal));
        Assert.Equal(atBoot + 2, EventLog.Recorded.Count);
        game.Run("frames 5");
    }

    [SkippableFact]
    public void On_a_full_disk_lines_are_whole_the_fault_is_said_once_and_events_wait_for_the_next_save()
    {
        using var disk = SmallDisk.TryMount(kilobytes: 1024);
        Skip.If(disk == null, "mounting a small disk needs root on Linux");
        using var game = GameWorld.Boot(Path.Combine(disk!.Path, "data"));
        game.Frames(1);
        var file = Path.Combine(game.DataDir, EventLog.FILE_NAME);
        var big = new Dictionary<string, string> { ["text"] = new string('x', 6000) };
        disk.Fill();

        for (var i = 0; i < 20; i++) EventLog.Record("ads", "show", big);
        game.Frames(3);
        disk.Free();
        var whileWaiting = File.ReadAllText(file);
        EventLog.Record("ads", "hide");

        // Room again, but events wait for the record to be saved first.
        Assert.Equal(whileWaiting, File.ReadAllText(file));
        global::Tessera.Flow.MainProcessCode.data_copy_complete[3] = 12.5f;
        global::Tessera.Flow.MainProcessCode.instance!.saveData();
        game.Frames(1);
        EventLog.Record("ads", "close");

        var text = File.ReadAllText(file);
        Assert.EndsWith("\n", text);
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => JsonDocument.Parse(line).Dispose());
        Assert.Contains("\"what\":\"close\"", text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        Assert.DoesNotContain("\"what\":\"hide\"", text);
        Assert.Single(game.Log, l => l.StartsWith("event log: could not write", StringComparison.Ordinal));
    }
}
